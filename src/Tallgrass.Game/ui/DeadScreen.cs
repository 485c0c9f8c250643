using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>The death screen: each time it comes up, its button is rewired to revive the player.</summary>
public sealed class DeadScreen : Component
{
    public UiButton? replatButton;

    protected override void OnEnable()
    {
        if (replatButton == null) return;
        replatButton.OnClick.RemoveAllListeners();
        replatButton.OnClick.AddListener(Revive);
        UiInput.Focus(replatButton);
    }

    static void Revive() => MainConroller.Instance?.player?.Revival();
}
