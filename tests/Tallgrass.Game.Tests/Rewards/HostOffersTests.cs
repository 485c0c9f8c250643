/*
 * Loads the real menu as it looks on a desktop, demo or demo-channel host and checks which pages
 * and rewards are offered, what they pay and where the keyboard focus goes. Each test starts with
 * Menu, which sets the static host and gold before the scene is built, then works the buttons by
 * name and steps frames so the result can settle. Adverts, videos and host pages appear on one
 * card in the persistent scene, so Card stays reachable after a menu load. Gold is read from
 * StaticData, which is what the rewards change.
 */
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;
using Tallgrass.World;
using Tallgrass.World.Screens;

namespace Tallgrass.Game.Tests.Rewards;

/// <summary>The real menu on each host: what only a host can serve shows only where it can.</summary>
public class HostOffersTests : GameTest
{
    Scene Menu(string host, int gold = 0)
    {
        // Host and gold must be in place before the load, because the scene is built from them.
        // Reset and Init come after the preference is written, so StaticData takes up the gold
        // given here and nothing an earlier test left in it.
        Launch.Host = host;
        Prefs.SetInt("GoldCurrent", gold);
        StaticData.Reset();
        StaticData.Init();
        GameComposer.WithAnimals = false;
        rt.Scenes.LoadNow(WorldScenes.Menu);
        // The demo host's opening advert is not what these tests look at.
        rt.PersistentScene.FindFirst<DemoAdCard>()?.Object.SetActive(false);
        Step(2);
        return rt.ActiveScene;
    }

    public override void Dispose()
    {
        // Menu switches the animals off in a static that outlives the test, so it is put back for
        // the tests that follow.
        GameComposer.WithAnimals = true;
        base.Dispose();
    }

    /// <summary>
    /// Inactive buttons are searched too, so a hidden offer can be asked about. A name that no
    /// button has throws instead of counting as hidden.
    /// </summary>
    static SceneObject Get(Scene s, string name) =>
        s.FindAll<UiButton>(includeInactive: true).First(b => b.Object.Name == name).Object;

    /// <summary>
    /// Uses the state in the hierarchy, so a button under a switched-off parent counts as not shown
    /// even if its own flag is on.
    /// </summary>
    static bool Shown(Scene s, string name) => Get(s, name).ActiveInHierarchy;

    /// <summary>
    /// Inactive cards are included because Menu switches the card's object off.
    /// </summary>
    DemoAdCard Card => rt.PersistentScene.FindFirst<DemoAdCard>(includeInactive: true)!;

    [Theory]
    [InlineData("desktop", false, false, false)]
    [InlineData("demo", true, true, true)]
    [InlineData("demo-channel", false, true, true)]
    public void Host_pages_and_video_offers_show_only_where_the_host_serves_them(string host, bool more, bool kefu, bool yinsi)
    {
        var s = Menu(host);
        rt.RunSeconds(DemoHostActivity.Delay + 0.2f); // the channel answer may hide the more-games page
        Assert.Equal((more, kefu, yinsi), (Shown(s, "MoreGame"), Shown(s, "KeFu"), Shown(s, "YinSI")));
        bool videos = host != "desktop";
        Assert.Equal((videos, videos), (Shown(s, "Gold bonus"), Shown(s, "Gold video")));

        // Opens each page the host serves and closes it again before the next, as they share one
        // card. On desktop all three are skipped, and only the visibility checks above apply.
        foreach (var (page, shown) in new[] { ("MoreGame", more), ("KeFu", kefu), ("YinSI", yinsi) })
        {
            if (!shown) continue;
            Assert.True(Get(s, page).GetComponent<UiButton>()!.Click());
            Assert.True(Card.Showing);
            Assert.Equal(Texts.T(DemoHostActivity.Pages[page]) + " (demo host)", Card.title.Text);
            Assert.Contains(log, l => l.Contains($"demo host: page {page} opened"));
            Assert.True(Card.close.Click());
            Assert.False(Card.Showing);
        }
    }

