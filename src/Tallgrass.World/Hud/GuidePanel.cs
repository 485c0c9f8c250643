/*
 * Builds the guide layer once, while the scene is composed, and hands it to a GuideMarkers
 * component that holds the widgets and the data they are to show. Build makes a fixed set of
 * hidden widgets through Marker and Tag, then lists the places worth sensing. It needs the player,
 * foods and map to exist already, while the mission and quest controllers may be null.
 */
using Tallgrass.Game;
using Tallgrass.World.Landscape;
using Tallgrass.World.Screens;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Hud;

/// <summary>
/// The HUD's guide markers (the mission's, orange, and three for quests, blue: a disc with the distance under it)
/// and the sense markers (small tags over food, water, dens and targets), on a layer under the full-screen panels.
/// </summary>
public static class GuidePanel
{
    const int QuestMarkers = 3, SenseMarkers = 16;
    static readonly Color MissionColor = new(1f, 0.62f, 0.12f);
    static readonly Color QuestColor = new(0.3f, 0.75f, 1f);
    static readonly Color SenseColor = new(0.75f, 1f, 0.7f, 0.9f);

    public static GuideMarkers Build(GameHud hud, TaskController? mission, TaskGiverController? quests, PlayerController player, IEnumerable<Food> foods, WorldMap map)
    {
        var layer = Fill("Guide markers", hud.Canvas.Object);
        // Under the bars and boxes, so a marker never covers them.
        layer.Transform.SetSiblingIndex(0);
        var g = layer.AddComponent<GuideMarkers>();
        g.mission = mission;
        g.quests = quests;
        g.player = player;
        // Order is the only thing that tells these apart in the list: the mission's marker is at
        // index 0, the quests' at 1 to 3.
        g.markers.Add(Marker(layer, "Mission marker", MissionColor, 40f));
        for (int i = 0; i < QuestMarkers; i++) g.markers.Add(Marker(layer, "Quest marker", QuestColor, 34f));
        for (int i = 0; i < SenseMarkers; i++) g.sensed.Add(Tag(layer));
        // Positions are taken once, here: food already gone is left out, and an entry does not
        // follow food that is eaten or moved later.
        foreach (var f in foods) if (f.IsAlive) g.places.Add((f.Transform.Position, "food"));
        foreach (var w in map.Waters) if (!w.IsRiver) g.places.Add((w.Center, "water"));
        foreach (var d in map.Dens) g.places.Add((d.Center, "den"));
        return g;
    }

    static GuideMarkers.Marker Marker(SceneObject layer, string name, Color color, float size)
    {
        var o = Widget(name, layer, new Vector2(0.5f, 0.5f), new Vector2(size, size));
        Disc(o, color, raycast: false);
        // The sign scales with its disc: 28 for the mission's 40, 23.8 for a quest's 34.
        var label = Text(o, "!", size * 0.7f, new Color(0.1f, 0.06f, 0.02f));
        label.Bold = true;
        // A child of the disc, so it moves and hides with it; its top edge hangs 4 units under the
        // disc's bottom edge.
        var dist = Text(Widget("Distance", o, new Vector2(0.5f, 0f), new Vector2(120f, 26f), new Vector2(0f, -4f), new Vector2(0.5f, 1f)), "", 19f, Color.White);
        dist.Outline = true;
        // Starts hidden, as it has no target yet and would sit at the centre of the layer.
        o.SetActive(false);
        return new GuideMarkers.Marker { rect = o.GetComponent<UiRect>(), label = label, distance = dist };
    }

    static GuideMarkers.Marker Tag(SceneObject layer)
    {
        var o = Widget("Sensed", layer, new Vector2(0.5f, 0.5f), new Vector2(74f, 26f));
        Panel(o, new Color(0.05f, 0.2f, 0.05f, 0.7f), 10f);
        // Left empty because a tag is not tied to one kind of place when it is made.
        var label = Text(o, "", 17f, SenseColor);
        var dist = Text(Widget("Distance", o, new Vector2(0.5f, 0f), new Vector2(90f, 20f), new Vector2(0f, -2f), new Vector2(0.5f, 1f)), "", 15f, Color.White);
        dist.Outline = true;
        o.SetActive(false);
        return new GuideMarkers.Marker { rect = o.GetComponent<UiRect>(), label = label, distance = dist };
    }
}
