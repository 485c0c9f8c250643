using Tallgrass.Game;

namespace Tallgrass.World.Landscape;

/// <summary>The look of day and night: sky, sun or moon, ambient light and fog.</summary>
public static class DayNight
{
    /// <summary>Whether the level is played at night (its row in the levels table).</summary>
    public static bool IsNight(int level) => Content.LevelsTable.IsNight(level);
    public static bool IsNight(int level, IReadOnlyList<int> nightLevels) => nightLevels.Contains(level);

    /// <summary>The levels played at night, from the levels table.</summary>
    public static int[] NightLevels() => Content.LevelsTable.All.Where(l => l.Night).Select(l => l.Number).ToArray();

    public const float DaySunIntensity = SetDayTime.DayLight;
    public const float NightSunIntensity = SetDayTime.NightLight;
    public const float DayAmbient = SetDayTime.DayAmbient;
    public const float NightAmbient = SetDayTime.NightAmbient;

    public static readonly Color DayFog = new(0.78f, 0.86f, 0.92f);
    public static readonly Color NightFog = new(0.05f, 0.07f, 0.14f);

    public static Sky DaySky() => new()
    {
        Name = "Day",
        Top = new(0.27f, 0.52f, 0.86f),
        Horizon = DayFog,
        Bottom = new(0.70f, 0.76f, 0.70f),
        Sun = true,
    };

    public static Sky NightSky() => new()
    {
        Name = "Night",
        Top = new(0.01f, 0.02f, 0.07f),
        Horizon = NightFog,
        Bottom = new(0.03f, 0.05f, 0.07f),
        Sun = false,
        Moon = true,
        Stars = 500,
        HorizonGlow = new(0.10f, 0.14f, 0.22f),
    };

    /// <summary>
    /// Per-layer draw distances at night: with no fog to hide them, nearer limits let the dark swallow the
    /// distance (and cost less).
    /// </summary>
    public static float[] NightCullDistances()
    {
        var d = LandscapeBuilder.CullDistances();
        d[WorldLayers.Props] = 200f;
        d[WorldLayers.Detail] = 55f;
        foreach (var ground in (int[])[WorldLayers.Grassland, WorldLayers.Savanna, WorldLayers.Forest, WorldLayers.Swamp, WorldLayers.Rock])
            d[ground] = NightFarClip;
        return d;
    }

    public const float NightFarClip = 620f;

    /// <summary>Sets the scene's sky, light, ambient and fog for day or night.</summary>
    public static void Apply(Scene scene, Light? sun, bool night)
    {
        var rs = RenderSettings.Of(scene);
        rs.Sky = night ? NightSky() : DaySky();
        rs.AmbientIntensity = night ? NightAmbient : DayAmbient;
        rs.Fog = !night;
        if (sun != null) sun.Intensity = night ? NightSunIntensity : DaySunIntensity;
        Colour(scene, sun, night);
    }

    /// <summary>
    /// The colours of the hour, over the sky, light strengths and fog switch already set: the light's and the
    /// ambient colour, how surfaces keep their hue, the fog's colour and reach, and where the sun or moon hangs.
    /// </summary>
    public static void Colour(Scene scene, Light? sun, bool night)
    {
        var rs = RenderSettings.Of(scene);
        if (sun != null) rs.Sun = sun;
        if (night)
        {
            // A cool, green-blue moonlight; surfaces keep most of their own hue under it.
            rs.AmbientColor = new(0.40f, 0.55f, 0.82f);
            rs.LightTint = 0.7f;
            rs.Saturation = 1.25f;
            rs.FogColor = NightFog;
            if (sun != null)
            {
                sun.Color = new(0.62f, 0.72f, 1f);
                // The moon hangs higher and from the other side.
                sun.Transform.Rotation = MathX.Euler(60f, -60f, 0f);
            }
        }
        else
        {
            rs.AmbientColor = new(0.47f, 0.51f, 0.60f);
            rs.LightTint = 1f;
            rs.Saturation = 1f;
            rs.FogColor = DayFog;
            rs.FogMode = FogMode.Linear;
            rs.FogStart = 120f;
            rs.FogEnd = 380f;
            if (sun != null)
            {
                sun.Color = new(1f, 0.93f, 0.82f);
                sun.Transform.Rotation = MathX.Euler(48f, 135f, 0f);
            }
        }
    }
}
