using System.Numerics;

namespace Tallgrass.Engine.Ui;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown as a bar: the <see cref="FillRect"/>
/// is stretched to the value and the <see cref="HandleRect"/> sits at its end. Sliders are display bars
/// (progress, experience) unless made interactable, when a press or drag sets the value.
/// </summary>
public sealed class UiSlider : UiSelectable
{
    [Configured] float minValue, maxValue = 1f, value;

    public readonly UiEvent<float> OnValueChanged = new();

    [field: Configured] public UiRect? FillRect { get; set; }
    [field: Configured] public UiRect? HandleRect { get; set; }
    [field: Configured] public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    [field: Configured] public bool WholeNumbers { get; set; }

    public UiSlider() => Interactable = false;

    public float MinValue
    {
        get => minValue;
        set { minValue = Finite(value); Value = this.value; }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = Finite(value); Value = this.value; }
    }

    public float Value
    {
        get => value;
        set
        {
            float v = Clamp(value);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : MathX.Clamp01((value - minValue) / (maxValue - minValue));
        set => Value = minValue + (maxValue - minValue) * MathX.Clamp01(Finite(value));
    }

    public void SetValueWithoutNotify(float v) => value = Clamp(v);

    float Clamp(float v)
    {
        v = Finite(v);
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    #region Pointer
    internal override void PointerDown(UiPointer p) => SetFromPointer(p.Position);
    internal override void PointerDrag(UiPointer p) => SetFromPointer(p.Position);

    void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable || !Rect.ScreenToLocal(screen, out var l)) return;
        var r = Rect.LocalRect;
        float t = Direction switch
        {
            SliderDirection.LeftToRight => (l.X - r.X) / r.Width,
            SliderDirection.RightToLeft => 1f - (l.X - r.X) / r.Width,
            SliderDirection.BottomToTop => (l.Y - r.Y) / r.Height,
            _ => 1f - (l.Y - r.Y) / r.Height,
        };
        NormalizedValue = t;
    }
    #endregion

    /// <summary>Stretches the fill and moves the handle to the value (before the children are laid out).</summary>
    internal void ApplyToParts()
    {
        float t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect != null && FillRect.IsAlive)
        {
            FillRect.AnchorMin = horizontal ? new Vector2(reversed ? 1f - t : 0f, 0f) : new Vector2(0f, reversed ? 1f - t : 0f);
            FillRect.AnchorMax = horizontal ? new Vector2(reversed ? 1f : t, 1f) : new Vector2(1f, reversed ? 1f : t);
        }
        if (HandleRect != null && HandleRect.IsAlive)
        {
            float at = reversed ? 1f - t : t;
            HandleRect.AnchorMin = horizontal ? new Vector2(at, 0f) : new Vector2(0f, at);
            HandleRect.AnchorMax = horizontal ? new Vector2(at, 1f) : new Vector2(1f, at);
        }
    }
}
