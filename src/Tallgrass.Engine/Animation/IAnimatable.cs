using System.Numerics;

namespace Tallgrass.Engine.Animation;

/// <summary>
/// A component whose properties clips can animate by name (widgets: "scale", "color", "alpha", "fill"...).
/// The animator asks once, when it binds, and keeps the property it gets.
/// </summary>
public interface IAnimatable
{
    /// <summary>The property of this name, or null when this component has none.</summary>
    IAnimatableProperty? FindAnimatableProperty(string name);
}

/// <summary>
/// One animatable property as up to four floats: a single value uses X, a scale XYZ, a colour RGBA.
/// Read once when the animator binds (the rest value), written every frame the animator samples.
/// </summary>
public interface IAnimatableProperty
{
    /// <summary>How many of the four channels mean something (1 to 4).</summary>
    int Channels { get; }
    Vector4 Value { get; set; }
}

/// <summary>A property made of a getter and a setter, for components that expose fields to clips.</summary>
public sealed class AnimatableProperty(int channels, Func<Vector4> get, Action<Vector4> set) : IAnimatableProperty
{
    public int Channels { get; } = Math.Clamp(channels, 1, 4);

    public Vector4 Value
    {
        get => get();
        set => set(value);
    }

    /// <summary>A one-channel property (alpha, fill amount...).</summary>
    public static AnimatableProperty Scalar(Func<float> get, Action<float> set) =>
        new(1, () => new Vector4(get(), 0f, 0f, 0f), v => set(v.X));

    public static AnimatableProperty Vec3(Func<Vector3> get, Action<Vector3> set) =>
        new(3, () => new Vector4(get(), 0f), v => set(new Vector3(v.X, v.Y, v.Z)));
}
