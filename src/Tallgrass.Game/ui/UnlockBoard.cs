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
            title.Text = NumberTexts.Of("Level ", Level) + (open ? (ahead ? " is open: press Next level" : " is open: choose it to play") : " is locked");
        if (price != null)
            price.Text = open ? "" : $"{LevelRules.Opens(Level)}. You have {NumberTexts.Of("", StaticData.GoldCurrent)} gold.";
        if (pay != null) pay.Interactable = !open;
        var focus = open ? close : pay;
        if (focus != null) UiInput.Focus(focus);
    }
}
