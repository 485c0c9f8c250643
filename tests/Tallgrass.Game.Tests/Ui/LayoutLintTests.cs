using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;
using Tallgrass.World;
using Tallgrass.World.Screens;
using static Tallgrass.Game.Tests.Ui.LayoutLint;

namespace Tallgrass.Game.Tests.Ui;

/// <summary>
/// Every screen of the game, shown as a player meets it, checked by <see cref="LayoutLint"/> in each window and
/// interface size: the menu's pages and panels, the host's cards, the HUD and every screen over it.
/// </summary>
public class LayoutLintTests : GameTest
{
    readonly ScriptedInput keys = new();

    public LayoutLintTests()
    {
        Input.Install(rt, keys);
        GameComposer.WithAnimals = false;
        // Some levels open, a few upgrades bought: the grid and the panels show their usual states.
        Prefs.SetInt("GoldCurrent", 3500);
        Prefs.SetInt("HigestLevel", 7);
        Prefs.SetInt("PlayerLevel", 3);
        Prefs.SetInt("AllyCount", 2);
        StaticData.Reset();
        StaticData.Init();
    }

    public override void Dispose()
    {
        GameComposer.WithAnimals = true;
        base.Dispose();
    }

    /// <summary>Every language the game ships: each screen is built and checked in each.</summary>
    public static TheoryData<string> Languages => [.. Texts.Codes];

    // The screens read their texts as they are built: the language is set before the scene loads.
    void Speak(string language) => GameSession.Current.Language = language;

    static void Pass(List<string> faults) => Assert.True(faults.Count == 0, $"{faults.Count} layout faults:\n" + string.Join("\n", faults));

    /// <summary>An object of the scene by its name, shown or hidden (a screen's layer).</summary>
    static SceneObject? Named(Scene s, string name) => s.FindAll<UiRect>(includeInactive: true).FirstOrDefault(r => r.Object.Name == name)?.Object;

    static Screen Panel(string name, SceneObject? layer) => new(name, () => { layer?.SetActive(true); return layer; }, () => layer?.SetActive(false));

    // The settings screen at each of its pages.
    static IEnumerable<Screen> SettingsPages(SceneObject layer)
    {
        var screen = layer.GetComponent<SettingsScreen>()!;
        string[] names = ["settings", "settings: controls", "settings: assists"];
        return names.Select((name, page) => new Screen(name, () =>
        {
            layer.SetActive(true);
            screen.ShowPage(page);
            return layer;
        }, () => layer.SetActive(false)));
    }

    // A card over its panel: both shown, the card checked.
    static Screen Popup(string name, SceneObject? panel, SceneObject? card) =>
        new(name, () => { panel?.SetActive(true); card?.SetActive(true); return card; }, () => { card?.SetActive(false); panel?.SetActive(false); });

