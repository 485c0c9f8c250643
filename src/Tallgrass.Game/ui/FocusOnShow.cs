using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>Gives a panel's main button the keyboard's place each time the panel comes up (the first of its choices that is shown).</summary>
public sealed class FocusOnShow : Component
{
    public UiSelectable?[] targets = Array.Empty<UiSelectable?>();
    /// <summary>Hand the keys back to what had them when the panel goes (a sub-panel over a menu).</summary>
    public bool restore;
    UiSelectable? before;
    bool pending;

    public UiSelectable? target
    {
        set => targets = new[] { value };
    }

    protected override void OnDisable()
    {
        var b = before;
        before = null;
        if (restore && b != null && b.IsAlive && b.Object.ActiveInHierarchy && b.IsInteractable) UiInput.Focus(b);
    }

    protected override void OnEnable()
    {
        before = UiInput.Focused;
        pending = true;
    }

    // Chosen at the end of the frame: the panel's own set-up may still hide or switch off some of its buttons.
    protected override void OnLateUpdate()
    {
        if (!pending) return;
        pending = false;
        foreach (var t in targets)
            if (t != null && t.IsAlive && t.Object.ActiveInHierarchy && t.IsInteractable)
            {
                UiInput.Focus(t);
                return;
            }
    }
}
