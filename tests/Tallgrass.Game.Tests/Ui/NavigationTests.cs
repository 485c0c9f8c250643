/*
 * Checks the focus moves that the arrow keys make on the menu, its panels, the settings, the pause
 * screen and the win and death screens. Each test brings a screen up, then checks single moves
 * with AssertMoves, the whole web of moves with AssertConnected, or both. The two helpers only ask
 * UiInput.NextFocus where a move would lead, while Press sends keys through scripted input and
 * lets frames run. AssertConnected starts its search at the current focus, so a test has to have a
 * focused control on the screen before calling it.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;
using Tallgrass.Game;
using Tallgrass.World;

namespace Tallgrass.Game.Tests;

/// <summary>
/// The arrows and the D-pad on the real screens: every move lands on the neighbour a player points at, every
/// button can be reached from where the screen puts the focus, and none is a dead end.
/// </summary>
public sealed class NavigationTests : ScreenTest
{
    /// <summary>
    /// Screen directions, with y growing downwards, so Up is the negative one.
    /// </summary>
    static readonly Vector2 Up = new(0f, -1f), Down = new(0f, 1f), Left = new(-1f, 0f), Right = new(1f, 0f);
    /// <summary>
    /// The failure map in AssertConnected lists each control's neighbours in this order: up, down,
    /// left, right.
    /// </summary>
    static readonly Vector2[] Directions = [Up, Down, Left, Right];

    /// <summary>
    /// Holds the key for one frame and runs two more after the release, so the screen has answered
    /// before the test looks at it and the next Press of the same key counts as a new one.
    /// </summary>
    void Press(Key key)
    {
        keys.SetKey(key);
        Step(1);
        keys.SetKey(key, false);
        Step(2);
    }

    /// <summary>
    /// Takes in the persistent scene as well as the active one, so a focusable control that lives
    /// outside the loaded scene must be connected too.
    /// </summary>
    List<UiSelectable> Focusable() =>
        rt.ActiveScene.FindAll<UiSelectable>().Concat(rt.PersistentScene.FindAll<UiSelectable>()).Where(UiInput.CanFocus).ToList();

    /// <summary>From the screen's first focus the arrows reach every button, and from every button they lead back.</summary>
    void AssertConnected(string screen)
    {
        // The focus is the root of both searches below; without one there is nothing to walk from,
        // so that fails first with its own message.
        var start = UiInput.Focused;
        Assert.True(start != null, screen + ": nothing has the focus");
        var all = Focusable();
        // A direction that leads nowhere gives null, which OfType drops. Each control is a key
        // here, so a move onto something outside Focusable would make the lookup in the forward
        // search throw.
        var moves = all.ToDictionary(s => s, s => Directions.Select(d => UiInput.NextFocus(s, d)).OfType<UiSelectable>().ToList());
        var map = string.Join("\n", all.Select(s => Name(s) + " -> " + string.Join(", ", Directions.Select(d => Name(UiInput.NextFocus(s, d))))));

        // Forward search: what a player can get to from the starting focus.
        var reached = Closure(start!, s => moves[s]);
        var missed = all.Where(s => !reached.Contains(s)).Select(Name).ToList();
        Assert.True(missed.Count == 0, $"{screen}: out of reach of the arrows: {string.Join(", ", missed)}\n{map}");

        // The same search against the arrows: it steps from a control to those with a move onto
        // it. If A leads to B but B leads nowhere, the forward search passes, yet B is missing
        // here and is reported as stuck.
        var back = Closure(start!, s => moves.Where(m => m.Value.Contains(s)).Select(m => m.Key));
        var stuck = all.Where(s => !back.Contains(s)).Select(Name).ToList();
        Assert.True(stuck.Count == 0, $"{screen}: no way back from: {string.Join(", ", stuck)}\n{map}");
    }

    /// <summary>
    /// Breadth-first search over whatever neighbours the caller supplies. The start is always in
    /// the result, even when it has no neighbours.
    /// </summary>
    static HashSet<UiSelectable> Closure(UiSelectable start, Func<UiSelectable, IEnumerable<UiSelectable>> next)
    {
        var seen = new HashSet<UiSelectable> { start };
        var todo = new Queue<UiSelectable>(seen);
        // Add returns false for a control already seen, so each is queued once and loops between
        // neighbours still come to an end.
        while (todo.Count > 0)
            foreach (var n in next(todo.Dequeue()))
                if (seen.Add(n)) todo.Enqueue(n);
        return seen;
    }

    /// <summary>
    /// A null target in a row means the move must lead nowhere. The focus itself stays put, so the
    /// rows are independent and may come in any order.
    /// </summary>
    static void AssertMoves(string screen, params (UiSelectable from, Vector2 dir, UiSelectable? to)[] table)
    {
        foreach (var (from, dir, to) in table)
            Assert.True(UiInput.NextFocus(from, dir) == to, $"{screen}: {Name(from)} {dir} went to {Name(UiInput.NextFocus(from, dir))}, not {Name(to)}");
    }

    [Fact]
    public void The_level_grid_moves_to_neighbours_and_its_edges_lead_to_the_rows_of_buttons_nearby_never_across_the_screen()
    {
        var mc = Menu(7);
        var scene = rt.ActiveScene;
        UiButton L(int level) => mc.lvl_buttons[level - 1].btn!;
        var wheel = Named(scene, "Prize wheel");
        var achievements = Named(scene, "Achievements");
        var settings = Named(scene, "Settings");
        var quit = Named(scene, "Quit");

        // The table relies on rows of five: level 6 lies under level 1, and level 10 ends the
        // second row.
        Assert.Same(L(7), UiInput.Focused);
        AssertMoves("page 1",
            (L(1), Right, L(2)), (L(2), Left, L(1)), (L(1), Down, L(6)), (L(6), Up, L(1)), (L(3), Down, L(8)),
            (L(7), Right, L(8)),                 // a locked level takes the keys too: Enter on it says what opens it
            (L(10), Right, null),                // the edge, not the Quit button far below
            (L(1), Left, null), (L(5), Right, null),
            (L(5), Up, null), (L(3), Up, null),  // the prize wheel sits far to the left
            (L(1), Up, wheel), (wheel, Down, L(1)),
            (L(9), Down, mc.Forw!), (L(7), Down, settings), // "Back" is off on the first page
            (L(6), Down, achievements), (achievements, Up, L(6)), (quit, Up, mc.Forw!),
            (achievements, Right, settings), (quit, Right, null));
        AssertConnected("page 1");
    }

    [Fact]
    public void On_a_page_of_open_and_locked_levels_the_keys_move_over_both_alike()
    {
        var mc = Menu(24);
        UiButton L(int level) => mc.lvl_buttons[level - 1].btn!;
        // currentBlock counts from zero, so level 24 must give 2. Here the pager's Prew is on, and
        // level 26 leads down to it, where level 7 on the first page led down to Settings.
        Assert.Equal(3, mc.currentBlock + 1); // the page of the level played last
        AssertMoves("page 3",
            (L(24), Down, L(29)), (L(26), Up, L(21)), (L(26), Down, mc.Prew!), (L(24), Left, L(23)), (L(24), Right, L(25)),
            (L(23), Down, L(28)));
        AssertConnected("page 3");
    }

    [Fact]
    public void The_menu_panels_can_be_walked_with_the_arrows_and_both_esc_and_backspace_leave_them_for_the_button_that_opened_them()
    {
        var mc = Menu(7);
        var scene = rt.ActiveScene;
        foreach (var (opener, panel) in new[] { ("Settings", "SettingsPanel"), ("Controls", "ControlsPanel"), ("ClearData", "ClearConfirm"), ("Prize wheel", "WheelPanel"), ("Achievements", "AchievementsPanel") })
            foreach (var back in new[] { Key.Escape, Key.Backspace })
            {
                // Setting the focus directly keeps this about the panel and its way back, not
                // about the path to its button. The opener must hold the focus when Enter is
                // pressed, as closing is expected to return there.
                UiInput.Focus(Named(scene, opener));
                Press(Key.Enter);
                Assert.NotNull(scene.Find(panel));
                AssertConnected(panel);
                Press(back);
                Assert.Null(scene.Find(panel));
                Assert.True(UiInput.Focused?.Object.Name == opener, $"{panel} after {back}: focus on {Name(UiInput.Focused)}");
            }

        // The board is opened by a call instead of a key, so the focus is put on level 7 first to
        // give Escape a place to return to.
        UiInput.Focus(mc.lvl_buttons[6].btn);
        mc.ShowUnlockBoard();
        Step(3);
        AssertConnected("unlock board");
        Press(Key.Escape);
        // This board is kept by the controller and only deactivated, so the check is on its active
        // state, unlike the panels above, which Find must no longer return.
        Assert.False(mc.UnLockBoard!.ActiveInHierarchy);
        Assert.Same(mc.lvl_buttons[6].btn, UiInput.Focused);
    }

    [Fact]
    public void The_settings_pages_turn_with_the_page_keys_and_the_bumpers_and_each_page_can_be_walked_from_its_tab()
    {
        Menu(7);
        var scene = rt.ActiveScene;
        UiInput.Focus(Named(scene, "Settings"));
        Press(Key.Enter);
        var screen = scene.FindFirst<SettingsScreen>()!;
        // The turns below are relative and build on one another from page 0: 1, 2, round to 0,
        // back round to 2, then 1, and last by the Assists tab to 2. Changing one row changes what
        // the later ones must expect.
        Assert.Equal(0, screen.Page);
        // Each turn: the page it lands on, and a row only that page has.
        foreach (var (turn, page, row) in new (Action, int, string)[]
        {
            (() => Press(Key.PageDown), 1, "Crouch"),
            (() => { keys.SetPadButton(GamepadButton.RightBumper); Step(1); keys.SetPadButton(GamepadButton.RightBumper, false); Step(2); }, 2, "assistHalfDamage"),
            (() => Press(Key.PageDown), 0, "masterVolume"),
            (() => Press(Key.PageUp), 2, "assistClock"),
            (() => { keys.SetPadButton(GamepadButton.LeftBumper); Step(1); keys.SetPadButton(GamepadButton.LeftBumper, false); Step(2); }, 1, "Jump"),
            (() => { UiInput.Focus(Named(scene, "Assists")); Press(Key.Enter); }, 2, "assistBiteTurns"),
        })
        {
            turn();
            Assert.Equal(page, screen.Page);
            Assert.True(scene.Find(row) is { ActiveInHierarchy: true }, $"page {page}: no row {row}");
            // Counts the active pages, so a turn that shows the new page but leaves the old one up
            // fails too.
            Assert.Equal(1, screen.pages.Count(p => p.ActiveSelf));
            // The walk begins at the page's own tab, whatever the turn left focused.
            UiInput.Focus(screen.tabs[page]);
            AssertConnected("settings page " + page);
        }
        Press(Key.Escape);
        Assert.Null(scene.Find("SettingsPanel"));
    }

    [Fact]
    public void The_game_screens_can_be_walked_with_the_arrows()
    {
        Launch.Apply(Launch.Current with { Level = 1 });
        rt.Scenes.LoadNow(WorldScenes.Game);
        Step(3);
        var mc = MainConroller.Instance!;
        var scene = rt.ActiveScene;

        // With no panel open Escape pauses; inside a panel opened from the pause screen it only
        // goes back one level, which is why a last Escape after the loop is needed to close the
        // pause.
        Press(Key.Escape);
        AssertConnected("pause");
        foreach (var name in new[] { "Upgrades", "Statistics", "Settings", "Controls", "Achievements" })
            foreach (var back in new[] { Key.Escape, Key.Backspace })
            {
                UiInput.Focus(Named(scene, name));
                Press(Key.Enter);
                // IsType also fails when nothing is focused. The differing name shows that the
                // focus went into the opened panel and did not stay on the button behind it.
                Assert.NotEqual(name, Assert.IsType<UiButton>(UiInput.Focused).Object.Name);
                AssertConnected(name);
                Press(back);
                Assert.Equal(name, Assert.IsType<UiButton>(UiInput.Focused).Object.Name);
            }
        Press(Key.Escape);
        Assert.Null(scene.Find("PausePanel"));

        mc.win_screen!.Show(250);
        // Gives the win screen time to come up before its buttons are walked; the death screen
        // below gets two seconds.
        Seconds(1.6f);
        AssertConnected("win");

        // Loads the level afresh so that the win screen is gone before the death. The controller
        // is then read again from Instance, because mc belongs to the scene before.
        rt.Scenes.LoadNow(WorldScenes.Game);
        Step(3);
        var player = MainConroller.Instance!.player!;
        player.stats[StatType.health] = 0;
        player.Death();
        Seconds(2f);
        AssertConnected("death");
    }

    [Fact]
    public void With_every_host_button_shown_the_menu_stays_connected_and_the_side_columns_sit_beside_the_grid_rows()
    {
        var mc = Menu(3, host: "demo");
        var scene = rt.ActiveScene;
        // The search must include inactive objects, or the hidden host buttons it is meant to show
        // would be skipped. The frames that follow let the menu settle with them in place.
        scene.FindAll<URLButton>(includeInactive: true).ForEach(u => u.Object.SetActive(true));
        Step(3);
        UiButton L(int level) => mc.lvl_buttons[level - 1].btn!;
        var more = Named(scene, "MoreGame");
        var privacy = Named(scene, "YinSI");
        var bonus = Named(scene, "Gold bonus");
        // Level 1 now leads up to Gold video, with the prize wheel to the left of that, whereas in
        // the plain menu it led straight to the wheel.
        AssertMoves("demo menu",
            (L(1), Up, Named(scene, "Gold video")), (Named(scene, "Gold video"), Left, Named(scene, "Prize wheel")), (L(3), Up, null),
            (privacy, Right, mc.Forw!),          // along the pager's row, past its greyed-out Back
            (more, Down, Named(scene, "KeFu")), (bonus, Down, L(5)));
        AssertConnected("demo menu");

        // Goes in by Enter and out by Escape, and the focus must come back to the very button that
        // opened the panel.
        UiInput.Focus(bonus);
        Press(Key.Enter);
        Assert.NotNull(scene.Find("VideoToggllePanel"));
        AssertConnected("gold bonus");
        Press(Key.Escape);
        Assert.Null(scene.Find("VideoToggllePanel"));
        Assert.Same(bonus, UiInput.Focused);
    }
}
