using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>Day or night for the level being played: sky, main light, ambient light and fog.</summary>
public sealed class SetDayTime : Component
{
    public const float NightLight = 0.25f;
    public const float DayLight = 1.03f;
    public const float NightAmbient = 0.5f;
    public const float DayAmbient = 0.85f;

    public Sky? nightSky;
    public Sky? daySky;
    public Light? light;
    public int[] levels = Array.Empty<int>();

    /// <summary>Called after the lighting is set, with true at night (the moon's colour, the sounds of the hour).</summary>
    public event Action<bool>? OnApplied;

    public bool IsNight { get; private set; }

    protected override void OnStart() => Apply(StaticData.MissionLevel);

    /// <summary>Lights the scene for <paramref name="level"/>.</summary>
    public void Apply(int level)
    {
        IsNight = Array.IndexOf(levels, level) >= 0;
        var rs = RenderSettings.Of(Scene);
        if (IsNight)
        {
            if (nightSky != null) rs.Sky = nightSky;
            if (light != null) light.Intensity = NightLight;
            rs.Fog = false;
            rs.AmbientIntensity = NightAmbient;
        }
        else
        {
            if (daySky != null) rs.Sky = daySky;
            if (light != null) light.Intensity = DayLight;
            rs.AmbientIntensity = DayAmbient;
            rs.Fog = true;
        }
        OnApplied?.Invoke(IsNight);
    }
}
