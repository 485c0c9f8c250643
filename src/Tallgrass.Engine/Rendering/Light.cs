namespace Tallgrass.Engine.Rendering;

public enum LightType { Directional, Point }

/// <summary>
/// A light. A directional light shines along its object's forward axis (the sun); a point light
/// lights what is within <see cref="Range"/> of it (fires, lamps).
/// </summary>
public sealed class Light : RenderComponent<Light>
{
    public LightType Type = LightType.Directional;
    public Color Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 1f;
    public float Range = 10f;

    private protected override Registry<Light> ListIn(RenderWorld w) => w.Lights;

    /// <summary>The direction light travels in world space (directional lights).</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;
}
