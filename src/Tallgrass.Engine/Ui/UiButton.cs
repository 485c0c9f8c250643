using Tallgrass.Engine.Input;

namespace Tallgrass.Engine.Ui;

/// <summary>
/// A button: a click (press and release over it, or its binding's key or pad button) runs the
/// <see cref="OnClick"/> listeners while it is interactable.
/// </summary>
public sealed class UiButton : UiSelectable
{
    /// <summary>Listeners of this button; copies of a button start with none.</summary>
    public readonly UiEvent OnClick = new();

    /// <summary>Name of an input action whose key or pad button clicks this button.</summary>
    [field: Configured] public string? Binding { get; set; }

    /// <summary>
    /// A way back (a dialog's No or Close, a panel's Back): the pause key (Esc) presses it too when no button on
    /// screen takes that key. Not for buttons that leave a level: Esc must never quit a game by surprise.
    /// </summary>
    [field: Configured] public bool IsWayBack { get; set; }

    /// <summary>Whether the drawer puts the <see cref="KeyHint"/> in a small label on the button.</summary>
    [field: Configured] public bool ShowKeyHint { get; set; } = true;

    /// <summary>The binding's key for a small label on the button ("Space", "J"); empty without a binding.</summary>
    public string KeyHint => string.IsNullOrEmpty(Binding) ? "" : Input.Input.KeyHint(Binding);

    /// <summary>The binding's pad button label ("A", "RB"); empty without a binding or pad.</summary>
    public string PadHint => string.IsNullOrEmpty(Binding) ? "" : Input.Input.Current?.Bindings.Get(Binding)?.PadHint ?? "";

    /// <summary>Clicks the button as a player would: nothing happens unless it is interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        OnClick.Invoke();
        return true;
    }

    internal override void PointerClick(UiPointer p) => Click();
    internal override void KeyPress() => Click();

    internal override bool HasBinding(out string binding)
    {
        binding = Binding ?? "";
        return binding.Length > 0;
    }
}
