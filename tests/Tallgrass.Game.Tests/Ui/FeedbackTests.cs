/*
 * Checks what the game tells the player: menu and shop answers, the win screen, hints, prompts,
 * and the markers that lead to a goal. FeedbackTests prepares saved values or live stats, acts as
 * a player would, and compares the exact texts shown. GuidanceTests sets the guidance level before
 * loading, because the level is expected to start with it, and follows the target through arrow,
 * radar and screen edge. Settings and saved progress are static, so tests that change the settings
 * put the defaults back afterwards.
 */
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using Tallgrass.World;

namespace Tallgrass.Game.Tests.Ui;

/// <summary>Every press answers: a locked level says what opens it, a purchase too dear says so, the win says what came and what is next.</summary>
public sealed class FeedbackTests : GameTest
{
    MenuController Menu(int highest, int gold)
    {
        // The values go into Prefs before Reset and Init, so that StaticData loads them afresh,
        // and the menu is loaded last, so that its buttons are built from them.
        Prefs.SetInt("GoldCurrent", gold);
        Prefs.SetInt("HigestLevel", highest);
        StaticData.Reset();
        StaticData.Init();
        rt.Scenes.LoadNow(WorldScenes.Menu);
        Step(3);
        return MenuController.instance!;
    }

    /// <summary>
    /// A missing toast, or one without a text, gives an empty string, so the comparison fails with
    /// a readable difference and not with a null reference.
    /// </summary>
    static string ToastText(SceneObject? toast) => toast?.GetComponentInChildren<UiText>(includeInactive: true)?.Text ?? "";

    /// <summary>
    /// With only level 1 open, focusing a button is enough to show its goal and what opens it,
    /// while the price board waits for a press. Level 3 is index 2 and level 7 is index 6.
    /// </summary>
    [Fact]
    public void A_locked_level_takes_the_keys_tells_its_goal_and_what_opens_it_and_a_press_brings_the_price()
    {
        var mc = Menu(highest: 1, gold: 200);
        var three = mc.lvl_buttons[2];
        UiInput.Focus(three.btn);
        Step(2);
        Assert.Contains("Level 3 · day · Eat 2 meals", mc.level_info!.Text);
        Assert.Contains("Finish level 2 to open it", mc.level_info.Text);
        var seven = mc.lvl_buttons[6];
        UiInput.Focus(seven.btn);
        Step(2);
        Assert.Contains("timed", mc.level_info.Text);
        Assert.Contains("or unlock it for 3000 gold", mc.level_info.Text);
        Assert.Equal("timed", seven.kindText!.Text);

        // A locked button must still accept the click, since the click is what brings up the
        // board.
        Assert.True(seven.btn!.Click());
        Step(2);
        Assert.True(mc.UnLockBoard!.ActiveSelf);
        var board = mc.UnLockBoard.GetComponent<UnlockBoard>()!;
        Assert.Equal("Level 7 is locked", board.title!.Text);
        Assert.Equal("Finish level 6 to open it, or unlock it for 3000 gold. You have 200 gold.", board.price!.Text);

        // Too little gold: the notice says how much, the low "no" sounds, nothing is spent.
        log.Clear();
        board.pay!.Click();
        Assert.True(AdManager.instance!.Toast!.ActiveSelf);
        Assert.Equal("Not enough gold: 3000 needed, you have 200", ToastText(AdManager.instance.Toast));
        Assert.Contains(log, l => l.Contains("refused: Not enough gold"));
        Assert.Equal(200, StaticData.GoldCurrent);
    }

    [Fact]
    public void An_upgrade_too_dear_reads_what_is_missing_and_a_press_says_so()
    {
        var mc = LoadGame(2);
        // Set before Init, which writes the missing amount into the label. At a price of 100, for
        // example, it would read 65.
        StaticData.GoldCurrent = 35;
        var box = rt.ActiveScene.FindFirst<UpgradeBox>(includeInactive: true)!;
        box.Init();
        var attack = box.damage!;
        int price = StaticData.GetUpgradePrice(StatType.damage);
        Assert.Equal(NumberTexts.Of("Need ", price - 35), attack.buy_label!.Text);
        // Calls the purchase itself. It must refuse by its own check, leaving both the stat level
        // and the gold as they were.
        box.IncreaseStat((int)StatType.damage);
        Assert.Equal($"Not enough gold: {price} needed, you have 35", box.note!.Text);
        Assert.Equal(1, StaticData.StatLevels[StatType.damage]);
        Assert.Equal(35, StaticData.GoldCurrent);
        _ = mc;
    }

