/*
 * Checks that the TestUI panel's actions reach the running game: gold and level in StaticData and
 * Prefs, the win screen, the active scene and the player's stats. Each test first calls Build,
 * which puts the panel beside a small MiniGame, then calls panel methods and compares the outcome
 * with values read or set beforehand. Where an effect takes time, the test runs the game on with
 * Step or Seconds before asserting.
 */
using Tallgrass.Engine;

namespace Tallgrass.Game.Tests.Ui;

public class TestPanelTests : GameTest
{
    (MiniGame g, TestUI panel, WinScreen win) Build()
    {
        WinScreen win = null!;
        var g = MiniGame.Build(rt, m =>
        {
            // The win screen starts inactive, so finding it active later proves that Win opened
            // it.
            win = new SceneObject("WinScreen", active: false).AddComponent<WinScreen>();
            m.mc.win_screen = win;
        });
        var panel = new SceneObject("TestPanel").AddComponent<TestUI>();
        panel.Object.AddComponent<TestPrefab>();
        Step();
        return (g, panel, win);
    }

    [Fact]
    public void A_level_and_gold_are_added_and_saved()
    {
        var (_, panel, _) = Build();
        int level = StaticData.PlayerLevel, gold = StaticData.GoldCurrent;
        panel.GetLvl();
        panel.GetGold();
        Assert.Equal(level + 1, StaticData.PlayerLevel);
        Assert.Equal(gold + 1000, StaticData.GoldCurrent);
        Assert.Equal(level + 1, Prefs.GetInt("PlayerLevel"));
        Assert.Equal(gold + 1000, Prefs.GetInt("GoldCurrent"));
    }

    [Fact]
    public void Win_pays_the_mission_reward_through_the_win_screen()
    {
        var (g, panel, win) = Build();
        int gold = StaticData.GoldCurrent;
        panel.Win();
        Seconds(5f);
        Assert.True(win.Object.ActiveSelf);
        // The payment is measured as a difference from the gold read before Win, so the starting
        // amount does not matter.
        Assert.Equal(gold + g.task.reward, StaticData.GoldCurrent);
    }

    [Fact]
    public void ClearData_resets_the_progress_keeps_unlocks_and_achievements_and_goes_to_the_menu()
    {
        var (_, panel, _) = Build();
        StaticData.AddGold(5000);
        StaticData.PlayerLevel = 7;
        Prefs.SetInt(MainConroller.UnlockKey(9), 1);
        Prefs.SetInt("Achivka", 3);
        panel.ClearData();
        // The scene is checked only after two steps, not straight after the call.
        Step(2);
        Assert.Equal(1, StaticData.PlayerLevel);
        Assert.Equal(1, Prefs.GetInt("PlayerLevel"));
        Assert.Equal(1, Prefs.GetInt(MainConroller.UnlockKey(9)));
        Assert.Equal(3, Prefs.GetInt("Achivka"));
        Assert.Equal("menu", rt.ActiveScene.Name);
    }

    [Fact]
    public void RefreshPlayer_fills_every_stat_to_its_maximum()
    {
        var (g, panel, _) = Build();
        // All three stats start well below their maximum, so a refill that skipped one would show.
        var s = g.player.stats;
        s.SetCurrentValue(StatType.health, 3);
        s.SetCurrentValue(StatType.hunger, 4);
        s.SetCurrentValue(StatType.energy, 5);
        panel.RefreshPlayer();
        foreach (var t in new[] { StatType.health, StatType.hunger, StatType.energy })
            Assert.Equal(s.GetMaxValue(t), s[t]);
    }
}