    [Fact]
    public void The_gold_display_shows_the_gold_afresh_when_shown_and_answers_no_click()
    {
        var s = Menu("desktop", gold: 350);
        var earn = s.FindFirst<EarnButton>()!;
        Assert.Equal("350", earn.moneyText!.Text);
        // The new amount is set behind the display's back; switching the menu off and on is what
        // makes it read the gold again.
        StaticData.GoldCurrent = 4321;
        var menu = s.Find("Menu")!;
        menu.SetActive(false);
        menu.SetActive(true);
        Assert.Equal("4321", earn.moneyText.Text);
        Assert.False(earn.earnButton!.Click());
    }

    [Fact]
    public void The_bonus_pays_1000_without_the_video_then_is_not_offered_again_this_run()
    {
        var s = Menu("demo");
        var bonus = s.FindFirst<UIVideo>(includeInactive: true)!;
        Get(s, "Gold bonus").GetComponent<UiButton>()!.Click();
        Step();
        Assert.True(bonus.Object.ActiveSelf);
        Assert.Equal("VideoToggllePanel", bonus.Object.Name);
        Assert.True(bonus.togglel!.IsOn);
        // With the toggle off the claim needs no video. Gold began at 0, so the balance afterwards
        // is exactly the reward.
        bonus.togglel.IsOn = false;
        Assert.Equal("Claim 1000", bonus.button!.Object.GetComponentInChildren<UiText>()!.Text);
        bonus.button.Click();
        Step();
        Assert.Equal(AdManager.GoldVideoReward, StaticData.GoldCurrent);
        Assert.False(bonus.Object.ActiveSelf);
        Assert.False(Shown(s, "Gold bonus"));

        // The scene is loaded directly, not through Menu, because Menu would reset StaticData and
        // with it the run being tested.
        rt.Scenes.LoadNow(WorldScenes.Menu); // back to the menu later in the same run
        Step(2);
        Assert.False(Shown(rt.ActiveScene, "Gold bonus"));
    }

    [Fact]
    public void The_video_bonus_pays_3000_only_once_the_video_is_watched_and_later_pays_nothing()
    {
        var s = Menu("demo");
        var bonus = s.FindFirst<UIVideo>(includeInactive: true)!;
        var open = Get(s, "Gold bonus").GetComponent<UiButton>()!;

        // Declining with Later closes the card but uses nothing up: the offer stays on the menu
        // and can be opened again below.
        open.Click();
        s.FindAll<UiButton>().First(b => b.Object.Name == "Later").Click();
        Assert.False(bonus.Object.ActiveSelf);
        Assert.True(Shown(s, "Gold bonus"));

        open.Click();
        Step();
        // Scripts a failure for the first video only. The card must stay open with nothing paid,
        // and the next click, with no outcome scripted, must run a video that pays.
        DemoAdCard.Scripted = VideoOutcome.Failed;
        bonus.button!.Click();
        rt.RunSeconds(DemoAdCard.VideoSeconds + 2f);
        Assert.Equal(0, StaticData.GoldCurrent);
        Assert.True(bonus.Object.ActiveSelf);

        bonus.button.Click();
        // Still 0 straight after the click: the reward comes when the video has run its length,
        // not when it starts.
        Assert.Equal(0, StaticData.GoldCurrent);
        rt.RunSeconds(DemoAdCard.VideoSeconds + 0.3f);
        Assert.Equal(AdManager.ToggleReward, StaticData.GoldCurrent);
        Assert.Equal(AdManager.ToggleReward.ToString(), s.FindFirst<EarnButton>()!.moneyText!.Text);
        Assert.False(bonus.Object.ActiveSelf);
        Assert.False(Shown(s, "Gold bonus"));
    }

    [Fact]
    public void On_the_demo_host_the_arrows_reach_every_menu_button_from_every_other_and_every_bonus_control()
    {
        var s = Menu("demo");
        s.FindFirst<URLButton>(includeInactive: true)!.Object.SetActive(true); // the store links too
        Step(2);
        var names = ArrowsConnect(s);
        Assert.Contains("Gold bonus", names);
        Assert.Contains("YinSI", names);
        Assert.Contains("Rate", names);

        Get(s, "Gold bonus").GetComponent<UiButton>()!.Click();
        Step(2);
        // Opening the bonus card must move the focus onto Claim by itself, or the arrows would
        // start from a button underneath.
        Assert.Equal("Claim", Assert.IsType<UiButton>(UiInput.Focused).Object.Name);
        // The exact list also proves that no menu button under the card can take the focus while
        // it is open.
        Assert.Equal(["Claim", "Later", "Toggle"], ArrowsConnect(s).Order());
    }

