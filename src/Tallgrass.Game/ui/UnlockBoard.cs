using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// The unlock board's words and focus: which level is locked (the chosen one in the menu, the next one in a
/// level), and once paid that it is open, with the pay button off so a second press cannot reach it.
/// </summary>
public sealed class UnlockBoard : Component
{
    public UiText? title;
    /// <summary>What opens it and at what price, with the gold the player has.</summary>
    public UiText? price;
    public UiButton? pay, close;
    /// <summary>In a level the board is about the level after this one.</summary>
    public bool ahead;

    public int Level => StaticData.MissionLevel + (ahead ? 1 : 0);

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        bool open = LevelLocks.IsUnlocked(Level);
        if (title != null)
            title.Text = Texts.F(open ? (ahead ? "unlock.openNext" : "unlock.open") : "unlock.locked", Level);
        if (price != null)
            price.Text = open ? "" : Texts.F("unlock.price", LevelRules.Opens(Level), StaticData.GoldCurrent);
        if (pay != null) pay.Interactable = !open;
        var focus = open ? close : pay;
        if (focus != null) UiInput.Focus(focus);
    }
}
