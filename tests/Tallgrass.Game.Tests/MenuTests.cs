/*
 * Builds a bare menu scene by hand and checks how MenuController pages, locks, sells and starts
 * levels. Build registers a "game" and a "menu" scene, loads the menu and hands back a holder with
 * the objects the assertions look at. The menu takes its state from Prefs and AdManager.adnum
 * while it loads, so a test that needs saved progress or videos sets them before calling Build.
 * After that the tests click level buttons or call the controller directly, and step frames where
 * a scene change has to go through.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

/// <summary>The menu's level grid, its locks, the unlock board and the loading overlay, on a bare menu scene.</summary>
public class MenuTests : GameTest
{
    /// <summary>
    /// Counts the requests for a video, so a test can tell that path from the one that opens the
    /// unlock board.
    /// </summary>
    sealed class VideoAds : AdManager
    {
        public int videos;
        public override void VideoLevel() => videos++;
    }

    sealed class Menu
    {
        public MenuController mc = null!;
        public Loading loading = null!;
        public SceneObject board = null!, toast = null!, confirm = null!;
        public UiText gold = null!;
        public VideoAds ads = null!;

        /// <summary>
        /// Levels are numbered from 1 and the button list from 0, so m[8] reads lvl_buttons[7];
        /// level 0 has no button and is out of range.
        /// </summary>
        public LvlButton this[int level] => mc.lvl_buttons[level - 1];
    }

    Menu menu = null!;

    /// <summary>
    /// The scene callback fills the menu field, and LoadNow has run that callback and built the
    /// grid by the time it returns, so tests can assert without stepping a frame first.
    /// </summary>
    Menu Build(bool openAll = false)
    {
        // One empty object is enough here: the tests only look at whether this scene became the
        // active one.
        rt.Scenes.Register("game", s => { new SceneObject("Game", s); });
        rt.Scenes.Register("menu", s =>
        {
            var m = new Menu();
            var root = new SceneObject("Canvas", s);
            root.AddComponent<Canvas>();
            var ctl = new SceneObject("MenuController", root.Transform);
            m.ads = new SceneObject("AdManager", s).AddComponent<VideoAds>();
            // Toast, board and confirm box start inactive, so finding one active later shows that
            // the code under test opened it.
            m.toast = new SceneObject("Toast", root.Transform, active: false);
            m.ads.Toast = m.toast;
            var levels = new SceneObject("Levels", root.Transform).AddComponent<UiGridLayout>();
            levels.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(1000f, 400f), Vector2.Zero);
            levels.Spacing = new Vector2(41f, 10f);
            var block = new SceneObject("Block template", root.Transform, active: false).AddComponent<UiGridLayout>();
            // The template looks like a locked level, picture and button alike, so an open level
            // in the grid is one the controller has changed.
            var btnObj = new SceneObject("Button template", root.Transform, active: false);
            var lb = btnObj.AddComponent<LvlButton>();
            lb.picture = btnObj.AddComponent<UiImage>();
            lb.picture.Sprite = "lvl_locked";
            btnObj.AddComponent<UiButton>().Interactable = false;
            new SceneObject("Number", btnObj.Transform).AddComponent<UiText>();
            m.board = new SceneObject("UnLockBoard", root.Transform, active: false);
            m.confirm = new SceneObject("Confirm", root.Transform, active: false);
            m.gold = new SceneObject("Gold", root.Transform).AddComponent<UiText>();
            var overlay = new SceneObject("Loading", root.Transform);
            m.loading = overlay.AddComponent<Loading>();
            m.loading.Back = new SceneObject("Back", overlay.Transform);

            // The component is added first and its fields are set afterwards, so the controller
            // can build its grid only in a step that follows this callback, not while it is being
            // added.
            m.mc = ctl.AddComponent<MenuController>();
            m.mc.gold = m.gold;
            m.mc.UnLockBoard = m.board;
            m.mc.Levels = levels;
            m.mc.PrefabBlock = block;
            m.mc.PrefabBtn = lb;
            m.mc.Forw = new SceneObject("Forw", root.Transform).AddComponent<UiButton>();
            m.mc.Prew = new SceneObject("Prew", root.Transform).AddComponent<UiButton>();
            m.mc.Forw.Rect.Place(new Vector2(1f, 0f), new Vector2(80f, 80f), new Vector2(-50f, 50f));
            m.mc.Prew.Rect.Place(new Vector2(0f, 0f), new Vector2(80f, 80f), new Vector2(50f, 50f));
            m.mc.openAllLevels = openAll;
            m.mc.clear_confirm = m.confirm;
            menu = m;
        });
        rt.Scenes.LoadNow("menu");
        return menu;
    }

    /// <summary>
    /// Writes the saved profile that the menu loads, so it has to run before Build. PlayerLevel is
    /// pinned to 1.
    /// </summary>
    static void Progress(int highest, int gold)
    {
        Prefs.SetInt("GoldCurrent", gold);
        Prefs.SetInt("HigestLevel", highest);
        Prefs.SetInt("PlayerLevel", 1);
    }

    string Active => rt.ActiveScene.Name;

    /// <summary>
    /// With nothing saved, the defaults apply: level 1 open and 200 gold. The page count rounds up,
    /// so 32 levels would give (32 + 9) / 10 = 4 pages with two buttons on the last.
    /// </summary>
    [Fact]
    public void A_fresh_profile_opens_only_the_first_level_on_the_first_page()
    {
        var m = Build();
        // One button for each level of the table after the free valley, ten to a page.
        int levels = Tallgrass.World.Content.LevelsTable.MaxLevel, pages = (levels + 9) / 10;
        Assert.Equal(Enumerable.Range(1, pages).Select(p => "Block_" + p), m.mc.Blocks.Select(b => b.Name));
        Assert.Equal(Enumerable.Range(0, pages).Select(p => p == 0), m.mc.Blocks.Select(b => b.ActiveSelf));
        Assert.Equal(levels, m.mc.lvl_buttons.Count);
        // A full third page needs at least 30 levels in the table.
        Assert.Equal(10, m.mc.Blocks[2].Transform.ChildCount);
        // Level 21 is the first on the third page: the numbers run on across pages instead of
        // starting again on each.
        Assert.Equal("21", m[21].lvlText!.Text);
        Assert.Equal("21", m[21].Object.Name);
        Assert.Equal(20, m.mc.Levels!.Padding.Left);
        Assert.True(m[1].btn!.Interactable);
        Assert.Equal("lvl_opened", m[1].Sprite);
        Assert.All(m.mc.lvl_buttons.Skip(1), b => { Assert.False(b.btn!.Interactable); Assert.Equal("lvl_locked", b.Sprite); });
        Assert.Equal("200", m.gold.Text);
        Assert.False(m.mc.Prew!.Interactable);
        Assert.True(m.mc.Forw!.Interactable);
    }

    /// <summary>
    /// HigestLevel is the level open now, not the last one won: 6 means that 1 to 5 are completed,
    /// 6 is open and 7 is still locked.
    /// </summary>
    [Fact]
    public void Highest_level_six_shows_five_completed_and_one_open()
    {
        Progress(6, 500);
        var m = Build();
        for (int l = 1; l <= 5; l++) Assert.Equal("lvl_completed", m[l].Sprite);
        Assert.Equal("lvl_opened", m[6].Sprite);
        Assert.True(m[6].btn!.Interactable);
        Assert.Equal("lvl_locked", m[7].Sprite);
        Assert.False(m[7].btn!.Interactable);
    }

    /// <summary>
    /// openAllLevels makes locked levels clickable, not free: a click on one leads to the board
    /// instead of the game.
    /// </summary>
    [Fact]
    public void With_every_level_shown_a_locked_level_is_bought_on_the_board_and_then_played()
    {
        Progress(6, 3500);
        var m = Build(openAll: true);
        Assert.True(m[8].btn!.Click());
        // PayCoin takes no level, so the choice has to be stored by the click, before anything is
        // paid.
        Assert.Equal(8, StaticData.MissionLevel);
        Assert.True(m.board.ActiveSelf);
        Assert.Equal("menu", Active);

        log.Clear();
        m.mc.PayCoin();
        m.mc.PayCoin(); // a double click pays once
        Assert.DoesNotContain(log, l => l.Contains("\"ChaPing\""));   // paying asks the host for nothing
        // 3500 less the price of 3000. Gold is checked in memory, on the label and in Prefs, since
        // the three have to agree.
        Assert.Equal(500, StaticData.GoldCurrent);
        Assert.Equal("500", m.gold.Text);
        Assert.Equal(1, Prefs.GetInt("LevelUnLock8"));
        Assert.Equal(500, Prefs.GetInt("GoldCurrent"));
        Assert.True(m.board.ActiveSelf);

        // The same button now starts the level, because the purchase has unlocked it; paying alone
        // left the player on the board.
        m[8].btn!.Click();
        Assert.True(m.loading.Back!.ActiveSelf);
        Step(2);
        Assert.Equal("game", Active);
        Assert.Equal(8, StaticData.MissionLevel);
    }

    [Fact]
    public void Paying_with_2999_gold_shows_the_toast_and_spends_nothing()
    {
        // One gold short of the price of 3000, the nearest amount that must be refused.
        Progress(6, 2999);
        var m = Build(openAll: true);
        m[9].btn!.Click();
        m.mc.PayCoin();
        Assert.True(m.toast.ActiveSelf);
        Assert.Equal(2999, StaticData.GoldCurrent);
        Assert.False(Prefs.HasKey("LevelUnLock9"));
    }

    /// <summary>
    /// A purchase opens its own level only: with 6 as the highest, the saved key opens 7 while 8
    /// stays locked.
    /// </summary>
    [Fact]
    public void A_level_bought_earlier_is_open_in_the_grid()
    {
        Progress(6, 100);
        Prefs.SetInt("LevelUnLock7", 1);
        var m = Build();
        Assert.Equal("lvl_opened", m[7].Sprite);
        Assert.True(m[7].btn!.Interactable);
        Assert.False(m[8].btn!.Interactable);
    }

    [Fact]
    public void When_the_host_offers_videos_every_level_is_open_and_a_locked_one_asks_for_a_video()
    {
        // Set before Build, because the grid decides which buttons are open as it is built.
        AdManager.adnum = 1;
        Progress(3, 100);
        var m = Build();
        Assert.All(m.mc.lvl_buttons, b => Assert.True(b.btn!.Interactable));
        Assert.Equal("lvl_completed", m[2].Sprite);
        Assert.Equal("lvl_opened", m[3].Sprite);
        Assert.Equal("lvl_opened", m[30].Sprite);
        // Level 5 lies past the highest level, 3, so the click asks for a video where it would
        // otherwise open the board, and still stores the choice.
        m[5].btn!.Click();
        Assert.Equal(1, m.ads.videos);
        Assert.False(m.board.ActiveSelf);
        Assert.Equal(5, StaticData.MissionLevel);
    }

    [Fact]
    public void Paging_stays_within_the_pages()
    {
        var m = Build();
        int last = m.mc.PageCount - 1;
        Assert.True(last >= 2, "the levels table fills at least three pages");
        m.mc.Swipe(1);
        Assert.True(m.mc.Prew!.Interactable);
        Assert.True(m.mc.Forw!.Interactable);
        // One swipe is already done, so the loop makes last - 1 more: with four pages, 1 + 2
        // reaches index 3.
        for (int p = 1; p < last; p++) m.mc.Swipe(1);
        Assert.Equal(last, m.mc.currentBlock);
        Assert.Equal(Enumerable.Range(0, last + 1).Select(p => p == last), m.mc.Blocks.Select(b => b.ActiveSelf));
        Assert.False(m.mc.Forw.Interactable);
        // Click returns false on a button that is not interactable, and the page does not move.
        Assert.False(m.mc.Forw.Click());
        Assert.Equal(last, m.mc.currentBlock);
        for (int p = 0; p < last; p++) m.mc.Swipe(-1);
        Assert.Equal(0, m.mc.currentBlock);
        Assert.False(m.mc.Prew.Click());
    }

    [Fact]
    public void The_overlay_is_on_screen_for_a_frame_before_the_scene_changes_and_a_second_choice_is_ignored()
    {
        Progress(2, 100);
        var keys = new ScriptedInput();
        Tallgrass.Engine.Input.Input.Install(rt, keys);
        Tallgrass.Engine.Input.Input.RemoveAxisFeed(stick); // menus are steered by keys only while no stick is up
        var m = Build();
        Step(1);
        UiInput.Focus(m[1].btn);
        keys.SetKey(Key.Enter);
        Step(1); // Enter chooses level 1; this frame draws the overlay
        Assert.Equal("menu", Active);
        Assert.True(m.loading.Back!.ActiveInHierarchy);
        Assert.True(Loading.IsLoading);
        // Level 2 is open at this progress, so its lock is not what stops it. Both ways in, the
        // button and LoadLevel, are ignored while a load is under way, and MissionLevel keeps the
        // first choice.
        m[2].btn!.Click();
        m.mc.LoadLevel(2);
        Assert.Equal(1, StaticData.MissionLevel);
        Step(1);
        Assert.Equal("game", Active);
        Assert.False(Loading.IsLoading);
    }

    [Fact]
    public void Deleting_all_progress_asks_first_then_starts_afresh()
    {
        Progress(9, 5000);
        // A bought level beyond the highest one, to show that clearing removes the purchase keys
        // as well as the progress.
        Prefs.SetInt("LevelUnLock12", 1);
        var m = Build();
        m.mc.AskClearData();
        Assert.True(m.confirm.ActiveSelf);
        m.mc.CancelClearData();
        Assert.Equal(9, StaticData.HigestLevel);

        m.mc.AskClearData();
        m.mc.ClearData();
        Assert.False(m.confirm.ActiveSelf);
        // Clearing resets memory and Prefs together and redraws the gold and the grid in the menu
        // already on screen, without loading it again.
        Assert.Equal(200, StaticData.GoldCurrent);
        Assert.Equal(1, StaticData.HigestLevel);
        Assert.Equal(200, Prefs.GetInt("GoldCurrent"));
        Assert.False(Prefs.HasKey("LevelUnLock12"));
        Assert.Equal("200", m.gold.Text);
        Assert.Equal("lvl_opened", m[1].Sprite);
        Assert.False(m[2].btn!.Interactable);
        Assert.Equal("lvl_locked", m[2].Sprite);
    }
}