    [Fact]
    public void Esc_leaves_a_host_page_and_the_bonus_card_and_pays_nothing()
    {
        var keys = new ScriptedInput();
        Input.Install(rt, keys);
        Input.RemoveAxisFeed(stick);
        var s = Menu("demo");
        // Presses Esc for one frame and then releases it, so the second use in this test counts as
        // a new press and not as a key still held.
        void Esc()
        {
            keys.SetKey(Key.Escape);
            Step(1);
            keys.SetKey(Key.Escape, false);
            Step(2);
        }

        Get(s, "KeFu").GetComponent<UiButton>()!.Click();
        Step(2);
        Assert.True(Card.Showing);
        Esc();
        Assert.False(Card.Showing);

        Get(s, "Gold bonus").GetComponent<UiButton>()!.Click();
        Step(2);
        Assert.True(s.FindFirst<UIVideo>(includeInactive: true)!.Object.ActiveSelf);
        Esc();
        Assert.False(s.FindFirst<UIVideo>(includeInactive: true)!.Object.ActiveSelf);
        Assert.Equal(0, StaticData.GoldCurrent);
        Assert.True(Shown(s, "Gold bonus"));
    }

    [Fact]
    public void After_a_watched_video_the_keys_are_back_on_a_button_of_the_screen_under_it()
    {
        var s = Menu("demo");
        var video = Get(s, "Gold video").GetComponent<UiButton>()!;
        // The focus is put on the button first, so there is a known place for it to return to when
        // the video ends.
        UiInput.Focus(video);
        video.Click();
        Step(2);
        Assert.Same(Card.skip, UiInput.Focused);
        rt.RunSeconds(DemoAdCard.VideoSeconds + 0.3f);
        Assert.Equal(AdManager.GoldVideoReward, StaticData.GoldCurrent);
        Assert.Same(video, UiInput.Focused);

        // The double reward's button is spent by its video: the keys go on to the next level.
        var mc = LoadGame();
        var win = mc.win_screen!;
        win.Show(100);
        // Waits out the money count-up before the double button is used, with a second to spare.
        Seconds(win.money_anim_time + 1f);
        Card.Object.SetActive(false); // the level's opening advert, closed
        UiInput.Focus(win.double_button);
        win.double_button!.Click();
        Seconds(DemoAdCard.VideoSeconds + 0.3f);
        Assert.True(win.doubled);
        // The double button is spent, so the focus cannot return to it as it did on the menu.
        Assert.Same(win.NextLevel!.GetComponent<UiButton>(), UiInput.Focused);
    }

    // Every focusable control reaches every other by the arrows; gives their names.
    static List<string> ArrowsConnect(Scene s)
    {
        // Only controls that can take the focus now are gathered, so an open card narrows the set
        // to its own controls.
        var all = s.FindAll<UiSelectable>().Where(UiInput.CanFocus).ToList();
        var dirs = new[] { new System.Numerics.Vector2(0f, -1f), new(0f, 1f), new(-1f, 0f), new(1f, 0f) };
        // The search runs from every control in turn because arrow links may be one-way: A leading
        // to B does not mean B leads back to A.
        foreach (var from in all)
        {
            var seen = new HashSet<UiSelectable> { from };
            var todo = new Stack<UiSelectable>(seen);
            // Walks the links with a stack. A control is pushed only when seen.Add reports it as
            // new, so loops in the links end the search instead of repeating it.
            while (todo.TryPop(out var at))
                foreach (var d in dirs)
                    if (UiInput.NextFocus(at, d) is { } next && seen.Add(next)) todo.Push(next);
            var missed = all.Where(b => !seen.Contains(b)).Select(b => b.Object.Name).ToList();
            Assert.True(missed.Count == 0, $"from {from.Object.Name} the arrows never reach {string.Join(", ", missed)}");
        }
        return all.Select(b => b.Object.Name).ToList();
    }
}
