/*
 * Checks that the HUD's health text, experience bar and gold counter follow the game's values.
 * Each test builds the mini game, wires a component to its text or image by hand, changes the
 * player's stats or StaticData, and steps frames before reading what is displayed. The wiring must
 * be done before the first Step, since the components write into those fields.
 */
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game.Tests.Ui;

public class HudNumbersTests : GameTest
{
    [Fact]
    public void Bars_show_their_value_and_maximum()
    {
        var g = MiniGame.Build(rt);
        var n = new SceneObject("Health numbers").AddComponent<StatNumbers>();
        n.text = n.Object.AddComponent<UiText>();
        n.type = StatType.health;
        n.player = g.player;
        // The maximum is read from the stats, so the expected text holds whatever the player's
        // health table says.
        int max = g.player.stats.GetMaxValue(StatType.health);
        g.player.stats.SetCurrentValue(StatType.health, 72);
        Step();
        Assert.Equal($"72/{max}", n.text.Text);
    }

    [Fact]
    public void The_experience_bar_fills_towards_the_next_level()
    {
        MiniGame.Build(rt);
        var bar = new SceneObject("Exp").AddComponent<ExpBar>();
        bar.fill = bar.Object.AddComponent<UiImage>();
        bar.caption = new SceneObject("Caption", bar.Transform).AddComponent<UiText>();
        StaticData.PlayerLevel = 1;
        StaticData.ExpCurrent = 25;
        Step();
        Assert.Equal(0.25f, bar.fill.FillAmount, 3);
        Assert.Equal("25/100", bar.caption.Text);
        // 25 + 80 = 105, which passes the 100 needed for level 1. The remaining 5 count towards
        // level 2, which needs 200.
        StaticData.AddExp(80);   // over the threshold: the next level, the rest carried
        Step();
        Assert.Equal(2, StaticData.PlayerLevel);
        Assert.Equal("5/200", bar.caption.Text);
    }

    [Fact]
    public void The_gold_counts_to_the_purse_in_a_moment_even_while_paused()
    {
        MiniGame.Build(rt);
        var c = new SceneObject("Gold").AddComponent<GoldCounter>();
        c.text = c.Object.AddComponent<UiText>();
        var rest = c.text.Color;
        Step();
        int start = StaticData.GoldCurrent;
        // With the time scale at zero, the count can only advance on a clock that ignores the
        // pause.
        Time.TimeScale = 0f;
        StaticData.AddGold(500);
        Step(6);
        int mid = int.Parse(c.text.Text);
        // After six frames the count must have left the old value without yet reaching the new
        // one, which rules out both a frozen counter and a jump.
        Assert.InRange(mid, start + 1, start + 499);
        Assert.Equal(c.gain, c.text.Color);
        Seconds(1.5f);
        Assert.Equal((start + 500).ToString(), c.text.Text);
        Assert.Equal(rest, c.text.Color);
        StaticData.AddGold(-200);
        Step(3);
        Assert.Equal(c.spend, c.text.Color);
    }
}
