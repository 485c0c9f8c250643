using System.Numerics;
using Tallgrass.Engine.Animation;

namespace Tallgrass.Engine.Ui;

/// <summary>Something the desktop draws in a widget's rectangle: a text or an image.</summary>
public abstract class UiGraphic : Component, IAnimatable
{
    [field: Configured] public Color Color { get; set; } = Color.White;
    /// <summary>Whether pointer presses can land on it (and stop there).</summary>
    [field: Configured] public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into <see cref="Color"/> by a button's state (run-time only).</summary>
    public Color Tint { get; internal set; } = Color.White;
    /// <summary>Product of the alphas of the groups above it, from the last layout.</summary>
    public float InheritedAlpha { get; internal set; } = 1f;
    /// <summary>Window-pixel box to clip drawing to (inside a scroll view or mask), from the last layout; null = none.</summary>
    public RectF? ClipRect { get; internal set; }

    /// <summary>The colour to draw with: colour × state tint × group alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            c.A *= InheritedAlpha;
            return c;
        }
    }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    public UiRect Rect => rect != null && rect.IsAlive ? rect : rect = UiRect.Ensure(Object);
    UiRect? rect;

    internal override void OnAttached() => UiRect.Ensure(Object);

    /// <summary>Clips animate "color" (RGBA) and "alpha".</summary>
    public virtual IAnimatableProperty? FindAnimatableProperty(string name) => name switch
    {
        "color" => new AnimatableProperty(4, () => Color.ToVector4(), v => Color = new Color(v.X, v.Y, v.Z, v.W)),
        "alpha" => AnimatableProperty.Scalar(() => Alpha, a => Alpha = a),
        _ => null,
    };
}
