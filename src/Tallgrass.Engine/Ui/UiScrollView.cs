using System.Numerics;

namespace Tallgrass.Engine.Ui;

/// <summary>Clips its children to its rectangle (the drawer reads <see cref="UiGraphic.ClipRect"/>; presses outside miss).</summary>
public sealed class UiMask : Component
{
    internal override void OnAttached() => UiRect.Ensure(Object);
}

/// <summary>
/// A clipped window onto a taller list (achievements, quests): the <see cref="Content"/> rectangle (the first
/// child unless set; anchor it to the top) slides up and down by the mouse wheel over it, by dragging, and
/// by keyboard or pad focus moving to a row out of sight. Offsets are canvas units from the top.
/// </summary>
public sealed class UiScrollView : UiSelectable
{
    [Configured] float offset;

    [field: Configured] public UiRect? Content { get; set; }
    /// <summary>Canvas units moved per wheel notch.</summary>
    [field: Configured] public float WheelStep { get; set; } = 60f;

    public UiScrollView()
    {
        // The viewport itself has no pressed look.
        NormalColor = HighlightedColor = PressedColor = DisabledColor = Color.White;
    }

    /// <summary>How far the content is scrolled, 0 (top) .. <see cref="MaxOffset"/>.</summary>
    public float Offset
    {
        get => offset;
        set => offset = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, MaxOffset);
    }

    /// <summary>Scroll range from the last layout: content height beyond the viewport.</summary>
    public float MaxOffset { get; private set; }

    /// <summary>Position as a fraction 0 (top) .. 1 (bottom).</summary>
    public float NormalizedPosition
    {
        get => MaxOffset <= 0f ? 0f : offset / MaxOffset;
        set => Offset = MathX.Clamp01(value) * MaxOffset;
    }

    UiRect? ContentRect()
    {
        if (Content != null && Content.IsAlive) return Content;
        return Transform.ChildCount > 0 ? Transform.GetChild(0).Object.GetComponent<UiRect>() : null;
    }

    /// <summary>Moves the content into place before the children are laid out.</summary>
    internal void ApplyToContent()
    {
        var c = ContentRect();
        if (c == null || !c.IsAlive) { MaxOffset = 0f; offset = 0f; return; }
        MaxOffset = MathF.Max(0f, c.Height - Rect.Height);
        offset = Math.Clamp(offset, 0f, MaxOffset);
        c.AnchoredPosition = new Vector2(c.AnchoredPosition.X, offset);
    }

    internal void Wheel(float notches) => Offset -= notches * WheelStep;

    internal override void PointerDrag(UiPointer p)
    {
        float scale = Rect.Canvas?.ScaleFactor ?? 1f;
        Offset += p.Delta.Y / MathF.Max(1e-4f, scale);
    }

    /// <summary>Scrolls so that a rectangle inside the content is fully in view (when it fits).</summary>
    public void ScrollIntoView(UiRect item)
    {
        if (!item.IsLaidOut || !Rect.IsLaidOut) return;
        var view = Rect.ScreenBounds;
        var box = item.ScreenBounds;
        float scale = MathF.Max(1e-4f, Rect.Canvas?.ScaleFactor ?? 1f);
        if (box.YMax > view.YMax) Offset += (box.YMax - view.YMax) / scale;
        else if (box.Y < view.Y) Offset -= (view.Y - box.Y) / scale;
    }
}
