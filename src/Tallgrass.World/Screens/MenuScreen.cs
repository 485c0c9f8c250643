using Tallgrass.Game;
using static Tallgrass.World.Screens.ScreenParts;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>
/// The menu over the orbiting landscape: the title, the gold, the paged level grid with its locks, the unlock
/// board, settings and controls, deleting progress behind a question, and leaving the game.
/// </summary>
public static class MenuScreen
{
    /// <summary>
    /// Side of a square level button. The page size, the block's cells and the insets of the number
    /// follow from it.
    /// </summary>
    const float Cell = 140f;
    static readonly Vector2 Spacing = new(44f, 26f);

    public sealed record Parts(MenuController Controller, Canvas Canvas, SceneObject Menu, SettingsScreen Settings, SceneObject Controls, ButtonRow Foot);

    public static Parts Build(Scene scene)
    {
        var root = new SceneObject("Menu canvas", scene);
        var canvas = root.AddComponent<Canvas>();
        // The grid with the side columns beside it across, the title, grid and foot down: a larger interface size
        // grows the menu only as far as they still fit.
        canvas.MinWidth = 1100f;
        canvas.MinHeight = 660f;
        root.GetComponent<UiRect>()!.Stretch();
        var menu = Fill("Menu", root);

        // The title, small enough to leave the grid the middle of the screen.
        var band = Widget("Title band", menu, new Vector2(0.5f, 1f), new Vector2(1280f, 96f), new Vector2(0f, -8f), new Vector2(0.5f, 1f));
        Panel(band, new Color(0.05f, 0.1f, 0.05f, 0.3f), 0f);
        var title = Text(Widget("Title", band, new Vector2(0.5f, 0.5f), new Vector2(700f, 90f)), "Tallgrass", 66f, TitleColor);
        title.Bold = true;
        title.Outline = true;
        title.Shadow = true;
        title.OutlineColor = new Color(0.22f, 0.14f, 0.05f, 0.9f);

        var goldBox = Widget("Gold", menu, new Vector2(1f, 1f), new Vector2(220f, 56f), new Vector2(-20f, -28f), new Vector2(1f, 1f));
        Panel(goldBox, PanelColor, 12f);
        var gold = Coins(goldBox, "Amount", "0", 44f, new Vector2(0f, 0.5f), new Vector2(12f, 0f), 196f);
        GoldDisplay(goldBox, gold);

        new SceneObject("Sounder", scene).AddComponent<Sounder>();
        var mc = menu.AddComponent<MenuController>();
        mc.gold = gold;
        BuildGrid(menu, mc);

        // The panels the foot opens come first, so each of its buttons carries what it does.
        var board = LevelLockScreen.Build(root, ahead: false, mc.PayCoin);
        mc.UnLockBoard = board.Board;
        var confirm = BuildConfirm(root, mc);
        mc.clear_confirm = confirm.Layer;
        mc.clear_no = confirm.No;
        var settings = SettingsPanel.Build(root);
        var controls = ControlsPanel.Build(root);
        // A save found damaged at start is told here, where a session begins: above the buttons, clear of the grid.
        SaveWarning.AddTo(root, new Vector2(0.5f, 0f), new Vector2(0f, 92f), height: 34f);
        var achievements = AchievementsScreen.ForMenu(root, gold);

        var foot = Footer(menu, 26f, 210f,
            new RowButton("Achievements", Texts.T("menu.achievements"), ButtonColor, () => achievements.SetActive(true)),
            new RowButton("Settings", Texts.T("menu.settings"), PlainColor, () => Open(menu, settings.Layer)),
            new RowButton("Controls", Texts.T("menu.controls"), PlainColor, () => Open(menu, controls.Layer)),
            new RowButton("ClearData", Texts.T("menu.deleteProgress"), DangerColor, mc.AskClearData) { FontSize = 24f },
            new RowButton("Quit", Texts.T("menu.quit"), PlainColor, mc.Quit));
        // Closing a panel gives the keys back to the button that opened it.
        controls.Back.OnClick.AddListener(() => Reveal(menu, foot["Controls"]));
        settings.Screen.OnClosed += () => Reveal(menu, foot["Settings"]);
        // Changing one's mind leaves the keys where they were.
        confirm.No.OnClick.AddListener(() => UiInput.Focus(foot["ClearData"]));

        WheelScreen.Build(root, menu);
        StoreLinksScreen.Build(scene, menu);
        var ads = new SceneObject("AdManager", scene).AddComponent<AdManager>();
        ads.Toast = ToastPanel.Build(root, Texts.T("common.notEnoughGold"));
        HostOffersScreen.Build(root, menu, ads);
        LoadingScreen.Build(scene);
        return new Parts(mc, canvas, menu, settings.Screen, controls.Layer, foot);
    }

    /// <summary>
    /// Whatever is opened this way must call Reveal when it closes, since the menu stays hidden
    /// until then.
    /// </summary>
    static void Open(SceneObject menu, SceneObject panel)
    {
        menu.SetActive(false);
        panel.SetActive(true);
    }

    /// <summary>
    /// The menu is activated first, so the button is part of a visible menu when it receives the
    /// focus.
    /// </summary>
    static void Reveal(SceneObject menu, UiButton focus)
    {
        menu.SetActive(true);
        UiInput.Focus(focus);
    }

