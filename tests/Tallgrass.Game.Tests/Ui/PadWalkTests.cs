using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;
using Tallgrass.Game;
using Tallgrass.World;

namespace Tallgrass.Game.Tests;

/// <summary>
/// A player with only a pad goes everywhere a keyboard goes: every move by the D-pad from where the focus is (the
/// way found on the screen's own neighbours), every press by A, every way back by the Back button, pages by the
/// bumpers, pause by Start, herd orders by the trigger and the right stick.
/// </summary>
public sealed class PadWalkTests : ScreenTest
{
    ScriptedInput pad => keys;

    public PadWalkTests()
    {
        keys.GamepadPresent = true;
        keys.GamepadName = "Xbox 360 Controller";
        // The sound is there from the start, as in the game: a volume changed by a press finds it.
        Tallgrass.Engine.Audio.AudioSystem.Of(rt);
    }

    void Tap(GamepadButton b)
    {
        pad.SetPadButton(b);
        Step(1);
        pad.SetPadButton(b, false);
        Step(2);
    }

    static readonly (Vector2 Dir, GamepadButton Button)[] dpad =
        [(new(0f, -1f), GamepadButton.DPadUp), (new(0f, 1f), GamepadButton.DPadDown), (new(-1f, 0f), GamepadButton.DPadLeft), (new(1f, 0f), GamepadButton.DPadRight)];

    /// <summary>Moves the focus to <paramref name="target"/> with the D-pad alone, along the shortest way the screen offers.</summary>
    void WalkTo(UiSelectable target)
    {
        if (UiInput.Focused == null) Tap(GamepadButton.DPadDown);   // the first press shows where the focus is
        var from = UiInput.Focused;
        Assert.True(from != null, "nothing takes the pad's focus");
        var way = new Dictionary<UiSelectable, (UiSelectable Prev, GamepadButton Button)>();
        var todo = new Queue<UiSelectable>([from!]);
        var seen = new HashSet<UiSelectable> { from! };
        while (todo.Count > 0 && !seen.Contains(target))
        {
            var s = todo.Dequeue();
            foreach (var (dir, button) in dpad)
                if (UiInput.NextFocus(s, dir) is { } n && seen.Add(n))
                {
                    way[n] = (s, button);
                    todo.Enqueue(n);
                }
        }
        Assert.True(seen.Contains(target), $"the D-pad cannot reach {Name(target)} from {Name(from)}");
        var steps = new List<(UiSelectable To, GamepadButton Button)>();
        for (var at = target; at != from; at = way[at].Prev) steps.Insert(0, (at, way[at].Button));
        foreach (var (to, button) in steps)
        {
            Tap(button);
            Assert.True(UiInput.Focused == to, $"{button} went to {Name(UiInput.Focused)}, not {Name(to)}");
        }
    }

    void Press(UiSelectable target)
    {
        WalkTo(target);
        Tap(GamepadButton.A);
    }

    static UiButton Named(Scene scene, string name, string parent) =>
        scene.FindAll<UiButton>().Single(b => b.Object.Name == name && b.Object.ActiveInHierarchy && b.Transform.Parent?.Object.Name == parent);

