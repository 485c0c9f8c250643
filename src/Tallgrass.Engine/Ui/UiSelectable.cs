using System.Numerics;

namespace Tallgrass.Engine.Ui;

public enum UiSelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>One pointer (the mouse, or a finger) as a widget sees it; positions in window pixels.</summary>
public sealed class UiPointer
{
    public int Id { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
}

/// <summary>
/// Base of the widgets that take pointer presses (button, toggle, slider, joystick): an interactable flag,
/// colour tints for its states (faded in real time so menus animate while the game is paused) and the
/// pointer hooks the input pass calls.
/// </summary>
public abstract class UiSelectable : Component
{
    [Configured] bool interactable = true;
    Color tintFrom = Color.White, tintTo = Color.White, tint = Color.White;
    float tintT = 1f;
    bool tintStarted;

    [field: Configured] public Color NormalColor { get; set; } = Color.White;
    [field: Configured] public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    [field: Configured] public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);
    [field: Configured] public Color DisabledColor { get; set; } = new(0.75f, 0.75f, 0.75f, 0.5f);
    /// <summary>Seconds of real time a tint change takes.</summary>
    [field: Configured] public float FadeDuration { get; set; } = 0.1f;
    /// <summary>The graphic tinted by the state; the first graphic on the same object when not set.</summary>
    [field: Configured] public UiGraphic? TargetGraphic { get; set; }

    internal int pointersDown;
    internal bool hovered, keyHeld, focused;
    internal bool groupInteractable = true;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Interactable, running, and not switched off by a group above it.</summary>
    public bool IsInteractable => interactable && groupInteractable && IsActiveAndEnabled;

    public UiSelectionState State =>
        !IsInteractable ? UiSelectionState.Disabled
        : pointersDown > 0 || keyHeld ? UiSelectionState.Pressed
        : focused || hovered && UiInput.Focused == null ? UiSelectionState.Highlighted
        : UiSelectionState.Normal;

    public bool IsPressed => State == UiSelectionState.Pressed;
    /// <summary>The mouse is over it (whether or not the keys have the highlight).</summary>
    public bool IsHovered => hovered;
    /// <summary>The keyboard or pad focus is on it (menus navigated without a mouse).</summary>
    public bool IsFocused => focused;

    public UiRect Rect => rect != null && rect.IsAlive ? rect : rect = UiRect.Ensure(Object);
    UiRect? rect;

    internal override void OnAttached() => UiRect.Ensure(Object);

    protected override void OnDisable()
    {
        pointersDown = 0;
        hovered = keyHeld = false;
    }

    #region Pointer hooks (called by the input pass)
    internal virtual void PointerDown(UiPointer p) { }
    internal virtual void PointerDrag(UiPointer p) { }
    internal virtual void PointerUp(UiPointer p) { }
    /// <summary>Released over the widget it was pressed on.</summary>
    internal virtual void PointerClick(UiPointer p) { }
    /// <summary>The key or pad button of the widget's binding went down.</summary>
    internal virtual void KeyPress() { }
    internal virtual bool HasBinding(out string binding) { binding = ""; return false; }
    #endregion

    #region Visuals (called by the layout pass)
    internal virtual void UpdateVisuals(float realDt)
    {
        var target = TargetGraphic ??= GetComponent<UiGraphic>();
        var want = State switch
        {
            UiSelectionState.Disabled => DisabledColor,
            UiSelectionState.Pressed => PressedColor,
            UiSelectionState.Highlighted => HighlightedColor,
            _ => NormalColor,
        };
        if (!tintStarted || FadeDuration <= 0f) { tint = tintFrom = tintTo = want; tintT = 1f; tintStarted = true; }
        else if (want != tintTo) { tintFrom = tint; tintTo = want; tintT = 0f; }
        if (tintT < 1f)
        {
            tintT = MathF.Min(1f, tintT + realDt / FadeDuration);
            tint = Color.Lerp(tintFrom, tintTo, tintT);
        }
        if (target != null && target.IsAlive) target.Tint = tint;
    }
    #endregion
}
