using Tallgrass.Game;
using Tallgrass.World.Landscape;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Hud;

/// <summary>
/// The round minimap in the HUD's top-right corner: a dark disc, the player's arrow (always pointing up), the
/// radar over it (its own two pictures, then the blips), and the place markers on a layer of their own.
/// </summary>
public static class RadarPanel
{
    public const int Blips = 48;
    /// <summary>The disc's size in reference pixels; the radar's range (about 70 units) fits inside it.</summary>
    public const float Size = 168f;
    public static readonly Vector2 Position = new(-92f, -78f);

    static readonly Color Back = new(0.03f, 0.06f, 0.05f, 0.62f);
    static readonly Color Face = new(0.16f, 0.3f, 0.2f, 0.55f);
    static readonly Color HalfRange = new(1f, 1f, 1f, 0.07f);
    static readonly Color FullRange = new(1f, 1f, 1f, 0.03f);
    /// <summary>The quest arrow's cyan.</summary>
    static readonly Color QuestColor = new(0.3f, 0.88f, 0.95f);
    /// <summary>Side quests running at once that the radar can show.</summary>
    public const int QuestMarkers = 6;

    public static Radar Build(SceneObject hud, WorldMap map)
    {
        var frame = Widget("Radar panel", hud, new Vector2(1f, 1f), new Vector2(Size, Size), Position, new Vector2(1f, 1f));
        Image(frame, "circle", Back);
        Image(Widget("Radar face", frame, new Vector2(0.5f, 0.5f), new Vector2(150f, 150f)), "circle", Face);
        // The player's arrow goes under the blips: the herd at the player's side stays in sight over it.
        var arrow = Widget("Player arrow", frame, new Vector2(0.5f, 0.5f), new Vector2(13f, 16f));
        Image(arrow, "triangle", Color.White);

        // The radar's own two pictures are faint rings (half and full range); every image after them is a blip.
        var radarObj = Widget("Radar", frame, new Vector2(0.5f, 0.5f), new Vector2(150f, 150f));
        Image(Widget("Half range", radarObj, new Vector2(0.5f, 0.5f), new Vector2(70f, 70f)), "circle", HalfRange);
        float range = 2f * MathF.Sqrt(Radar.VisibleSqr);
        Image(Widget("Full range", radarObj, new Vector2(0.5f, 0.5f), new Vector2(range, range)), "circle", FullRange);
        for (int i = 0; i < Blips; i++)
            Image(Widget("Blip", radarObj, new Vector2(0.5f, 0.5f), new Vector2(9f, 9f)), "circle", new Color(1f, 1f, 1f, 0f));
        var radar = radarObj.AddComponent<Radar>();

        var layer = Widget("Radar places", frame, new Vector2(0.5f, 0.5f), new Vector2(150f, 150f));
        var markers = layer.AddComponent<RadarMarkers>();
        markers.radar = radar;
        radar.markers = markers;
        Marker(markers, layer, "Base", Texts.T("radar.base"), new Color(0.85f, 0.55f, 0.25f), [map.Base.Center]);
        Marker(markers, layer, "Den", Texts.T("radar.den"), new Color(0.62f, 0.45f, 0.9f), map.Dens.Select(d => d.Center).ToArray());
        Marker(markers, layer, "Water", Texts.T("radar.water"), new Color(0.3f, 0.65f, 1f), map.Waters.Select(w => w.Center).ToArray());
        for (int i = 0; i < QuestMarkers; i++)
            Marker(markers, layer, RadarMarkers.QuestGroup, "?", QuestColor, []).visible = false;
        Marker(markers, layer, "Mission", "!", new Color(1f, 0.85f, 0.2f), []).visible = false;
        return radar;
    }

    static RadarMarkers.Marker Marker(RadarMarkers markers, SceneObject layer, string group, string letter, Color color, Vector3[] points)
    {
        var o = Widget(group, layer, new Vector2(0.5f, 0.5f), new Vector2(17f, 17f));
        Image(o, "circle", color);
        var label = Widget("Letter", o, Vector2.Zero, Vector2.Zero);
        label.GetComponent<UiRect>()!.Stretch();
        var t = label.AddComponent<UiText>();
        t.Text = letter;
        t.FontSize = 12f;
        t.Color = new Color(0.05f, 0.05f, 0.08f);
        var m = new RadarMarkers.Marker { group = group, rect = o.GetComponent<UiRect>(), points = points };
        markers.markers.Add(m);
        return m;
    }

    static UiImage Image(SceneObject o, string sprite, Color color)
    {
        var img = o.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }
}