    static void BuildGrid(SceneObject menu, MenuController mc)
    {
        var page = new Vector2(5 * Cell + 4 * Spacing.X, 2 * Cell + Spacing.Y);
        var card = Widget("Grid", menu, new Vector2(0.5f, 0.5f), new Vector2(page.X + 120f, page.Y + 180f), new Vector2(0f, 6f));
        Panel(card, new Color(0.05f, 0.07f, 0.05f, 0.62f), 22f);

        var levels = Widget("Levels", card, new Vector2(0.5f, 1f), new Vector2(page.X + Spacing.X, page.Y), new Vector2(0f, -26f), new Vector2(0.5f, 1f))
            .AddComponent<UiGridLayout>();
        levels.CellSize = page;
        levels.Spacing = new Vector2(Spacing.X, 0f);
        levels.Constraint = GridConstraint.FixedColumnCount;
        levels.ConstraintCount = 1;
        mc.Levels = levels;

        // Templates wait in a hidden holder; the controller copies them into the grid.
        var templates = Widget("Templates", menu, new Vector2(0.5f, 0.5f), Vector2.Zero);
        templates.SetActive(false);
        var block = Widget("Block template", templates, new Vector2(0.5f, 0.5f), page).AddComponent<UiGridLayout>();
        block.CellSize = new Vector2(Cell, Cell);
        block.Spacing = Spacing;
        block.Constraint = GridConstraint.FixedColumnCount;
        block.ConstraintCount = 5;
        mc.PrefabBlock = block;
        mc.PrefabBtn = LevelButton(templates);

        var pager = Widget("Pager", card, new Vector2(0.5f, 0f), new Vector2(page.X, 60f), new Vector2(0f, 24f), new Vector2(0.5f, 0f));
        mc.Prew = TextButton(pager, "Prew", Texts.T("menu.pageBack"), "PagePrevious", new Vector2(-260f, 0f), ButtonColor, 200f, 56f, 12f, 26f);
        mc.Forw = TextButton(pager, "Forw", Texts.T("menu.pageMore"), "PageNext", new Vector2(260f, 0f), ButtonColor, 200f, 56f, 12f, 26f);
        mc.page_label = Text(Widget("Page", pager, new Vector2(0.5f, 0.5f), new Vector2(240f, 56f)), "1 / 3", 28f, Color.White);
        var info = Text(Widget("Level info", card, new Vector2(0.5f, 0f), new Vector2(page.X + 80f, 48f), new Vector2(0f, 86f), new Vector2(0.5f, 0f)), "", 20f, new Color(1f, 0.95f, 0.85f));
        info.Outline = true;
        mc.level_info = info;
        mc.Prew.OnClick.AddListener(() => mc.Swipe(-1));
        mc.Forw.OnClick.AddListener(() => mc.Swipe(1));
    }

    /// <summary>One level's button: its plate (locked until the menu opens it) with the number above the state mark.</summary>
    static LvlButton LevelButton(SceneObject parent)
    {
        var o = Widget("Level template", parent, new Vector2(0.5f, 0.5f), new Vector2(Cell, Cell));
        var lb = o.AddComponent<LvlButton>();
        lb.picture = o.AddComponent<UiImage>();
        lb.picture.Sprite = "lvl_locked";
        var b = o.AddComponent<UiButton>();
        b.TargetGraphic = lb.picture;
        // A locked plate answers too: it opens the board that says what unlocks it and at what price.
        b.Interactable = true;
        b.ShowKeyHint = false;
        b.DisabledColor = new Color(0.8f, 0.8f, 0.8f, 0.85f);
        b.HighlightedColor = new Color(1.08f, 1.08f, 1.02f);
        lb.btn = b;
        var number = Text(Widget("Number", o, Vector2.Zero, Vector2.Zero), "1", 50f, Color.White);
        number.Rect.Stretch(0f, Cell * 0.38f, 0f, Cell * 0.06f);
        number.Bold = true;
        number.Outline = true;
        number.OutlineColor = new Color(0f, 0f, 0f, 0.55f);
        lb.lvlText = number;
        // The kind on a dark tab across the plate's lower rim (a plain day level has none).
        var tab = Widget("Kind", o, new Vector2(0.5f, 0f), new Vector2(116f, 24f), new Vector2(0f, -12f), new Vector2(0.5f, 0f));
        Panel(tab, new Color(0.08f, 0.06f, 0.04f, 0.8f), 10f);
        lb.kindText = Text(tab, "", 17f, new Color(1f, 0.93f, 0.75f));
        return lb;
    }

    sealed record Confirm(SceneObject Layer, UiButton No);

    static Confirm BuildConfirm(SceneObject root, MenuController mc)
    {
        var layer = Layer("ClearConfirm", root, new Color(0f, 0f, 0f, 0.6f), active: true);
        var card = Card(layer, "Board", new Vector2(600f, 280f), Texts.T("menu.deleteAsk"));
        Line(card, "Warning", Texts.T("menu.deleteWarning"), 24f, Muted,
            new Vector2(0.5f, 1f), new Vector2(560f, 70f), new Vector2(0f, -84f), UiAlignment.MiddleCenter);
        // "No" comes first and takes the focus: a stray Enter must not wipe a save.
        // After a wipe the keys go to level 1.
        var buttons = Footer(card, 28f, 240f, new RowButton("No", Texts.T("common.no"), OkColor, mc.CancelClearData, "Cancel"),
            new RowButton("Yes", Texts.T("menu.deleteYes"), DangerColor, () => { mc.ClearData(); mc.FocusCurrentLevel(); }));
        layer.SetActive(false);
        return new Confirm(layer, buttons["No"]);
    }
}
