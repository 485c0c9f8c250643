using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>Gives a panel's main button the keyboard's place each time the panel comes up (the first of its choices that is shown).</summary>
public sealed class FocusOnShow : Component
{
    public UiSelectable?[] targets = Array.Empty<UiSelectable?>();

    public UiSelectable? target
    {
        set => targets = new[] { value };
    }

    protected override void OnEnable()
    {
        foreach (var t in targets)
            if (t != null && t.IsAlive && t.Object.ActiveSelf && t.Interactable)
            {
                UiInput.Focus(t);
                return;
            }
    }
}
