using System.Numerics;

namespace Tallgrass.Engine.Rendering;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>
/// An upright cylinder left undrawn in the renderers that allow it (<see cref="MeshRenderer.CutAway"/>):
/// a tree crown between the camera and the animal. <see cref="Fade"/> 0..1 is how much of it is gone.
/// </summary>
public readonly record struct CutOut(Vector3 Base, float Radius, float Height, float Fade);

/// <summary>
/// A sky: a vertical gradient from <see cref="Bottom"/> through <see cref="Horizon"/> to <see cref="Top"/>,
/// with a sun disc by day or stars by night. Shared like a material.
/// </summary>
public sealed class Sky
{
    public string Name = "Sky";
    public Color Top = new(0.30f, 0.52f, 0.85f);
    public Color Horizon = new(0.74f, 0.84f, 0.93f);
    public Color Bottom = new(0.62f, 0.68f, 0.62f);
    /// <summary>A bright disc where the main light comes from.</summary>
    public bool Sun = true;
    /// <summary>A pale disc where the main light comes from (by night).</summary>
    public bool Moon;
    public int Stars;
    /// <summary>Added along the horizon and fading upwards: the last light low in the sky.</summary>
    public Color HorizonGlow = new(0f, 0f, 0f, 0f);

    public static Sky Day() => new() { Name = "Day" };

    public static Sky Night() => new()
    {
        Name = "Night",
        Top = new(0.01f, 0.02f, 0.07f),
        Horizon = new(0.08f, 0.11f, 0.22f),
        Bottom = new(0.03f, 0.04f, 0.07f),
        Sun = false,
        Moon = true,
        Stars = 900,
        HorizonGlow = new(0.08f, 0.10f, 0.16f),
    };
}

/// <summary>
/// The look of a scene: sky, ambient light, fog and which light is the sun. One per scene
/// (<c>RenderSettings.Of(scene)</c>); <see cref="Current"/> is the active scene's.
/// </summary>
public sealed class RenderSettings
{
    public Sky Sky = Sky.Day();
    public Color AmbientColor = new(0.55f, 0.60f, 0.70f);
    public float AmbientIntensity = 1f;

    public bool Fog = true;
    public Color FogColor = new(0.74f, 0.84f, 0.93f);
    public FogMode FogMode = FogMode.Linear;
    public float FogStart = 40f;
    public float FogEnd = 220f;
    public float FogDensity = 0.01f;

    /// <summary>How much of the light's own colour reaches a surface (1 = all; lower keeps the surface's hue under a coloured light).</summary>
    public float LightTint = 1f;
    /// <summary>Colour saturation of lit surfaces (1 = as lit).</summary>
    public float Saturation = 1f;

    /// <summary>What is cut out of the cut-away renderers this frame; only the first <see cref="MaxCutOuts"/> count.</summary>
    public readonly List<CutOut> CutOuts = new();
    public const int MaxCutOuts = 8;

    /// <summary>The main directional light; when null, the first running directional light.</summary>
    public Light? Sun;

    public static RenderSettings Of(Scene scene) => scene.Service<RenderSettings>();
    public static RenderSettings Current => Of(Runtime.Current.ActiveScene);

    /// <summary>How much fog covers a point at <paramref name="distance"/> (0 clear, 1 fully fogged).</summary>
    public float FogAmount(float distance)
    {
        if (!Fog) return 0f;
        return FogMode switch
        {
            FogMode.Linear => FogEnd <= FogStart ? (distance >= FogEnd ? 1f : 0f) : MathX.Clamp01((distance - FogStart) / (FogEnd - FogStart)),
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
    }

    /// <summary>The sun: <see cref="Sun"/> when running, else the first running directional light of the running scenes.</summary>
    public Light? FindSun()
    {
        if (Sun != null && Sun.IsActiveAndEnabled) return Sun;
        foreach (var w in RenderWorld.Running())
            foreach (var l in w.Lights)
                if (l.Type == LightType.Directional) return l;
        return null;
    }
}