    Scene Menu(string host = "desktop")
    {
        Launch.Host = host;
        rt.Scenes.LoadNow(WorldScenes.Menu);
        rt.PersistentScene.FindFirst<DemoAdCard>()?.Object.SetActive(false);
        Step(2);
        return rt.ActiveScene;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_menu_screen_fits(string language)
    {
        Speak(language);
        var s = Menu();
        var menu = s.Find("Menu")!;
        var mc = MenuController.instance!;
        var wheel = HL.Plugins.RewardSpin.RewardSpinUIHandler.Instance!;
        // Every page of the grid, however many the levels table makes.
        Assert.NotEmpty(mc.Blocks);
        var pages = Enumerable.Range(0, mc.Blocks.Count).Select(n => new Screen($"menu page {n + 1}", () =>
        {
            mc.Swipe(n - mc.currentBlock);
            return menu;
        }));
        Pass(Sweep(rt, keys,
        [
            .. pages,
            Panel("unlock board", mc.UnLockBoard),
            Panel("delete question", mc.clear_confirm),
            .. SettingsPages(s.FindFirst<SettingsScreen>(includeInactive: true)!.Object),
            Panel("controls", s.FindFirst<ControlsPage>(includeInactive: true)!.Transform.Parent!.Parent!.Object),
            Panel("achievements", s.FindFirst<AchievementController>(includeInactive: true)!.achievementsPanel),
            Panel("wheel", wheel.panel),
            Popup("wheel prize", wheel.panel, wheel.popupWin),
            Popup("wheel no prize", wheel.panel, wheel.popupLose),
        ]));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_host_card_fits(string language)
    {
        Speak(language);
        var s = Menu("demo");
        rt.RunSeconds(DemoHostActivity.Delay + 0.2f);
        var menu = s.Find("Menu")!;
        var card = rt.PersistentScene.FindFirst<DemoAdCard>(includeInactive: true)!;
        Pass(Sweep(rt, keys,
        [
            // Everything a host and the links can add to the menu, the store links too.
            new("menu with the host's buttons", () =>
            {
                s.FindAll<URLButton>(includeInactive: true).ForEach(u => u.Object.SetActive(true));
                return menu;
            }),
            Panel("gold bonus", s.FindFirst<UIVideo>(includeInactive: true)!.Object),
            new("host page", () =>
            {
                s.Find("YinSI")!.GetComponent<UiButton>()!.Click();
                return card.Object;
            }, () => card.Object.SetActive(false)),
        ]));
    }

    GameParts Game(int level)
    {
        GameParts parts = null!;
        rt.Scenes.Register(WorldScenes.Game, g => parts = GameComposer.Compose(g, WorldScenes.BuildLandscape(g), GameComposer.MissionLevel()));
        Launch.Level = level;
        rt.Scenes.LoadNow(WorldScenes.Game);
        Step(2);
        return parts;
    }

    // Every action button offered at once.
    static Screen Hud(string name, GameHud hud, Action? more = null) => new(name, () =>
    {
        foreach (var b in new[] { hud.EatButton, hud.AllyButton, hud.SleepButton }) b.Object.SetActive(true);
        more?.Invoke();
        return hud.Canvas.Object;
    });

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_hud_and_every_screen_over_it_fit(string language)
    {
        Speak(language);
        var parts = Game(1);
        var hud = parts.Hud;
        // The tutorial's card at each of its steps, last (its end resumes the game).
        var tutorial = rt.ActiveScene.FindFirst<TutorialController>(includeInactive: true)!;
        var steps = Enumerable.Range(0, tutorial.messages.Length).Select(n => new Screen($"tutorial step {n + 1}", () =>
        {
            if (!tutorial.Showing) tutorial.Show();
            while (tutorial.step < n) tutorial.OnClick();
            return tutorial.Object;
        }, n == tutorial.messages.Length - 1 ? tutorial.OnClick : null));
        Pass(Sweep(rt, keys,
        [
            Hud("hud on a mission", hud, () => parts.Controller.popup!.Show(parts.Tasks.tasks[1].description)),
            new("pause", () => { hud.Pause.Pause(); return hud.Pause.panel; }, () => hud.Pause.panel!.SetActive(false)),
            Panel("death", hud.Death.Screen),
            new("win", () => { hud.Win.Screen.Show(250); rt.RunSeconds(1f); return hud.Win.Screen.Object; }, () => hud.Win.Screen.Object.SetActive(false)),
            new("quest win", () => { hud.QuestWin.Screen.Show(250); rt.RunSeconds(1f); return hud.QuestWin.Screen.Object; },
                () => hud.QuestWin.Screen.Object.SetActive(false)),
            Panel("unlock board", hud.Lock.Board),
            Panel("statistics", hud.StatisticsPanel),
            Panel("upgrades", hud.UpgradePanel),
            .. SettingsPages(hud.SettingsPanel),
            Panel("controls", hud.ControlsPanel),
            Panel("achievements", parts.Achievements.achievementsPanel),
            Panel("toast", hud.Toast),
            new("hud with a full herd", () =>
            {
                // Every row up, each with a long name and the longest of the order words.
                hud.Herd.Enabled = false;
                string word = Enum.GetValues<HerdOrder>().Select(HerdCommands.Word).MaxBy(w => w.Length)!;
                foreach (var row in hud.Herd.rows)
                {
                    row.root!.SetActive(true);
                    row.label!.Text = Texts.T("settings.tab.Controls"); // a long word of the language's own
                    row.order!.Text = word;
                }
                return hud.Canvas.Object;
            }, () =>
            {
                foreach (var row in hud.Herd.rows) row.root!.SetActive(false);
                hud.Herd.Enabled = true;
            }),
            new("herd order wheel", () =>
            {
                // Held up by hand: the wheel's own rules close it whenever the game stands still.
                var commands = HerdCommands.Current!;
                commands.Enabled = false;
                commands.wheel!.SetActive(true);
                return commands.wheel;
            }, () =>
            {
                HerdCommands.Current!.wheel!.SetActive(false);
                HerdCommands.Current!.Enabled = true;
            }),
            .. steps,
        ]));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_quests_fit(string language)
    {
        Speak(language);
        // The free level, where the givers are.
        var parts = Game(0);
        var quests = parts.Quests;
        var window = parts.QuestWindows;
        Pass(Sweep(rt, keys,
        [
            new("quest offer", () => { window.Offer(); return window.Object; }, window.Close),
            Hud("hud with two quests", parts.Hud, () =>
            {
                quests.SetQuest(0);
                quests.SetQuest(1);
            }),
        ]));
    }

    [Fact]
    public void The_lint_names_a_widget_off_the_window_two_that_overlap_a_text_too_long_for_its_box_and_a_wrapped_caption()
    {
        SceneObject root = null!;
        rt.Scenes.Register("lint", s =>
        {
            root = new SceneObject("Canvas", s);
            root.AddComponent<Canvas>();
            root.GetComponent<UiRect>()!.Stretch();
            UiButton Button(string name, float x, float y, string caption = "OK", float height = 60f) =>
                UiKit.TextButton(root, name, caption, null, new(x, y), UiKit.ButtonColor, 200f, height);
            Button("Fine", 0f, 0f);
            Button("Cut off", 600f, -200f);
            Button("Under", -300f, 200f);
            Button("Over", -250f, 220f);
            Button("Wordy", 300f, 200f, "A caption far too long for a button of this size");
            // Tall enough for two lines, yet a caption wrapped on a button fills it edge to edge.
            Button("Two lines", -300f, -200f, "Carry on playing now", 80f);
        });
        rt.Scenes.LoadNow("lint");
        Step(2);
        var faults = Check(root, Measure);
        Assert.Equal(4, faults.Count);
        Assert.Contains(faults, f => f.Contains("'Canvas/Cut off' reaches out of the window"));
        Assert.Contains(faults, f => f.Contains("'Canvas/Under' overlaps 'Canvas/Over'"));
        Assert.Contains(faults, f => f.Contains("text 'A caption far too long") && f.Contains("Wordy/Label"));
        Assert.Contains(faults, f => f.Contains("caption 'Carry on playing now' in 'Canvas/Two lines/Label' needs 2 lines"));
    }

    // In a language of another script, a Latin word on the screen is a text the code wrote instead of the table:
    // key names, the table's own words and the game's name are not.
    [Theory]
    [InlineData("zh-CN", "Gold bonus", "Gold, bonus")]
    [InlineData("ru", "Время 0:42 · Kills: 3", "Kills")]
    [InlineData("zh-CN", "按 Esc 或 Enter", "")]
    [InlineData("ru", "Tallgrass 0.3.0 / коммит bf49a1e", "")]
    [InlineData("en", "Gold bonus", "")]
    public void The_lint_names_a_text_left_in_english_on_a_screen_of_another_script(string language, string text, string flagged)
    {
        SceneObject root = null!;
        rt.Scenes.Register("script", s =>
        {
            root = new SceneObject("Canvas", s);
            root.AddComponent<Canvas>();
            root.GetComponent<UiRect>()!.Stretch();
            UiKit.Label(root, text, 20f, UiKit.Ink);
        });
        rt.Scenes.LoadNow("script");
        Step(2);
        var faults = Untranslated(root, language);
        if (flagged.Length == 0) Assert.Empty(faults);
        else Assert.Contains($"({flagged})", Assert.Single(faults));
    }
}
