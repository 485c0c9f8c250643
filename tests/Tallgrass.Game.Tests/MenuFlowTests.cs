using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;
using Tallgrass.Game;
using Tallgrass.World;

namespace Tallgrass.Game.Tests;

/// <summary>The real menu and game scenes played with the keyboard only, from a fresh profile, and a restart.</summary>
public sealed class MenuFlowTests : GameTest
{
    readonly ScriptedInput keys = new();
    readonly string dir = Directory.CreateTempSubdirectory("tg-flow-").FullName;
    TestTask? task;

    string Store => Path.Combine(dir, PreferenceStore.FileName);


    public override void Dispose()
    {
        GameComposer.WithAnimals = true;
        base.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    // The real scenes, with a mission the test completes by hand (missions are not this screen's business).
    // As the game starts: the progress in its file in the profile, written as it goes and on the way out.
    void Boot(Runtime runtime)
    {
        GameBoot.Start(runtime, new LaunchSettings(), new PreferenceStore(Store));
        GameComposer.WithAnimals = false;
        Input.Install(runtime, keys);
        Input.RemoveAxisFeed(stick);
        runtime.Scenes.Register(WorldScenes.Game, s =>
        {
            int level = GameComposer.MissionLevel();
            var world = WorldScenes.BuildLandscape(s);
            var parts = GameComposer.Compose(s, world, level);
            task = new SceneObject("Mission", s).AddComponent<TestTask>();
            task.reward = 100;
            parts.Controller.task_controller = task;
        });
    }

    void Press(Key key, int settle = 1)
    {
        keys.SetKey(key);
        Step(1);
        keys.SetKey(key, false);
        Step(settle);
    }

    void UntilScene(string name)
    {
        for (int i = 0; i < 20 && rt.ActiveScene.Name != name; i++) Step(1);
        Assert.Equal(name, rt.ActiveScene.Name);
        Step(2);
    }

    static T Focused<T>() where T : class => Assert.IsType<T>(UiInput.Focused);

    [Fact]
    public void Keyboard_only_menu_level_win_next_upgrade_and_back_to_the_menu_and_it_is_all_there_after_a_restart()
    {
        Boot(rt);
        rt.Scenes.LoadNow(WorldScenes.Menu);
        Step(2);
        var menu = MenuController.instance!;
        Assert.Same(menu.lvl_buttons[0].btn, UiInput.Focused);
        Assert.Equal("200", menu.gold!.Text);

        Press(Key.Enter);
        UntilScene(WorldScenes.Game);
        Assert.Equal(1, StaticData.MissionLevel);
        // A fresh profile's first level opens with the tutorial; Enter goes through it.
        var tutorial = rt.ActiveScene.FindFirst<TutorialController>(includeInactive: true)!;
        Step(2);
        Assert.True(tutorial.Showing);
        for (int i = 0; i < tutorial.messages.Length; i++) Press(Key.Enter);
        Assert.False(tutorial.Showing);
        Assert.Equal(1f, Time.TimeScale);

        task!.Win();
        Seconds(1.6f);
        var win = MainConroller.Instance!.win_screen!;
        Assert.True(win.Object.ActiveSelf);
        Assert.Equal("Next", Focused<UiButton>().Name);
        Press(Key.Enter); // before the count-up ends: the reward is paid first
        Assert.Equal(300, StaticData.GoldCurrent);
        UntilScene(WorldScenes.Game);
        Assert.Equal(2, StaticData.MissionLevel);
        Assert.Equal(2, StaticData.HigestLevel);

        Press(Key.Escape);
        Assert.Equal("Resume", Focused<UiButton>().Name);
        Press(Key.Right);
        Assert.Equal("Upgrades", Focused<UiButton>().Name);
        Press(Key.Enter);
        Assert.Equal("Buy", Focused<UiButton>().Name);
        Assert.Equal("Health", UiInput.Focused!.Transform.Parent!.Object.Name);
        Press(Key.Enter);
        Assert.Equal(100, StaticData.GoldCurrent);
        Assert.Equal(2, StaticData.StatLevels[StatType.health]);
        Assert.Equal(110, MainConroller.Instance!.player!.stats.GetMaxValue(StatType.health));
        Press(Key.Escape); // back to the pause panel, on the button that opened the upgrades
        Assert.Equal("Upgrades", Focused<UiButton>().Name);
        Press(Key.Backspace); // the pause panel's Menu
        UntilScene(WorldScenes.Menu);

        AssertMenuShowsProgress();

        // Quit and start again on the same profile.
        rt.Dispose();
        using var again = new Runtime();
        Boot(again);
        again.Scenes.LoadNow(WorldScenes.Menu);
        again.Run(2);
        AssertMenuShowsProgress();
        Assert.Equal(2, StaticData.StatLevels[StatType.health]);
    }

    static void AssertMenuShowsProgress()
    {
        var menu = MenuController.instance!;
        Assert.Equal("100", menu.gold!.Text);
        Assert.Equal("lvl_completed", menu.lvl_buttons[0].Sprite);
        Assert.Equal("lvl_opened", menu.lvl_buttons[1].Sprite);
        Assert.True(menu.lvl_buttons[1].btn!.Interactable);
        Assert.Equal("lvl_locked", menu.lvl_buttons[2].Sprite);   // locked, though a press on it answers
        Assert.Same(menu.lvl_buttons[1].btn, UiInput.Focused);
    }
}
