/*
 * Holds one boolean that clicks and key presses flip through IsOn, which raises OnValueChanged
 * only when the value really changes; UpdateVisuals then copies the state to the check mark.
 */
namespace Tallgrass.Engine.Ui;

/// <summary>An on/off switch; a click flips it. The <see cref="Graphic"/> (a check mark) shows while it is on.</summary>
public sealed class UiToggle : UiSelectable
{
    [Configured] bool isOn;

    public readonly UiEvent<bool> OnValueChanged = new();

    [field: Configured] public UiGraphic? Graphic { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>
    /// Raises no event, yet the mark still follows, because UpdateVisuals compares it with the
    /// field.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    internal override void PointerClick(UiPointer p)
    {
        if (IsInteractable) IsOn = !IsOn;
    }

    internal override void KeyPress()
    {
        if (IsInteractable) IsOn = !IsOn;
    }

    internal override void UpdateVisuals(float realDt)
    {
        base.UpdateVisuals(realDt);
        if (Graphic != null && Graphic.IsAlive && Graphic.Enabled != isOn) Graphic.Enabled = isOn;
    }
}
