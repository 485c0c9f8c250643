using System.Numerics;

namespace Tallgrass.Engine.Ui;

/// <summary>
/// A picture (a sprite or icon name, or a texture handle the desktop knows) tinted by a colour, optionally
/// filled only partly: a bar (<see cref="FillMethod.Horizontal"/>/<see cref="FillMethod.Vertical"/>) or a
/// clock-hand sweep (<see cref="FillMethod.Radial360"/>). No picture draws a plain coloured rectangle.
/// </summary>
public sealed class UiImage : UiGraphic
{
    [Configured] float fillAmount = 1f;

    /// <summary>Sprite or icon name the desktop resolves ("btn_attack", "icon_eat"); null for a plain rectangle.</summary>
    [field: Configured] public string? Sprite { get; set; }
    /// <summary>A texture handle of the backend's own (a render target, a downloaded picture); wins over <see cref="Sprite"/>.</summary>
    [field: Configured] public object? Texture { get; set; }
    [field: Configured] public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial360: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    [field: Configured] public int FillOrigin { get; set; }
    [field: Configured] public bool FillClockwise { get; set; } = true;
    [field: Configured] public bool PreserveAspect { get; set; }
    /// <summary>Rounded corners radius in canvas units (plain rectangles only).</summary>
    [field: Configured] public float CornerRadius { get; set; }

    /// <summary>How much of the picture shows, 0..1 (bad values read as 0).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? MathX.Clamp01(value) : 0f;
    }

    /// <summary>Clips animate "fill" besides the colour.</summary>
    public override Animation.IAnimatableProperty? FindAnimatableProperty(string name) =>
        name == "fill" ? Animation.AnimatableProperty.Scalar(() => FillAmount, f => FillAmount = f) : base.FindAnimatableProperty(name);

    /// <summary>
    /// The part of the local rectangle a bar fill covers, and the matching part of the picture (0..1 UVs,
    /// v measured upwards). The whole rectangle when the fill is not a bar.
    /// </summary>
    public (RectF rect, RectF uv) GetBarFill()
    {
        var r = Rect.LocalRect;
        float f = FillMethod is FillMethod.Horizontal or FillMethod.Vertical ? fillAmount : 1f;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f;
            return FillOrigin == 1
                ? (new RectF(r.XMax - w, r.Y, w, r.Height), new RectF(1f - f, 0f, f, 1f))
                : (new RectF(r.X, r.Y, w, r.Height), new RectF(0f, 0f, f, 1f));
        }
        if (FillMethod == FillMethod.Vertical)
        {
            float h = r.Height * f;
            return FillOrigin == 1
                ? (new RectF(r.X, r.YMax - h, r.Width, h), new RectF(0f, 1f - f, 1f, f))
                : (new RectF(r.X, r.Y, r.Width, h), new RectF(0f, 0f, 1f, f));
        }
        return (r, new RectF(0f, 0f, 1f, 1f));
    }

    /// <summary>
    /// A radial fill as a sweep about the centre: start direction in degrees counter-clockwise from +x
    /// (as seen, before the widget's own turn) and signed sweep (negative = clockwise).
    /// </summary>
    public (float startDegrees, float sweepDegrees) GetRadialSweep()
    {
        float start = FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sweep = 360f * fillAmount;
        return (start, FillClockwise ? -sweep : sweep);
    }

    /// <summary>
    /// The radial fill as a fan of points in local space (centre first, then the rim from start to end), for
    /// backends that draw triangles.
    /// </summary>
    public int GetRadialFan(Span<Vector2> points)
    {
        if (points.Length < 3) return 0;
        var r = Rect.LocalRect;
        var c = r.Center;
        var (start, sweep) = GetRadialSweep();
        int segments = Math.Max(1, Math.Min(points.Length - 2, (int)MathF.Ceiling(MathF.Abs(sweep) / 6f)));
        points[0] = c;
        // Points on the rectangle's border: the fill covers the whole box at 1, like a clock wipe.
        for (int i = 0; i <= segments; i++)
        {
            float a = (start + sweep * i / segments) * MathX.Deg2Rad;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : r.Width * 0.5f / MathF.Abs(d.X);
            float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : r.Height * 0.5f / MathF.Abs(d.Y);
            points[i + 1] = c + d * MathF.Min(tx, ty);
        }
        return segments + 2;
    }
}