    [Fact]
    public void The_win_tells_the_time_kills_and_meals_and_the_next_levels_goal()
    {
        var mc = LoadGame(2);
        Step(2);
        // Added to the running counts, so the summary below also shows that the level began with
        // none.
        GameEvents.kills += 3;
        GameEvents.eaten += 1;
        mc.win_screen!.Show(120);
        // Any time under ten seconds passes, since only a few steps have been played.
        Assert.Matches(@"^Time 0:0\d · Kills: 3 · Meals: 1$", mc.win_screen.summary!.Text);
        Assert.StartsWith("Next: Level 3 · day · Eat 2 meals", mc.win_screen.next_goal!.Text);
        Assert.Contains("Finish level 2 to open it", mc.win_screen.next_goal.Text);   // level 3 is not reached yet
    }

    [Fact]
    public void An_empty_food_bar_raises_its_alarm_at_once_and_says_once_what_starving_does()
    {
        var mc = LoadGame(2);
        // HintsShown is a set of bits, one for each hint. Setting all but this one marks the
        // others as given, so none of them can take its place on screen.
        StaticData.HintsShown = FirstTimeHints.All & ~(int)FirstTimeHints.Hint.Starving;
        Step(3);
        var tip = rt.ActiveScene.FindFirst<FirstTimeHints>()!;
        var p = mc.player!;
        p.stats[StatType.hunger] = 1;
        // One point is left, so a single hunger tick empties the bar; the extra half second gives
        // the alarm and the hint time to appear.
        Seconds(p.hunger_consume_time + 0.5f);
        Assert.Equal(0, p.stats[StatType.hunger]);
        Assert.True(p.hunger_indicator!.Panic, "the bar's alarm is on as it empties");
        Assert.Equal(FirstTimeHints.Hint.Starving, tip.showing);
        Assert.StartsWith("Starving:", tip.line!.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Low_energy_is_explained_once_unless_hints_are_off(bool hints)
    {
        // Works on a copy, so the shared settings object is not altered, and the copy is in place
        // before the level loads.
        var settings = GameSettings.Current.Clone();
        settings.Set(GameSettings.Hints, hints);
        GameSettings.Current = settings;
        try
        {
            var mc = LoadGame(2);
            // The giver by the start would come first: every other hint is given already.
            StaticData.HintsShown = FirstTimeHints.All & ~(int)FirstTimeHints.Hint.LowEnergy;
            Step(3);
            var tip = rt.ActiveScene.FindFirst<FirstTimeHints>()!;
            mc.player!.stats[StatType.energy] = 10;
            Seconds(0.5f);
            Assert.Equal(hints ? FirstTimeHints.Hint.LowEnergy : FirstTimeHints.Hint.None, tip.showing);
            // Leaving here still runs the finally block, so the settings are restored in this case
            // too.
            if (!hints) return;
            Assert.Equal("Too tired to bite: drink, eat or sleep (energy under 16 never comes back by itself)", tip.line!.Text);
            Seconds(tip.show_seconds + 1f);
            Assert.Equal(FirstTimeHints.Hint.None, tip.showing);   // once: still tired, but said
            // The bit is also written to Prefs, which is what keeps the hint from coming back in a
            // later session.
            Assert.Equal((int)FirstTimeHints.Hint.LowEnergy, Prefs.GetInt("HintsShown") & (int)FirstTimeHints.Hint.LowEnergy);
        }
        finally { GameSettings.Current = GameSettings.Table.Defaults(); }
    }

    /// <summary>
    /// The level is loaded without its animals, so there is nothing in reach to bite or to drag.
    /// </summary>
    [Fact]
    public void Grab_and_attack_are_prompted_only_when_they_can_act()
    {
        LoadGame(2);
        Step(3);
        var prompts = rt.ActiveScene.FindFirst<ActionPrompts>()!;
        var shown = prompts.Visible.Select(v => v.Action).ToList();
        Assert.DoesNotContain("Grab", shown);
        Assert.DoesNotContain("Attack", shown);
    }
}

/// <summary>The way to the mission and the quests, on every level, as far as the guidance setting says; the sense key.</summary>
public sealed class GuidanceTests : GameTest
{
    /// <summary>
    /// Has to be called before LoadGame, so that the level starts under the chosen setting.
    /// </summary>
    static void Guidance(Game.Guidance g)
    {
        var s = GameSettings.Current.Clone();
        s.Set(GameSettings.Guide, g);
        GameSettings.Current = s;
    }

    /// <summary>
    /// Runs after each case, even a failed one, so a guidance level cannot leak into other tests.
    /// </summary>
    public override void Dispose()
    {
        GameSettings.Current = GameSettings.Table.Defaults();
        base.Dispose();
    }

    // guidance, arrow, radar marker, edge marker
    [Theory]
    [InlineData(Game.Guidance.Full, true, true, true)]
    [InlineData(Game.Guidance.RadarOnly, false, true, false)]
    [InlineData(Game.Guidance.Off, false, false, false)]
    public void A_hunt_without_a_zone_is_shown_the_way_to_its_nearest_animal_as_the_setting_says(Game.Guidance g, bool arrow, bool radar, bool edge)
    {
        Guidance(g);
        var mc = LoadGame(2, animals: true);
        // Gives the task controller time to pick its target and the markers time to follow.
        Seconds(1.5f);
        var tc = mc.task_controller!;
        if (g != Game.Guidance.Off)
        {
            var boar = Assert.IsType<NPCBehaviour>(tc.GuideTarget!.Object.GetComponent<NPCBehaviour>());
            Assert.Contains("Boar", boar.task_key);
        }
        else Assert.Null(tc.GuideTarget);
        Assert.Equal(arrow, tc.arrow!.Object.ActiveSelf);
        Assert.Equal(radar, mc.radar!.markers!.Find("Mission")!.rect!.Object.ActiveSelf);
        var guide = rt.ActiveScene.FindFirst<GuideMarkers>()!;
        Assert.Equal(edge, guide.markers[0].rect!.Object.ActiveSelf);
        if (edge) Assert.EndsWith(" m", guide.markers[0].distance!.Text);
    }

    /// <summary>
    /// Positions are fractions of the screen with y going up. A margin of 0.06 and a top band of
    /// 0.3 leave x from 0.06 to 0.94 and y from 0.06 to 0.7.
    /// </summary>
    [Theory]
    // In view: where it is; up in the HUD's band (a far target on the horizon), straight below the band.
    [InlineData(0.3f, 0.6f, false, 0.3f, 0.6f)]
    [InlineData(0.3f, 0.8f, false, 0.3f, 0.7f)]
    // Out of view above: on its way from the middle, kept below the top band, not under the bars or the mission box.
    [InlineData(0.1f, 1.6f, false, 0.4273f, 0.7f)]
    [InlineData(0.5f, 3f, false, 0.5f, 0.7f)]
    // Out to the side or below: at the edge's usual margin.
    [InlineData(1.5f, 0.5f, false, 0.94f, 0.5f)]
    [InlineData(0.5f, -2f, false, 0.5f, 0.06f)]
    // Behind, dead centre: at the bottom edge; behind and up: mirrored, so at the bottom.
    [InlineData(0.5f, 0.5f, true, 0.5f, 0.06f)]
    [InlineData(0.5f, 0.9f, true, 0.5f, 0.06f)]
    public void An_edge_marker_keeps_clear_of_the_hud_band_at_the_top(float x, float y, bool behind, float wantX, float wantY)
    {
        // For (0.1, 1.6) the line from the middle runs by (-0.4, 1.1). It meets y = 0.7 after 0.2
        // / 1.1 ≈ 0.18 of its length, so x is 0.5 - 0.0727 = 0.4273. A target behind at (0.5, 0.9)
        // is mirrored to (0.5, 0.1) and then pushed on to the bottom margin.
        var at = GuideMarkers.OnScreen(x, y, behind, 0.06f, 0.3f);
        Assert.Equal(wantX, at.X, 3);
        Assert.Equal(wantY, at.Y, 3);
    }

    [Fact]
    public void A_carry_shows_the_body_first_and_the_base_once_it_is_carried()
    {
        var mc = LoadGame(5, animals: true);
        Seconds(1.5f);
        var tc = mc.task_controller!;
        Assert.StartsWith("Zebra carcass", tc.GuideTarget!.Object.Name);
        // Sets the flag directly, so the test needs no walk to the carcass. From then on the
        // target must be the task controller's own place.
        mc.player!.grabing = true;
        Seconds(0.6f);
        Assert.Same(tc.Transform, tc.GuideTarget);
    }

    [Fact]
    public void The_sense_lights_up_for_a_few_seconds_then_cools_down_and_says_so()
    {
        LoadGame(2);
        Step(3);
        var guide = rt.ActiveScene.FindFirst<GuideMarkers>()!;
        guide.Sense();
        Assert.True(guide.Sensing);
        // Just past the end of the sense but still inside its cooldown, so the next call must be
        // refused.
        Seconds(GuideMarkers.SenseSeconds + 0.2f);
        Assert.False(guide.Sensing);
        // Emptied so that the refusal found below can only come from the second call.
        log.Clear();
        guide.Sense();
        Assert.False(guide.Sensing);
        Assert.Contains(log, l => l.Contains("refused: You can sense again in"));
    }
}