    [Fact]
    public void The_menu_its_panels_the_unlock_card_and_the_settings_with_rebinding_are_all_played_by_pad()
    {
        var mc = Menu(7);
        var scene = rt.ActiveScene;

        // A locked level offers its unlock card; Back closes it on the level.
        Press(mc.lvl_buttons[7].btn!);
        Assert.True(mc.UnLockBoard!.ActiveInHierarchy);
        Tap(GamepadButton.Back);
        Assert.False(mc.UnLockBoard.ActiveInHierarchy);
        Assert.Same(mc.lvl_buttons[7].btn, UiInput.Focused);

        foreach (var (opener, panel) in new[] { ("Controls", "ControlsPanel"), ("Achievements", "AchievementsPanel"), ("Prize wheel", "WheelPanel") })
        {
            Press(Named(scene, opener));
            Assert.True(scene.Find(panel) is { ActiveInHierarchy: true }, panel + " did not open");
            Tap(GamepadButton.Back);
            Assert.Null(scene.Find(panel));
            Assert.Equal(opener, UiInput.Focused?.Object.Name);
        }

        Press(Named(scene, "Settings"));
        var settings = scene.FindFirst<SettingsScreen>()!;
        var keys = GameSettings.Current.Get(GameSettings.Bindings);
        // The first page's arrows step an option.
        float volume = GameSettings.Current.Get(GameSettings.MasterVolume);
        Press(Named(scene, "Less", GameSettings.MasterVolume.Key));
        Assert.True(GameSettings.Current.Get(GameSettings.MasterVolume) < volume);
        // The bumpers turn to the controls: the pad gives Jump another button; a key it cannot give, so any button gives up.
        Tap(GamepadButton.RightBumper);
        Assert.Equal(1, settings.Page);
        Press(Named(scene, "Pad", "Jump"));
        Assert.True(settings.IsCapturing);
        Tap(GamepadButton.Y);
        Assert.False(settings.IsCapturing);
        Assert.Equal(new[] { GamepadButton.Y }, keys.Get("Jump")!.PadButtons);
        Press(Named(scene, "Key", "Jump"));
        Assert.True(settings.IsCapturing);
        Tap(GamepadButton.B);
        Assert.False(settings.IsCapturing);
        Assert.Equal(new[] { Key.Space }, keys.Get("Jump")!.Keys);
        Press(Named(scene, "Reset"));
        Assert.Equal(new[] { GamepadButton.A }, keys.Get("Jump")!.PadButtons);
        Tap(GamepadButton.RightBumper);
        Assert.Equal(2, settings.Page);
        Press(Named(scene, "More", GameSettings.AssistHalfDamage.Key));
        Assert.True(GameSettings.Current.Get(GameSettings.AssistHalfDamage));
        Tap(GamepadButton.Back);
        Assert.Null(scene.Find("SettingsPanel"));
        Assert.Equal("Settings", UiInput.Focused?.Object.Name);

        // An open level starts the game.
        Press(mc.lvl_buttons[2].btn!);
        Step(10);
        Assert.NotNull(MainConroller.Instance);
        Assert.Equal(3, StaticData.MissionLevel);
    }

    [Fact]
    public void In_a_level_the_pad_pauses_buys_an_upgrade_revives_and_goes_on_after_a_win()
    {
        Prefs.SetInt("GoldCurrent", 5000);
        StaticData.Reset();
        StaticData.Init();
        Launch.Apply(Launch.Current with { Level = 1 });
        rt.Scenes.LoadNow(WorldScenes.Game);
        Step(3);
        var mc = MainConroller.Instance!;
        var scene = rt.ActiveScene;

        Tap(GamepadButton.Start);
        Assert.True(scene.Find("PausePanel") is { ActiveInHierarchy: true });
        Assert.Equal(0f, Time.TimeScale);
        Press(Named(scene, "Upgrades"));
        int gold = StaticData.GoldCurrent;
        Press(scene.FindAll<UiButton>().First(b => b.Object.Name == "Buy" && b.Object.ActiveInHierarchy && b.IsInteractable));
        Assert.True(StaticData.GoldCurrent < gold, "the pad's press bought nothing");
        Tap(GamepadButton.Back);
        Assert.Equal("Upgrades", UiInput.Focused?.Object.Name);
        Tap(GamepadButton.Start);
        Assert.Null(scene.Find("PausePanel"));
        Assert.Equal(1f, Time.TimeScale);

        var player = mc.player!;
        player.stats[StatType.health] = 0;
        player.Death();
        Seconds(2f);
        Press(Named(scene, "Revive"));
        Step(5);
        Assert.True(player.stats[StatType.health] > 0, "not revived by the pad");

        mc.win_screen!.Show(250);
        Seconds(1.6f);
        Press(Named(scene, "Next"));
        Step(10);
        Assert.Equal(2, StaticData.MissionLevel);
    }

    [Fact]
    public void The_herd_takes_its_orders_from_the_trigger_and_the_right_stick()
    {
        Launch.Apply(Launch.Current with { Level = 5 });
        rt.Scenes.LoadNow(WorldScenes.Game);
        Step(5);
        var herd = Ally.Herd.Where(a => a.IsAlive && a.ally).ToList();
        Assert.NotEmpty(herd);
        pad.SetPadButton(GamepadButton.LeftTrigger);
        Step(2);
        Assert.True(rt.ActiveScene.Find("HerdWheel") is { ActiveInHierarchy: true }, "the wheel did not open");
        pad.SetPadAxis(GamepadAxis.RightY, -1f);   // pointed down: stay
        Step(2);
        pad.SetPadButton(GamepadButton.LeftTrigger, false).SetPadAxis(GamepadAxis.RightY, 0f);
        Step(2);
        Assert.All(herd, a => Assert.Equal(HerdOrder.Stay, a.order));
        Assert.False(rt.ActiveScene.Find("HerdWheel")?.ActiveInHierarchy ?? false);
    }
}
