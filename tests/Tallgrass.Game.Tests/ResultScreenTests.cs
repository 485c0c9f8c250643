/*
 * Checks the screens that pay out gold, revive the player and show or raise stats, on the small
 * scene made by MiniGame.Build. BuildWithWin, MakeStats and MakeUpgrades wire the components by
 * hand inside the build callback; the tests then call their methods or click their buttons and let
 * time pass with Seconds. Gold, levels and experience live in the static StaticData, with saved
 * values read back from Prefs. The win screen sums start from the 200 gold the scene begins with.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Ui;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

/// <summary>The win and death screens, the statistics panel and the upgrade screen on the small game scene.</summary>
public class ResultScreenTests : GameTest
{
    /// <summary>
    /// These fields are filled inside the build callback, so they are null until BuildWithWin has
    /// returned.
    /// </summary>
    WinScreen win = null!;
    UiText money = null!;
    UiButton doubleBtn = null!;
    SceneObject nextObj = null!;

    // The appearance: a short clip that raises the count-up event part-way, played on real time.
    static readonly AnimatorDefinition Appear = new AnimatorDefinition("TestWin")
        .State("Idle", new Clip("Idle", 1f))
        .State("WinScreen", new Clip("WinScreen", 0.5f, loop: false).Event(0.25f, nameof(WinScreen.AE_ShowMoney)))
        .DefaultState("Idle");

    /// <summary>
    /// The screen starts inactive, so a test that finds it active knows the game opened it. Without
    /// animated, anim stays unset and the count-up starts without waiting for an event.
    /// </summary>
    MiniGame BuildWithWin(bool animated = false)
    {
        return MiniGame.Build(rt, g =>
        {
            var o = new SceneObject("WinScreen", active: false);
            win = o.AddComponent<WinScreen>();
            money = new SceneObject("Money", o.Transform).AddComponent<UiText>();
            win.money = money;
            win.mainGold = g.gold;
            nextObj = new SceneObject("Next", o.Transform);
            win.NextLevel = nextObj;
            doubleBtn = new SceneObject("Double", o.Transform).AddComponent<UiButton>();
            // The button calls the same method the tests call directly, so clicks and direct calls
            // compete for the same single payment.
            doubleBtn.OnClick.AddListener(win.DoubleReaward);
            win.double_button = doubleBtn;
            if (animated)
            {
                win.anim = o.AddComponent<Animator>();
                win.anim.Definition = Appear;
                // Show sets the time scale to 0, so on scaled time the clip would stand still and
                // its event would never start the count-up.
                win.anim.UnscaledTime = true;
            }
            g.mc.win_screen = win;
        });
    }

    [Fact]
    public void The_reward_counts_up_on_real_time_while_the_game_is_paused_then_is_paid_and_saved()
    {
        var g = BuildWithWin();
        win.Show(250);
        Assert.Equal(0f, Time.TimeScale);
        float gameTime = Time.GameTime;
        Seconds(0.5f);
        int mid = int.Parse(money.Text);
        // Halfway through a count of about one second, 250 should read near 125; the margin of 10
        // leaves room for frame steps.
        Assert.InRange(mid, 115, 135);
        // The gold stays at 200 while the label climbs: the payment comes in one piece at the end,
        // not along with the count.
        Assert.Equal(200, StaticData.GoldCurrent);
        Seconds(0.6f);
        Assert.Equal("250", money.Text);
        Assert.Equal(450, StaticData.GoldCurrent);
        Assert.Equal(450, Prefs.GetInt("GoldCurrent"));
        Assert.Equal("450", g.gold.Text);
        // Over a second has passed for the screen, yet the game clock hasn't moved, which shows
        // that the count doesn't depend on scaled time.
        Assert.Equal(gameTime, Time.GameTime);
        Seconds(1f);
        Assert.Equal(450, StaticData.GoldCurrent); // paid once
    }

    [Fact]
    public void The_count_up_waits_for_the_appearance_event_and_a_repeated_event_pays_once()
    {
        BuildWithWin(animated: true);
        win.Show(100);
        // The event lies at 0.25 seconds, so at 0.2 the count can't have begun. The next 1.3
        // seconds cover the event and the whole count, giving 200 + 100 = 300.
        Seconds(0.2f);
        Assert.Equal("0", money.Text);
        Seconds(1.3f);
        Assert.Equal(300, StaticData.GoldCurrent);
        win.AE_ShowMoney();
        // Long enough for a second count to finish, so a repeated payment would show up in the
        // gold.
        Seconds(1.2f);
        Assert.Equal(300, StaticData.GoldCurrent);
    }

    [Fact]
    public void The_double_reward_is_paid_once_and_only_after_the_count_up()
    {
        BuildWithWin();
        win.Show(250);
        // Pressed while the first reward is still counting, this must do nothing: doubling is open
        // once the base reward has been paid.
        win.DoubleReaward();
        Assert.Equal(200, StaticData.GoldCurrent);
        Assert.False(doubleBtn.Interactable);
        Seconds(1.2f);
        Assert.True(doubleBtn.Interactable);
        doubleBtn.Click();
        doubleBtn.Click();
        win.DoubleReaward();
        // Two clicks and a direct call add one more 250 between them. The label shows both
        // rewards, 500, and the gold is 200 + 250 + 250 = 700.
        Assert.Equal("500", money.Text);
        Assert.Equal(700, StaticData.GoldCurrent);
        Assert.Equal(700, Prefs.GetInt("GoldCurrent"));
    }

    [Fact]
    public void Leaving_before_the_count_up_ends_pays_the_whole_reward_once()
    {
        BuildWithWin();
        win.Show(250);
        Seconds(0.3f);
        // Settle finishes the count at once and pays the full 250, not just the part counted in
        // the first 0.3 seconds.
        win.Settle();
        Assert.Equal("250", money.Text);
        Assert.Equal(450, StaticData.GoldCurrent);
        // Waits past the point where the count would have ended on its own, so a leftover count
        // would be caught paying again.
        Seconds(1.5f);
        win.Settle();
        Assert.Equal(450, StaticData.GoldCurrent);
        Assert.Equal("250", money.Text);
    }

    [Theory]
    [InlineData("desktop", false)]
    [InlineData("demo", true)]
    public void The_double_reward_button_is_shown_only_when_the_host_can_serve_it(string host, bool shown)
    {
        // The host is set before the screen is built and shown, so either step sees the right
        // value.
        Launch.Host = host;
        BuildWithWin();
        win.Show(10);
        Assert.Equal(shown, doubleBtn.Object.ActiveSelf);
    }

    [Fact]
    public void A_double_press_on_next_level_goes_one_level_on_and_a_paid_unlock_is_paid_once()
    {
        StaticData.MissionLevel = 2;
        var g = BuildWithWin();
        g.mc.NextLevel();
        g.mc.NextLevel();
        Assert.Equal(3, StaticData.MissionLevel);
        // Lets the level change go through. The second half then works on MiniGame.Current, not on
        // g, which belongs to the level that was left.
        Step(2);

        StaticData.MissionLevel = 6;
        // Enough gold for two payments of 3000, so the 3500 left shows that the second press was
        // refused and not merely unaffordable.
        StaticData.GoldCurrent = 6500;
        MiniGame.Current.mc.PayCoin();
        MiniGame.Current.mc.PayCoin();
        Assert.Equal(3500, StaticData.GoldCurrent);
        Assert.Equal(1, Prefs.GetInt("LevelUnLock7"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_last_level_has_no_next_level_button(int beforeLast, bool next)
    {
        // Counted back from MaxLevel, so the cases still hold when levels are added: 1 is the
        // level before the last, 0 the last itself.
        StaticData.MissionLevel = Tallgrass.World.Content.LevelsTable.MaxLevel - beforeLast;
        BuildWithWin();
        win.Show(10);
        Assert.Equal(next, nextObj.ActiveSelf);
    }

    [Fact]
    public void The_mission_win_shows_the_screen_after_its_delay()
    {
        var g = BuildWithWin();
        g.task.reward = 80;
        g.task.Win();
        // Together with the next wait this brackets the delay between 1.4 and 1.6 seconds. The
        // final 1.2 seconds leave time for the count, after which 200 + 80 is in the account.
        Seconds(1.4f);
        Assert.False(win.Object.ActiveSelf);
        Seconds(0.2f);
        Assert.True(win.Object.ActiveSelf);
        Seconds(1.2f);
        Assert.Equal(280, StaticData.GoldCurrent);
    }

    [Fact]
    public void A_win_near_the_gold_limit_stops_at_it_and_so_does_the_double_reward()
    {
        // The pay and the double reward once added with a plain +=, which wrapped to a negative and was saved as 0.
        var g = BuildWithWin();
        // This is 47 below int.MaxValue, so a reward of 80 would pass the limit by 33.
        StaticData.GoldCurrent = 2_147_483_600;
        g.task.reward = 80;
        g.task.Win();
        Seconds(3f);
        Assert.Equal(int.MaxValue, StaticData.GoldCurrent);
        win.DoubleReaward();
        Assert.Equal(int.MaxValue, StaticData.GoldCurrent);
        Assert.Equal(int.MaxValue, Prefs.GetInt("GoldCurrent"));
        // The label still shows the full doubled reward, 2 * 80, although the gold stopped at the
        // limit.
        Assert.Equal("160", money.Text);
    }

    [Fact]
    public void The_death_screen_revives_once_however_often_it_came_up()
    {
        UiButton revive = null!;
        var g = MiniGame.Build(rt, g =>
        {
            var dead = g.deadScreen.AddComponent<DeadScreen>();
            revive = new SceneObject("Revive", g.deadScreen.Transform).AddComponent<UiButton>();
            dead.replatButton = revive;
        });
        // The second round shows that opening the screen again doesn't stack another click
        // handler: one click must still give one revival.
        for (int i = 0; i < 2; i++)
        {
            // Death is called directly, so the health is emptied by hand. Otherwise the full
            // health checked at the end would prove nothing about the revival.
            g.player.stats[StatType.health] = 0;
            g.player.Death();
            Assert.True(g.deadScreen.ActiveSelf);
            Assert.Equal(0f, Time.TimeScale);
            // The revival count is static and carries over between rounds, so it is compared with
            // its value just before the click.
            int before = GameEvents.revivals;
            revive.Click();
            Assert.Equal(before + 1, GameEvents.revivals);
            Assert.False(g.deadScreen.ActiveSelf);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(g.player.stats.GetMaxValue(StatType.health), g.player.stats[StatType.health]);
        }
    }

    sealed class Stats
    {
        public StatisticBox box = null!;
        public UiText level = null!, health = null!, info = null!;
        public SceneObject[] herd = null!, breed = null!;
        public SceneObject noHerd = null!, noBreed = null!;
        public UiRect herdParent = null!;
        public UiSlider exp = null!;
    }

    /// <summary>
    /// Builds the panel switched off, so that a test can set the player's values first and have
    /// them read when the panel is opened or Show is called.
    /// </summary>
    static Stats MakeStats(SceneObject parent)
    {
        var s = new Stats();
        var o = new SceneObject("Statistics", parent.Transform, active: false);
        s.box = o.AddComponent<StatisticBox>();
        UiText T(string n) => new SceneObject(n, o.Transform).AddComponent<UiText>();
        s.box.level = s.level = T("Level");
        s.box.health = s.health = T("Health");
        s.box.hunger = T("Hunger");
        s.box.energy = T("Energy");
        s.box.attack = T("Attack");
        s.box.armor = T("Armor");
        s.box.regenHp = T("Regen");
        s.box.InfoLevlText = s.info = T("Info");
        s.box.ExpSlider = s.exp = new SceneObject("Exp", o.Transform).AddComponent<UiSlider>();
        var hp = new SceneObject("Herd", o.Transform);
        s.box.herd_parent = s.herdParent = hp.AddComponent<UiRect>();
        // Gives the herd row a height with no width: the test expects opening the panel to set the
        // width and leave the 80 alone.
        s.herdParent.SizeDelta = new Vector2(0f, 80f);
        s.herd = Enumerable.Range(0, 4).Select(i => new SceneObject("Ally " + i, hp.Transform, active: false)).ToArray();
        s.breed = Enumerable.Range(0, 3).Select(i => new SceneObject("Young " + i, o.Transform, active: false)).ToArray();
        s.box.herd = s.herd;
        s.box.breed = s.breed;
        // The two messages start out opposite to what two allies and no young call for, so the
        // test passes just when the panel really switches both.
        s.box.message_herd = s.noHerd = new SceneObject("No herd", o.Transform);
        s.box.message_breed = s.noBreed = new SceneObject("No young", o.Transform, active: false);
        return s;
    }

    [Fact]
    public void The_statistics_show_two_allies_no_young_and_the_experience_to_the_next_level()
    {
        Stats s = null!;
        MiniGame.Build(rt, g => s = MakeStats(g.deadScreen.Transform.Parent!.Object));
        StaticData.ally_info.Init(2, 0);
        StaticData.PlayerLevel = 3;
        StaticData.ExpCurrent = 150;
        s.box.Object.SetActive(true);
        // Two allies widen the row from 0 to 200.
        Assert.Equal(new Vector2(200f, 80f), s.herdParent.SizeDelta);
        Assert.Equal(new[] { true, true, false, false }, s.herd.Select(h => h.ActiveSelf));
        Assert.False(s.noHerd.ActiveSelf);
        Assert.True(s.noBreed.ActiveSelf);
        Assert.Equal("3", s.level.Text);
        Assert.Equal("100", s.health.Text);
        Assert.Equal("Level: 3  XP: 150/300", s.info.Text);
        // 150 of the 300 needed fills half the bar; the last argument is the number of decimals
        // compared.
        Assert.Equal(0.5f, s.exp.Value, 3);
    }

    /// <summary>
    /// From level 6 on each level adds 50: 650 + 4 * 50 = 850 at level 10. Level 5 needs 500, which
    /// lies off that line, so the first two cases guard the change from one rule to the other.
    /// </summary>
    [Theory]
    [InlineData(5, 500)]
    [InlineData(6, 650)]
    [InlineData(10, 850)]
    public void Past_the_table_the_needed_experience_grows_by_fifty(int level, int needed)
    {
        Stats s = null!;
        MiniGame.Build(rt, g => s = MakeStats(g.deadScreen.Transform.Parent!.Object));
        StaticData.PlayerLevel = level;
        StaticData.ExpCurrent = 10;
        // Must be set before Show, which writes the text in the current language.
        GameSession.Current.Language = "zh-CN";
        s.box.Show();
        Assert.Equal($"等级: {level} 经验: 10/{needed}", s.info.Text);
    }

    /// <summary>
    /// Keeps the parts of each row under its StatType, the same value that is cast to int for
    /// IncreaseStat.
    /// </summary>
    sealed class Upgrades
    {
        public UpgradeBox box = null!;
        public Dictionary<StatType, (UpgradeItem item, UiText price, UiText text, SceneObject button)> rows = new();
        public UiText gold = null!;
        public UiImage crit = null!;
    }

    /// <summary>
    /// stats may be null, in which case the upgrade screen has to work without a statistics panel
    /// to refresh.
    /// </summary>
    static Upgrades MakeUpgrades(MiniGame g, StatisticBox? stats)
    {
        var u = new Upgrades();
        var o = new SceneObject("Upgrades", g.deadScreen.Transform.Parent!, active: false);
        var box = o.AddComponent<UpgradeBox>();
        u.box = box;
        foreach (StatType t in Enum.GetValues<StatType>())
        {
            var row = new SceneObject(t.ToString(), o.Transform);
            var item = row.AddComponent<UpgradeItem>();
            item.price_label = new SceneObject("Price", row.Transform).AddComponent<UiText>();
            item.UpgradeText = new SceneObject("Plus", row.Transform).AddComponent<UiText>();
            item.button = new SceneObject("Buy", row.Transform);
            item.slider = row.AddComponent<UiSlider>();
            u.rows[t] = (item, item.price_label, item.UpgradeText, item.button);
            // Ties each row to the box's field for that stat. A new StatType without a case here
            // would get a row that the box doesn't know.
            switch (t)
            {
                case StatType.health: box.health = item; break;
                case StatType.hunger: box.hunger = item; break;
                case StatType.energy: box.energy = item; break;
                case StatType.damage: box.damage = item; break;
                case StatType.armor: box.armor = item; break;
                case StatType.regenHp: box.regenHp = item; break;
            }
        }
        box.gold = u.gold = new SceneObject("Gold", o.Transform).AddComponent<UiText>();
        // The box has a gold label of its own besides the game's main one, and a purchase has to
        // update both.
        box.mainGold = g.gold;
        box.crit = u.crit = new SceneObject("Crit", o.Transform).AddComponent<UiImage>();
        box.statisticBox = stats;
        return u;
    }

    [Fact]
    public void Buying_health_costs_its_price_and_raises_the_living_animal_and_the_statistics_at_once()
    {
        Upgrades u = null!;
        Stats s = null!;
        var g = MiniGame.Build(rt, g =>
        {
            s = MakeStats(g.deadScreen.Transform.Parent!.Object);
            u = MakeUpgrades(g, s.box);
        });
        StaticData.GoldCurrent = 250;
        // Both panels are open before the purchase, so the new health text can only come from the
        // purchase refreshing them.
        s.box.Object.SetActive(true);
        u.box.Object.SetActive(true);
        Assert.Equal("200", u.rows[StatType.health].price.Text);
        u.box.IncreaseStat((int)StatType.health);
        Assert.Equal(50, StaticData.GoldCurrent);
        Assert.Equal(50, Prefs.GetInt("GoldCurrent"));
        Assert.Equal(2, Prefs.GetInt("HealthLevel"));
        Assert.Equal("50", u.gold.Text);
        Assert.Equal("50", g.gold.Text);
        // Health is now at level 2, and the next step costs 200 * 2.
        Assert.Equal("400", u.rows[StatType.health].price.Text);
        Assert.Equal("+10", u.rows[StatType.health].text.Text);
        Assert.Equal(110, g.player.stats.GetMaxValue(StatType.health));
        // The current health rises with the maximum, from 100 to 110, so the living animal isn't
        // left 10 short after buying.
        Assert.Equal(110, g.player.stats[StatType.health]);
        Assert.Equal("110", s.health.Text);

        u.box.IncreaseStat((int)StatType.hunger); // 50 < 200: ignored
        Assert.Equal(50, StaticData.GoldCurrent);
        Assert.Equal(1, StaticData.StatLevels[StatType.hunger]);
    }

    [Fact]
    public void One_gold_short_of_the_price_changes_nothing()
    {
        Upgrades u = null!;
        MiniGame.Build(rt, g => u = MakeUpgrades(g, null));
        StaticData.GoldCurrent = 199;
        u.box.Object.SetActive(true);
        u.box.IncreaseStat((int)StatType.energy);
        u.box.IncreaseStat(99); // not a stat
        Assert.Equal(199, StaticData.GoldCurrent);
        // Neither the unaffordable purchase nor the unknown stat number may throw or move a level
        // from its starting 1.
        Assert.All(StaticData.StatLevels.Values, l => Assert.Equal(1, l));
    }

    [Fact]
    public void A_stat_climbs_to_eleven_through_the_price_table_and_then_reads_maximum()
    {
        Upgrades u = null!;
        var g = MiniGame.Build(rt, g => u = MakeUpgrades(g, null));
        // The ten steps cost 200 * (1 + 2 + ... + 10) = 11000, so gold never runs short and the
        // stop at level 11 comes from the maximum alone.
        StaticData.GoldCurrent = 100000;
        u.box.Object.SetActive(true);
        var row = u.rows[StatType.damage];
        int gold = 100000;
        for (int level = 1; level <= 10; level++)
        {
            Assert.Equal((200 * level).ToString(), row.price.Text);
            Assert.True(row.button.ActiveSelf);
            Assert.Equal("+2", row.text.Text);
            u.box.IncreaseStat((int)StatType.damage);
            gold -= 200 * level;
            Assert.Equal(gold, StaticData.GoldCurrent);
        }
        Assert.Equal(11, StaticData.StatLevels[StatType.damage]);
        Assert.False(row.button.ActiveSelf);
        Assert.Equal("Max", row.text.Text);
        // The price label still follows the level, 200 * 11, even though the button is hidden.
        Assert.Equal("2200", row.price.Text);
        // Ten raises of 2 add 20, which fits a starting damage of 15.
        Assert.Equal(35, g.player.stats.GetMaxValue(StatType.damage));
        Assert.Equal(1f, row.item.slider!.NormalizedValue);

        // With 89000 gold left the price could be paid, so it is the maximum that refuses this
        // purchase, and no gold is taken for it.
        u.box.IncreaseStat((int)StatType.damage);
        Assert.Equal(11, StaticData.StatLevels[StatType.damage]);
        Assert.Equal(gold, StaticData.GoldCurrent);
    }

    /// <summary>
    /// The two cases sit on either side of the border: level 20 is still locked and 21 is the first
    /// that opens.
    /// </summary>
    [Theory]
    [InlineData(20, "crit_locked")]
    [InlineData(21, "crit_unlocked")]
    public void The_critical_indicator_opens_past_player_level_twenty(int playerLevel, string sprite)
    {
        Upgrades u = null!;
        MiniGame.Build(rt, g => u = MakeUpgrades(g, null));
        StaticData.PlayerLevel = playerLevel;
        u.box.Show();
        Assert.Equal(sprite, u.crit.Sprite);
    }
}
