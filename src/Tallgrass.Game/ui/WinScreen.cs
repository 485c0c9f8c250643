using System.Collections;
using System.Globalization;
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// The win screen of a mission or a quest: pauses the game, plays its appearance, counts the reward up on
/// real time (game time is stopped) and then pays it. The reward can be doubled once, after it was paid.
/// </summary>
public class WinScreen : Component
{
    public UiText? money;
    public UiText? mainGold;
    public Animator? anim;
    public SceneObject? NextLevel;
    public float money_anim_time = 1f;
    public int reward;
    /// <summary>The double-reward control: shown only when the host can serve the rewarded video.</summary>
    public UiButton? double_button;
    /// <summary>The host call that serves the double reward; the button is hidden unless the host offers it.</summary>
    public string double_offer = AndroidTool.VideoPrefix + "Double";

    [NotCopied] public bool paid;
    [NotCopied] public bool doubled;
    bool counting;

    /// <summary>The mission's win: what the level took, and the next level's goal (absent on the quest screen).</summary>
    public UiText? summary, next_goal;

    public virtual void Show(int reward)
    {
        MainConroller.Instance?.Pause();
        if (summary != null) summary.Text = MainConroller.Instance?.LevelSummary() ?? "";
        if (next_goal != null) next_goal.Text = NextGoal(StaticData.MissionLevel);
        NextLevel?.SetActive(StaticData.MissionLevel < StaticData.MaxLevel);
        Object.SetActive(true);
        Sounder.Instance?.Play("event");
        this.reward = reward;
        paid = doubled = counting = false;
        StopRoutine(nameof(cr_MoneyTick));
        SetMoney(0);
        if (double_button != null)
        {
            double_button.Object.SetActive(AndroidTool.single.Offers(double_offer));
            double_button.Interactable = false;
        }
        if (anim != null && anim.IsAlive) anim.Play("WinScreen");
        else AE_ShowMoney(); // no appearance to wait for
    }

    /// <summary>"Next: Level 3 · day · Eat 2 meals ... · 130 gold", and what opens it while it is shut.</summary>
    public static string NextGoal(int level)
    {
        if (level >= StaticData.MaxLevel) return Texts.T("win.lastLevel");
        string line = Texts.F("win.next", LevelRules.Fact(level + 1)?.Line(level + 1) ?? Texts.F("level.number", level + 1));
        string opens = LevelRules.Opens(level + 1);
        return opens.Length > 0 ? line + "\n" + opens : line;
    }

    /// <summary>Raised by the appearance animation: starts the count-up (once per showing).</summary>
    public void AE_ShowMoney()
    {
        if (counting || paid) return;
        counting = true;
        StartRoutine(cr_MoneyTick(), nameof(cr_MoneyTick));
    }

    IEnumerator cr_MoneyTick()
    {
        float t = 0f;
        while (t < money_anim_time)
        {
            SetMoney((int)(reward * (t / money_anim_time)));
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        counting = false;
        Pay();
    }

    void Pay()
    {
        SetMoney(reward);
        StaticData.AddGold(reward);
        paid = true;
        RefreshMainGold();
        if (double_button != null) double_button.Interactable = true;
    }

    /// <summary>
    /// Ends the count-up at once and pays what it was counting: the player leaving the screen (or going to spend
    /// the gold) before the numbers stop must not lose the reward.
    /// </summary>
    public void Settle()
    {
        if (paid || !IsAlive || !Object.ActiveSelf) return;
        StopRoutine(nameof(cr_MoneyTick));
        counting = false;
        Pay();
    }

    /// <summary>Pays the reward a second time: once per showing, and only after the first payment.</summary>
    public void DoubleReaward()
    {
        if (!paid || doubled) return;
        doubled = true;
        SetMoney(StaticData.AddSaturating(reward, reward));
        StaticData.AddGold(reward);
        RefreshMainGold();
        if (double_button != null) double_button.Interactable = false;
        // The spent button no longer takes the keys: they move on to the next level.
        if (UiInput.Focused == double_button && NextLevel?.GetComponent<UiButton>() is { } next && next.Object.ActiveInHierarchy) UiInput.Focus(next);
    }

    public void GetDoubleReward() { }

    void SetMoney(int value)
    {
        if (money != null) money.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    void RefreshMainGold()
    {
        if (mainGold != null) mainGold.Text = StaticData.GoldCurrent.ToString(CultureInfo.InvariantCulture);
        MainConroller.Instance?.RefreshGold();
    }
}
