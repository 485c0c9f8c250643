/*
 * Checks how the main controller answers start-up, kills, deliveries, wins, pausing, level changes
 * and purchases. A typical test has MiniGame build and load a small scene, then raises an event
 * through a test double or calls the controller directly. Results are read from static progress,
 * the preference store, interface objects and the captured log. A scene change needs a frame to
 * take effect, so those tests step once and read MiniGame.Current, because the handles they hold
 * still belong to the old scene.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Rendering;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

public class ControllerTests : GameTest
{
    sealed class CountingAchievements : AchievementController
    {
        public int inited, upLevel;
        public override void Init() => inited++;
        public override void CheckUpLevel() => upLevel++;
    }

    sealed class CountingWin : WinScreen
    {
        public List<int> shown = new();
        public override void Show(int reward) => shown.Add(reward);
    }

    /// <summary>
    /// Lets a test finish a quest: Complete makes a bare quest with just its reward set and raises
    /// the completion event the controller listens to.
    /// </summary>
    sealed class CountingQuests : TaskGiverController
    {
        public void Complete(int reward)
        {
            var q = new SceneObject("Quest").AddComponent<QuestControll>();
            q.CurrentQuest.reward = reward;
            RaiseCompleteQuest(q);
        }
    }

    [Fact]
    public void Start_up_loads_progress_shows_gold_and_sets_the_mission()
    {
        StaticData.MissionLevel = 7;
        var g = MiniGame.Build(rt);
        Assert.Equal("200", g.gold.Text);
        Assert.Equal(7, g.task.set);
        Assert.Contains(log, l => l.EndsWith("with 200 gold"));
        Assert.NotNull(g.player.Stats);
        Assert.True(g.next.Interactable);
    }

    [Fact]
    public void The_command_line_level_is_played_first()
    {
        // The launch level wins over the stored mission level and also replaces it, so later reads
        // of MissionLevel agree with the level being played.
        Launch.Level = 12;
        var g = MiniGame.Build(rt);
        Assert.Equal(12, StaticData.MissionLevel);
        Assert.Equal(12, g.task.set);
    }

    [Fact]
    public void On_the_last_level_the_next_button_is_off()
    {
        StaticData.MissionLevel = StaticData.MaxLevel;
        var g = MiniGame.Build(rt);
        Assert.False(g.next.Interactable);
    }

    [Fact]
    public void A_kill_pays_gold_and_experience_saves_and_floats_the_reward()
    {
        var g = MiniGame.Build(rt);
        var wolf = MiniGame.MakeNpc("Wolf", reward: 25);
        // The player stands away from the origin to show whose position the popup uses: (10, 0, 0)
        // plus an offset of (0, 4, 8) gives the (10, 4, 8) expected below.
        g.player.Transform.Position = new Vector3(10, 0, 0);
        g.spawner.Kill(wolf);
        // 200 to start with plus 25. The same 25 counts as experience, and GoldTotal begins at 0,
        // so it holds just what was earned.
        Assert.Equal(225, StaticData.GoldCurrent);
        Assert.Equal(25, StaticData.ExpCurrent);
        Assert.Equal(225, Prefs.GetInt("GoldCurrent"));
        Assert.Equal(25, Prefs.GetInt("GoldTotal"));
        Assert.Equal("225", g.gold.Text);
        var text = g.pull.hash["Popup"].Single(n => n.active).obj.GetComponent<WorldText>()!;
        Assert.Equal("+25", text.Text);
        Assert.Equal(Color.Yellow, text.Color);
        Assert.Equal(new Vector3(10, 4, 8), text.Transform.Position);
        Assert.Equal(1, GameEvents.kills);
    }

    [Fact]
    public void A_kill_that_raises_the_level_says_so_once()
    {
        var ach = (CountingAchievements?)null;
        var g = MiniGame.Build(rt, m =>
        {
            // Created inside the callback because the controller must have it before the scene
            // finishes loading and start-up calls Init.
            ach = new SceneObject("Ach").AddComponent<CountingAchievements>();
            m.mc.achievement_controller = ach;
        });
        Assert.Equal(1, ach!.inited);
        // Level 1 takes 100 experience: 95 + 10 = 105 raises the level and carries 5 over.
        StaticData.ExpCurrent = 95;
        g.spawner.Kill(MiniGame.MakeNpc(reward: 10));
        Assert.Equal(2, StaticData.PlayerLevel);
        Assert.Equal(5, StaticData.ExpCurrent);
        Assert.Equal("Level UP!", g.popup.label!.Text);
        Assert.Equal(1, ach.upLevel);
        Assert.Equal("2", g.player.UiLevelText!.Text);
        Assert.Equal(2, Prefs.GetInt("PlayerLevel"));
        // Emptied so that a second message would show: 5 + 10 = 15 is short of the next level, and
        // the label has to stay empty.
        g.popup.label.Text = "";
        g.spawner.Kill(MiniGame.MakeNpc(reward: 10));
        Assert.Equal("", g.popup.label.Text);
        Assert.Equal(1, ach.upLevel);
    }

    [Fact]
    public void A_reward_of_zero_still_shows_plus_zero()
    {
        var g = MiniGame.Build(rt);
        g.spawner.Kill(MiniGame.MakeNpc(reward: 0));
        Assert.Equal("+0", g.pull.hash["Popup"].Single(n => n.active).obj.GetComponent<WorldText>()!.Text);
    }

    [Fact]
    public void A_delivery_pays_double_experience_once()
    {
        var g = MiniGame.Build(rt);
        var prey = MiniGame.MakeNpc(reward: 30);
        g.mc.BringToBase(prey);
        // Bringing the same prey again must pay nothing: gold stays at 200 + 30 and experience at
        // 2 x 30.
        g.mc.BringToBase(prey);
        Assert.True(prey.isBringToBase);
        Assert.Equal(230, StaticData.GoldCurrent);
        Assert.Equal(60, StaticData.ExpCurrent);
    }

    /// <summary>
    /// The rows cover replaying an older level, winning the highest one and winning the last, where
    /// -1 is swapped at run time for the table's last level so the row follows the table.
    /// </summary>
    [Theory]
    [InlineData(4, 7, 7)]
    [InlineData(7, 7, 8)]
    [InlineData(-1, -1, -1)] // the last level of the table: nothing after it
    public void Winning_the_highest_level_opens_the_next(int mission, int highest, int after)
    {
        int last = Tallgrass.World.Content.LevelsTable.MaxLevel;
        if (mission < 0) (mission, highest, after) = (last, last, last);
        StaticData.MissionLevel = mission;
        CountingWin? win = null;
        var g = MiniGame.Build(rt, m =>
        {
            win = new SceneObject("Win").AddComponent<CountingWin>();
            m.mc.win_screen = win;
        });
        StaticData.HigestLevel = highest;
        g.task.reward = 300;
        // Progress, the store and the log must be up to date as soon as the event returns, before
        // the clock moves.
        g.task.Win();
        Assert.Equal(after, StaticData.HigestLevel);
        Assert.Equal(after, Prefs.GetInt("HigestLevel"));
        Assert.Contains(log, l => l.EndsWith(": WIN"));
        Assert.Contains(log, l => l.Contains("\"ChaPing\""));
        Assert.Empty(win!.shown);
        // The win screen waits about a second and a half: nothing yet at 1.45 s, shown once by
        // 1.55 s with the task's CurrentReward.
        Seconds(1.45f);
        Assert.Empty(win.shown);
        Seconds(0.1f);
        Assert.Equal(new[] { 300 }, win.shown);
        Assert.Contains(log, l => l.EndsWith("AdManager.adnum:0"));
    }

    [Fact]
    public void CompleteMission_adds_seventy_experience_after_the_win()
    {
        var g = MiniGame.Build(rt);
        // TestTask passes the call on to its base, so the real completion runs: 70 experience, and
        // winning level 1 opens level 2.
        g.task.CompleteMission();
        Assert.Equal(70, StaticData.ExpCurrent);
        Assert.Equal(2, StaticData.HigestLevel);
    }

    [Fact]
    public void A_quest_win_shows_the_quest_screen_with_its_reward()
    {
        CountingWin? win = null;
        CountingQuests? quests = null;
        MiniGame.Build(rt, m =>
        {
            win = new SceneObject("QuestWin").AddComponent<CountingWin>();
            quests = new SceneObject("Quests").AddComponent<CountingQuests>();
            m.mc.win_screen_quest = win;
            m.mc.quest_controller = quests;
        });
        // No time is stepped here: unlike a mission win, a quest win shows its screen at once.
        quests!.Complete(150);
        Assert.Equal(new[] { 150 }, win!.shown);
    }

    [Fact]
    public void Pause_stops_time_and_hides_the_stick_and_Play_resumes()
    {
        var g = MiniGame.Build(rt);
        g.mc.Pause();
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(g.joystick.Shown);
        Assert.Equal(0f, Input.GetAxis("Vertical"));
        Assert.True(g.player.playerAirMotionAudioSource!.Mute);
        Assert.Contains(log, l => l.Contains("\"ChaPing\""));
        // The argument decides whether the stick comes back; time resumes either way. The
        // air-motion sound stays muted through both calls.
        g.mc.Play(false);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(g.joystick.Shown);
        g.mc.Play(true);
        Assert.True(g.joystick.Shown);
        Assert.True(g.player.playerAirMotionAudioSource.Mute);
    }

    [Fact]
    public void Restart_reloads_the_same_level_unpaused()
    {
        StaticData.MissionLevel = 3;
        var g = MiniGame.Build(rt);
        // Paused first, so a time scale of 0 carried over into the new scene would be caught.
        g.mc.Pause();
        g.mc.Restart();
        Step(1);
        Assert.Equal(1f, Time.TimeScale);
        Assert.NotSame(g, MiniGame.Current);
        Assert.Equal(3, MiniGame.Current.task.set);
        Assert.Equal(3, StaticData.MissionLevel);
    }

    [Fact]
    public void Menu_loads_the_menu()
    {
        var g = MiniGame.Build(rt);
        g.mc.Menu();
        Step(1);
        Assert.Equal("menu", rt.ActiveScene.Name);
    }

    /// <summary>
    /// No unlock key is stored, so these rows show levels opening without one; 4 to 5 is the last
    /// such step.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(4, 5)]
    public void The_first_levels_are_always_open(int from, int to)
    {
        StaticData.MissionLevel = from;
        var g = MiniGame.Build(rt);
        g.mc.NextLevel();
        Step(1);
        Assert.Equal(to, StaticData.MissionLevel);
        Assert.Equal(to, MiniGame.Current.task.set);
        Assert.False(g.unlockBoard.ActiveSelf);
    }

    [Fact]
    public void From_level_five_the_next_level_needs_its_key()
    {
        StaticData.MissionLevel = 5;
        var g = MiniGame.Build(rt);
        g.mc.NextLevel();
        Step(1);
        Assert.Equal(5, StaticData.MissionLevel);
        Assert.True(g.unlockBoard.ActiveSelf);
        // The line ends with the level being left, 5, while the key set below is named after the
        // level being opened, 6.
        Assert.Contains(log, l => l.EndsWith("未解锁5"));
        Assert.Same(g, MiniGame.Current);

        Prefs.SetInt("LevelUnLock6", 1);
        g.mc.NextLevel();
        Step(1);
        Assert.Equal(6, StaticData.MissionLevel);
    }

    /// <summary>
    /// The price is 3000: one gold less buys nothing, costs nothing and shows the toast, while
    /// exactly 3000 is accepted and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(2999, 2999, false, true)]
    [InlineData(3000, 0, true, false)]
    public void Paying_gold_unlocks_the_next_level(int gold, int left, bool unlocked, bool toast)
    {
        StaticData.MissionLevel = 8;
        SceneObject? toastObj = null;
        var g = MiniGame.Build(rt, m =>
        {
            var ad = new SceneObject("Ads").AddComponent<AdManager>();
            toastObj = new SceneObject("Toast", active: false);
            ad.Toast = toastObj;
        });
        StaticData.GoldCurrent = gold;
        g.mc.PayCoin();
        Assert.Equal(left, StaticData.GoldCurrent);
        Assert.Equal(unlocked ? 1 : 0, Prefs.GetInt("LevelUnLock9"));
        Assert.Equal(toast, toastObj!.ActiveSelf);
        if (unlocked) Assert.Equal("0", g.gold.Text);
    }

    [Fact]
    public void LoadLast_plays_the_highest_level()
    {
        var g = MiniGame.Build(rt);
        StaticData.HigestLevel = 9;
        g.mc.LoadLast();
        Step(1);
        Assert.Equal(9, MiniGame.Current.task.set);
    }

    [Fact]
    public void Maintenance_operations()
    {
        // SetPlayerLevel and AddExpirience take their amounts from these controller fields, not
        // from arguments.
        var g = MiniGame.Build(rt, m => { m.mc.PlayerLevel = 12; m.mc.Experience = 5; });
        g.mc.SetPlayerLevel();
        Assert.Equal(12, Prefs.GetInt("PlayerLevel"));
        g.mc.AddExpirience();
        Assert.Equal(5, StaticData.ExpCurrent);
        g.mc.DeletAll();
        Assert.False(Prefs.HasKey("GoldCurrent"));
    }

    [Fact]
    public void The_run_report_carries_player_progress_and_events()
    {
        var g = MiniGame.Build(rt);
        // Feeds two sections of the report: 200 + 5 gold in progress and one kill in events.
        g.spawner.Kill(MiniGame.MakeNpc(reward: 5));
        var r = RunReport.Build(1, 1, 1, 0);
        var player = Assert.IsType<Dictionary<string, int>>(r["player"]);
        Assert.Equal(100, player["health"]);
        Assert.Equal(100, player["maxEnergy"]);
        var progress = Assert.IsType<Dictionary<string, int>>(r["progress"]);
        Assert.Equal(205, progress["gold"]);
        Assert.Equal(1, progress["missionLevel"]);
        var events = Assert.IsType<Dictionary<string, int>>(r["events"]);
        Assert.Equal(1, events["kills"]);
    }
}
