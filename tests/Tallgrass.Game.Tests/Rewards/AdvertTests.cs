/*
 * Checks what adverts pay, either by calling AdManager's callbacks directly, as a host would, or
 * by letting the demo host play a DemoAdCard through its countdown. Ads selects the host, clears
 * the gold and only then creates the manager, so the balance a test reads is the payment alone.
 * RunSeconds carries a card past its countdown, and the log shows how the host dealt with a
 * request.
 */
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game.Tests.Rewards;

public class AdvertTests : GameTest
{
    /// <summary>
    /// The gold is zeroed after StaticData.Init, so whatever balance Init sets up does not reach
    /// the assertions.
    /// </summary>
    AdManager Ads(string host = "desktop")
    {
        Launch.Host = host;
        StaticData.Init();
        StaticData.GoldCurrent = 0;
        return new SceneObject("Ads").AddComponent<AdManager>();
    }

    [Fact]
    public void Six_gold_videos_pay_and_later_ones_are_only_counted()
    {
        var ads = Ads();
        // Index "0" is the gold video. Of nine calls the first six pay, while the stored count
        // goes on to 9.
        for (int i = 0; i < 9; i++) ads.PlayVideoSuccess("0");
        Assert.Equal(6 * AdManager.GoldVideoReward, StaticData.GoldCurrent);
        Assert.Equal(9, Prefs.GetInt(AdManager.VideoCountKey));
        Assert.False(AdManager.GoldVideoOffered);
    }

