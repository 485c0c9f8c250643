using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.World.Landscape;

/// <summary>The look of day and night: sky, sun or moon, ambient light and fog.</summary>
public static class DayNight
{
    /// <summary>Whether the level is played at night (its row in the levels table).</summary>
    public static bool IsNight(int level) => Content.LevelsTable.IsNight(level);

    public const float DaySunIntensity = 1.03f;
    public const float NightSunIntensity = 0.25f;
    public const float DayAmbient = 0.85f;
    public const float NightAmbient = 0.5f;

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
        Bottom = new(0.02f, 0.03f, 0.06f),
        Sun = false,
        Stars = 400,
    };

    /// <summary>Sets the scene's sky, light, ambient and fog for day or night.</summary>
    public static void Apply(Scene scene, Light? sun, bool night)
    {
        var rs = RenderSettings.Of(scene);
        if (sun != null) rs.Sun = sun;
        if (night)
        {
            rs.Sky = NightSky();
            rs.AmbientColor = new(0.45f, 0.52f, 0.78f);
            rs.AmbientIntensity = NightAmbient;
            rs.Fog = false;
            rs.FogColor = NightFog;
            if (sun != null)
            {
                sun.Color = new(0.62f, 0.72f, 1f);
                sun.Intensity = NightSunIntensity;
                // The moon hangs higher and from the other side.
                sun.Transform.Rotation = MathX.Euler(60f, -60f, 0f);
            }
        }
        else
        {
            rs.Sky = DaySky();
            rs.AmbientColor = new(0.47f, 0.51f, 0.60f);
            rs.AmbientIntensity = DayAmbient;
            rs.Fog = true;
            rs.FogColor = DayFog;
            rs.FogMode = FogMode.Linear;
            rs.FogStart = 120f;
            rs.FogEnd = 380f;
            if (sun != null)
            {
                sun.Color = new(1f, 0.93f, 0.82f);
                sun.Intensity = DaySunIntensity;
                sun.Transform.Rotation = MathX.Euler(48f, 135f, 0f);
            }
        }
    }
}