    /// <summary>
    /// A null key marks an index that must leave nothing behind: a number out of range, a negative
    /// one, or text that is no number.
    /// </summary>
    [Theory]
    [InlineData("12", "LevelUnLock12")]
    [InlineData("1", "LevelUnLock1")]
    [InlineData("999", null)]
    [InlineData("-3", null)]
    [InlineData("../x", null)]
    [InlineData("", null)]
    public void A_video_for_a_level_opens_that_level_and_pays_nothing(string index, string? key)
    {
        var ads = Ads();
        ads.PlayVideoSuccess(index);
        Assert.Equal(0, StaticData.GoldCurrent);
        // TryGetInt tells whether the key exists at all, so even a stored 0 would fail here.
        if (key == null) Assert.False(Prefs.Store.TryGetInt("LevelUnLock" + index, out _));
        else Assert.Equal(1, Prefs.GetInt(key));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1.5")]
    [InlineData("99999999999999")]
    [InlineData(" 7x")]
    public void The_host_number_ignores_text_that_is_no_number(string num)
    {
        var ads = Ads();
        // A valid 3 goes in first, so that ignoring bad text can be told from resetting the number
        // to 0. The long row of nines fails because it does not fit an int.
        ads.GetNumCallback("3");
        ads.GetNumCallback(num);
        Assert.Equal(3, AdManager.adnum);
    }

    [Fact]
    public void The_desktop_host_answers_no_channel_query_and_offers_no_video()
    {
        Ads();
        // A second of running gives a delayed answer time to arrive; adnum staying 0 shows that
        // none did.
        rt.RunSeconds(1f);
        Assert.Equal(0, AdManager.adnum);
        Assert.False(AdManager.GoldVideoOffered);
        AndroidTool.single.Ad2Func();
        Assert.Contains(log, l => l.Contains("\"ChaPing\"") && l.Contains("skipped"));
    }

    [Theory]
    [InlineData(VideoOutcome.Watched, 1000)]
    [InlineData(VideoOutcome.Failed, 0)]
    [InlineData(VideoOutcome.Cancelled, 0)]
    public void A_demo_video_pays_only_when_watched_to_the_end_of_its_countdown(VideoOutcome outcome, int gold)
    {
        var ads = Ads("demo");
        // Only a failure is scripted. With null the card runs normally, and the cancelled case
        // comes from the click on skip further down.
        DemoAdCard.Scripted = outcome == VideoOutcome.Failed ? VideoOutcome.Failed : null;
        Assert.True(AdManager.GoldVideoOffered);
        ads.PlayVideoAD("0");
        var card = rt.PersistentScene.FindFirst<DemoAdCard>()!;
        Assert.True(card.Showing);
        Step(2);
        Assert.StartsWith("Reward in 3", card.countdown.Text);
        if (outcome == VideoOutcome.Cancelled) card.skip.Click();
        // Runs past the countdown in all three cases, so a payment arriving late after a cancel or
        // a failure would be seen.
        rt.RunSeconds(DemoAdCard.VideoSeconds + 2f);
        Assert.Equal(gold, StaticData.GoldCurrent);
        Assert.False(card.Showing);
        Assert.Contains(log, l => l.Contains("demo host: video 0 " + outcome.ToString().ToLowerInvariant()));
    }

    [Fact]
    public void The_demo_interstitial_shows_a_card_that_closes_after_its_countdown()
    {
        Ads("demo");
        AndroidTool.single.Ad2Func();
        var card = rt.PersistentScene.FindFirst<DemoAdCard>()!;
        Assert.True(card.Showing);
        // Click reports whether it was accepted, so false here means the card cannot be closed
        // during its countdown.
        Assert.False(card.close.Click());
        rt.RunSeconds(DemoAdCard.InterstitialSeconds + 0.2f);
        Assert.True(card.close.Click());
        Assert.False(card.Showing);
    }

    [Fact]
    public void The_double_reward_video_pays_the_win_reward_once_more_only_once()
    {
        Ads("demo");
        var o = new SceneObject("Win");
        var win = o.AddComponent<WinScreen>();
        win.Show(200);
        // The count-up has to end first, because the win screen refuses to double a reward that is
        // still counting.
        rt.RunSeconds(win.money_anim_time + 0.2f);
        Assert.Equal(200, StaticData.GoldCurrent);
        AdManager.instance!.VideoDouble();
        rt.RunSeconds(DemoAdCard.VideoSeconds + 0.3f);
        Assert.Equal(400, StaticData.GoldCurrent);
        // Repeats the callback without a new video; the doubling is already spent, so 400 stays.
        AdManager.instance.VideoDoubleCallback();
        Assert.Equal(400, StaticData.GoldCurrent);
    }

    [Fact]
    public void The_bonus_pays_at_once_with_the_toggle_off_and_waits_for_the_video_with_it_on()
    {
        var ads = Ads("demo");
        var panel = new SceneObject("VideoToggllePanel");
        var v = panel.AddComponent<UIVideo>();
        v.button = new SceneObject("Claim", panel.Transform).AddComponent<UiButton>();
        v.togglel = new SceneObject("Toggle", panel.Transform).AddComponent<UiToggle>();
        // The panel's button and toggle are assigned after AddComponent, so a step runs before
        // either is used.
        Step();
        v.togglel.IsOn = true;
        v.button.Click();
        Assert.Equal(0, StaticData.GoldCurrent);
        rt.RunSeconds(DemoAdCard.VideoSeconds + 0.3f);
        Assert.Equal(AdManager.ToggleReward, StaticData.GoldCurrent);
        Assert.False(panel.ActiveSelf);

        // Claiming hid the panel, so it is shown again to try the other route, where the click
        // pays without a video and the two rewards add up.
        panel.SetActive(true);
        v.togglel.IsOn = false;
        v.button.Click();
        Assert.Equal(AdManager.ToggleReward + AdManager.GoldVideoReward, StaticData.GoldCurrent);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_gold_video_in_the_game_shows_on_the_hud_gold_display_and_leaves_the_absent_menu_alone()
    {
        var mc = LoadGame();
        StaticData.GoldCurrent = 500;
        var display = rt.ActiveScene.FindFirst<EarnButton>()!;
        Assert.Same(mc.gold, display.moneyText);
        AdManager.instance!.PlayVideoSuccess("0");
        // The game scene has no menu controller, so paying a gold video must not depend on one.
        Assert.Null(MenuController.instance);
        Seconds(GoldCounter.CountTime + 0.3f);
        Assert.Equal("1500", mc.gold!.Text);

        StaticData.GoldCurrent = 1700; // spent out of the display's sight
        display.Object.SetActive(false);
        display.Object.SetActive(true);
        // No time passes after the display is shown again, so it must take over the stored 1700
        // directly and not count up to it.
        Assert.Equal("1700", mc.gold.Text);
    }
}
