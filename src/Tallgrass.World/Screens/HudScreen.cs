using Tallgrass.Engine.Animation;
using Tallgrass.Game;
using Tallgrass.World.Hud;
using Tallgrass.World.Content;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>
/// The game screen: bars, level and gold at the top, the one-line popup, the stick, the action buttons, the
/// hurt flash, and the overlays and screens over them (sleep, death, pause, level lock, toast). Children are
/// drawn in the order they are built, so a screen added later goes over the ones before it.
/// </summary>
public sealed class GameHud
{
    public required Canvas Canvas { get; init; }
    public required Indicator Health { get; init; }
    public required Indicator Hunger { get; init; }
    public required Indicator Energy { get; init; }
    public required CD_Button Attack { get; init; }
    public required CD_Button Jump { get; init; }
    public required UiButton AttackButton { get; init; }
    public required UiButton JumpButton { get; init; }
    public required UiButton EatButton { get; init; }
    public required UiButton GrabButton { get; init; }
    public required UiButton AllyButton { get; init; }
    public required UiImage EatImage { get; init; }
    public required UiImage AllyImage { get; init; }
    public required UiText Gold { get; init; }
    public required UiText Level { get; init; }
    public required GoldCounter GoldCount { get; init; }
    public required ExpBar Exp { get; init; }
    public required Radar? Radar { get; init; }
    public required TestUI? DevPanel { get; init; }
    public required PopupInfo Popup { get; init; }
    public required DamagePopup Flash { get; init; }
    public required UiJoystick Joystick { get; init; }
    public required UiButton SleepButton { get; init; }
    public required SceneObject SleepImage { get; init; }
    public required DeathScreen.Parts Death { get; init; }
    public required PausePanel Pause { get; init; }
    public required LevelLockScreen.Parts Lock { get; init; }
    public required SceneObject Toast { get; init; }
    public required PauseScreen.More PauseMore { get; init; }
    public required WinPanel.Parts Win { get; init; }
    public required WinPanel.Parts QuestWin { get; init; }
    public required StatisticBox Statistics { get; init; }
    public required UpgradeBox Upgrades { get; init; }
    public required SceneObject StatisticsPanel { get; init; }
    public required SceneObject UpgradePanel { get; init; }
    public required SceneObject SettingsPanel { get; init; }
    public required SceneObject ControlsPanel { get; init; }
    public required MissionScreen.Parts Mission { get; init; }
    public required HerdPanel Herd { get; init; }
    /// <summary>The canvas of the full-screen panels, above the HUD.</summary>
    public required SceneObject Screens { get; init; }

    /// <summary>Binds the bars, buttons and icons to the player.</summary>
    public void WireTo(PlayerController pc)
    {
        pc.hp_indicator = Health;
        pc.hunger_indicator = Hunger;
        pc.energy_indicator = Energy;
        pc.attack_button = Attack;
        pc.jump_button = Jump;
        pc.btn_eat_image = EatImage;
        pc.btn_ally_image = AllyImage;
        pc.eat_spr = "eat";
        pc.drink_spr = "drink";
        pc.ally_spr = "ally";
        pc.baby_spr = "baby";
        pc.damage_popup = Flash;
        pc.UiLevelText = Level;

        // Attack first, then the cooldown: an attack without energy locks the button and the cooldown's end frees it.
        AttackButton.OnClick.AddListener(pc.Attack);
        AttackButton.OnClick.AddListener(Attack.StartCD);
        JumpButton.OnClick.AddListener(pc.Jump);
        JumpButton.OnClick.AddListener(Jump.StartCD);
        EatButton.OnClick.AddListener(pc.EatWithBarrel);
        GrabButton.OnClick.AddListener(pc.Grap);
        AllyButton.OnClick.AddListener(pc.AddAlly);
        SleepButton.OnClick.AddListener(pc.Sleep);
    }
}

public static class HudScreen
{
    /// <summary>A square button down the HUD's right edge (pause, help), pressed by its action's key too.</summary>
    public static UiButton CornerButton(SceneObject root, string name, string caption, float size, string binding, float y)
    {
        var o = Widget(name, root, new Vector2(1f, 1f), new Vector2(64f, 64f), new Vector2(-16f, y), new Vector2(1f, 1f));
        var img = Panel(o, PanelColor, raycast: true);
        o.AddComponent<HudKeepOut>();
        var b = o.AddComponent<UiButton>();
        b.Binding = binding;
        b.TargetGraphic = img;
        Label(o, caption, size, Color.White);
        return b;
    }

    /// <summary>The canvas of the pause, death, result and settings screens: over the HUD, under the loading overlay.</summary>
    public const int ScreensSortOrder = 100;

    static readonly Color HealthColor = new(0.86f, 0.22f, 0.2f);
    static readonly Color HungerColor = new(0.95f, 0.62f, 0.18f);
    static readonly Color EnergyColor = new(0.25f, 0.62f, 0.95f);
    static readonly Color ExpColor = new(0.72f, 0.5f, 1f);
    static readonly Color LevelColor = new(0.2f, 0.5f, 0.28f);

    /// <summary>The HUD; with a map it has the radar (its markers point at the map's places).</summary>
    public static GameHud Build(Landscape.WorldMap? map = null)
    {
        var root = new SceneObject("HUD");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<HudFit>().canvas = canvas;
        root.GetComponent<UiRect>()!.Stretch();

        // Top left: the three bars with their numbers, the experience bar, and the level on its plate.
        var bars = Widget("Bars", root, new Vector2(0f, 1f), new Vector2(360f, 156f), new Vector2(16f, -16f), new Vector2(0f, 1f));
        var barsImg = bars.AddComponent<UiImage>();
        barsImg.Color = PanelColor;
        barsImg.CornerRadius = 12f;
        barsImg.RaycastTarget = false;
        bars.AddComponent<HudKeepOut>();
        var health = LabelledBar(bars, "Health", Texts.T("stat.health"), HealthColor, 0);
        var hunger = LabelledBar(bars, "Hunger", Texts.T("stat.hunger"), HungerColor, 1);
        var energy = LabelledBar(bars, "Energy", Texts.T("stat.energy"), EnergyColor, 2);
        Numbers(health, StatType.health);
        Numbers(hunger, StatType.hunger);
        Numbers(energy, StatType.energy);
        var exp = ExpRow(bars);
        // Under them, the herd's: a row for every roster ally and the three babies a player may have.
        var herd = HerdScreen.Build(root, AllyRoster.Shared.Count + 3);
        foreach (var row in herd.rows) row.root?.AddComponent<HudKeepOut>();

        var plate = Widget("Level", root, new Vector2(0f, 1f), new Vector2(92f, 124f), new Vector2(388f, -16f), new Vector2(0f, 1f));
        Panel(plate, PanelColor);
        plate.AddComponent<HudKeepOut>();
        var lvlCaption = Widget("Caption", plate, new Vector2(0.5f, 1f), new Vector2(92f, 30f), new Vector2(0f, -6f), new Vector2(0.5f, 1f));
        Text(lvlCaption, Texts.T("hud.level"), 20f, Color.White).Bold = true;
        var badge = Widget("Badge", plate, new Vector2(0.5f, 0f), new Vector2(72f, 72f), new Vector2(0f, 12f), new Vector2(0.5f, 0f));
        Disc(badge, LevelColor, raycast: false);
        var level = Label(badge, "1", 36f, Color.White);
        level.Bold = true;

        // Top right: gold.
        var goldObj = Widget("Gold", root, new Vector2(1f, 1f), new Vector2(200f, 52f), new Vector2(-16f, -16f), new Vector2(1f, 1f));
        Panel(goldObj, PanelColor);
        var coin = Widget("Coin", goldObj, new Vector2(0f, 0.5f), new Vector2(34f, 34f), new Vector2(12f, 0f), new Vector2(0f, 0.5f));
        Disc(coin, new Color(1f, 0.82f, 0.2f), raycast: false);
        var goldText = Widget("Amount", goldObj, Vector2.Zero, Vector2.Zero);
        goldText.GetComponent<UiRect>()!.Stretch(54f, 0f, 12f, 0f);
        var gold = Text(goldText, "0", 30f, new Color(1f, 0.9f, 0.45f));
        gold.Alignment = UiAlignment.MiddleLeft;
        var goldCount = goldText.AddComponent<GoldCounter>();
        goldCount.text = gold;
        goldObj.AddComponent<HudKeepOut>();
        ScreenParts.GoldDisplay(goldObj, gold);

        // Under the gold: pause.
        var pauseButton = CornerButton(root, "Pause", Texts.T("hud.pauseGlyph"), 30f, "Pause", -80f);

        // Top right, left of the pause button: the radar.
        var radar = map != null ? RadarPanel.Build(root, map) : null;

        // Top centre: the mission, under the popup line that repeats it.
        var mission = MissionScreen.Build(root);

        // Under the mission box and its clock: the popup, narrow enough to pass between the bars and the radar, tall
        // enough for a long mission's two lines.
        var popupObj = Widget("PopupInfo", root, new Vector2(0.5f, 1f), new Vector2(520f, 80f), new Vector2(0f, -180f), new Vector2(0.5f, 1f));
        popupObj.AddComponent<HudKeepOut>();
        var popup = popupObj.AddComponent<PopupInfo>();
        popup.label = Text(popupObj, "", 34f, Color.White);
        popup.label.Outline = true;
        popup.show_time = 2f;
        popup.flash_time = 1f;
        popupObj.SetActive(false);
        SaveWarning.AddTo(root);

        // Bottom left: the stick.
        var pad = Widget("Joystick", root, Vector2.Zero, new Vector2(220f, 220f), new Vector2(40f, 40f), Vector2.Zero);
        var padImg = Disc(pad, new Color(1f, 1f, 1f, 0.22f));
        var knob = Widget("Knob", pad, new Vector2(0.5f, 0.5f), new Vector2(92f, 92f));
        var knobImg = knob.AddComponent<UiImage>();
        knobImg.Sprite = "knob";
        knobImg.Color = new Color(1f, 1f, 1f, 0.65f);
        knobImg.RaycastTarget = false;
        var joystick = pad.AddComponent<UiJoystick>();
        joystick.Handle = knob.GetComponent<UiRect>();
        joystick.TargetGraphic = padImg;

        // Bottom right: the action buttons.
        var (attackButton, attack) = CdButton(root, "Attack", Texts.T("hud.attack"), "Attack", 150f, new Vector2(-40f, 40f), new Color(0.9f, 0.3f, 0.22f));
        attackButton.Object.AddComponent<WorldClickButton>().button = attackButton;
        var (jumpButton, jump) = CdButton(root, "Jump", Texts.T("hud.jump"), "Jump", 110f, new Vector2(-210f, 30f), ButtonColor);
        var eat = RoundButton(root, "Eat", Texts.T("hud.eat"), "Eat", 104f, new Vector2(-60f, 220f), new Color(0.45f, 0.8f, 0.35f));
        var grab = RoundButton(root, "Grab", Texts.T("hud.grab"), "Grab", 96f, new Vector2(-200f, 170f), new Color(0.75f, 0.6f, 0.45f));
        var ally = RoundButton(root, "Ally", Texts.T("hud.tame"), "Ally", 96f, new Vector2(-330f, 60f), new Color(0.55f, 0.5f, 0.95f));
        var sleep = RoundButton(root, "Sleep", Texts.T("hud.sleep"), "Sleep", 96f, new Vector2(-60f, 350f), new Color(0.35f, 0.4f, 0.75f));
        Captions(eat.Image, eat.Caption, ("eat", Texts.T("hud.eat"), new Color(0.45f, 0.8f, 0.35f)), ("drink", Texts.T("hud.drink"), new Color(0.3f, 0.65f, 0.95f)));
        Captions(ally.Image, ally.Caption, ("ally", Texts.T("hud.tame"), new Color(0.55f, 0.5f, 0.95f)), ("baby", Texts.T("hud.breed"), new Color(0.95f, 0.55f, 0.75f)));
        eat.Image.Sprite = "eat";
        ally.Image.Sprite = "ally";
        eat.Button.Object.SetActive(false);
        ally.Button.Object.SetActive(false);
        sleep.Button.Object.SetActive(false);
        Pulse(sleep.Button.Object);
        var devPanel = Launch.Dev ? DevPanel.Build(root, shown: true) : null;

        // Full-screen layers: the hurt flash, the sleep overlay, then the screens.
        var flashObj = Layer("DamageFlash", root, new Color(0.85f, 0.05f, 0.05f, 0.35f), raycast: false);
        var flash = flashObj.AddComponent<DamagePopup>();
        flash.anim = flashObj.AddComponent<Animator>();
        flash.anim.Definition = FlashDefinition;
        flashObj.SetActive(false);

        var sleepImage = Layer("SleepImage", root, new Color(0.02f, 0.03f, 0.1f, 0.82f));
        Text(sleepImage, "Z z z …", 64f, new Color(0.8f, 0.85f, 1f));
        sleepImage.SetActive(false);

        // The screens sit on a canvas of their own above the HUD: no bar, popup or prompt shows through them.
        var screens = new SceneObject("Screens");
        screens.AddComponent<Canvas>().SortOrder = ScreensSortOrder;
        screens.GetComponent<UiRect>()!.Stretch();
        var death = DeathScreen.Build(screens);
        var pause = PauseScreen.Build(screens, pauseButton);
        var results = BuildResultScreens(screens, gold, pause.More, death);
        var toast = ToastPanel.Build(screens, Texts.T("common.notEnoughGold"));
        var quiet = root.AddComponent<QuietUnderScreens>();
        quiet.screens = screens;
        quiet.ignore = toast;
        return new GameHud
        {
            Canvas = canvas, Health = health, Hunger = hunger, Energy = energy, Exp = exp, Herd = herd, Level = level,
            Gold = gold, GoldCount = goldCount, Radar = radar, Mission = mission, Popup = popup, Joystick = joystick,
            AttackButton = attackButton, Attack = attack, JumpButton = jumpButton, Jump = jump,
            EatButton = eat.Button, EatImage = eat.Image, GrabButton = grab.Button, AllyButton = ally.Button, AllyImage = ally.Image,
            SleepButton = sleep.Button, DevPanel = devPanel, Flash = flash, SleepImage = sleepImage,
            Screens = screens, Death = death, Pause = pause.Panel, PauseMore = pause.More, Toast = toast,
            Win = results.Win, QuestWin = results.QuestWin, Lock = results.Lock,
            Statistics = results.Statistics.Box, StatisticsPanel = results.Statistics.Layer,
            Upgrades = results.Upgrades.Box, UpgradePanel = results.Upgrades.Layer,
            SettingsPanel = results.Settings, ControlsPanel = results.Controls,
        };
    }

    sealed record Results(WinPanel.Parts Win, WinPanel.Parts QuestWin, LevelLockScreen.Parts Lock, StatsPanels.Parts<StatisticBox> Statistics,
        StatsPanels.Parts<UpgradeBox> Upgrades, SceneObject Settings, SceneObject Controls);

    // Over the pause and death screens: the win screens, the unlock board (the win screen's next level), then the
    // screens either can open (statistics, upgrades, settings, controls), each handing the keys back when it closes.
    static Results BuildResultScreens(SceneObject root, UiText gold, PauseScreen.More pauseMore, DeathScreen.Parts death)
    {
        var win = WinPanel.Build(root, quest: false);
        var questWin = WinPanel.Build(root, quest: true);
        win.Screen.mainGold = questWin.Screen.mainGold = gold;
        var unlock = LevelLockScreen.Build(root, ahead: true, () => MainConroller.Instance?.PayCoin());
        var stats = StatsPanels.BuildStatistics(root);
        var upgrades = StatsPanels.BuildUpgrades(root, stats.Box);
        upgrades.Box.mainGold = gold;
        var settings = SettingsPanel.Build(root).Layer;
        var controls = ControlsPanel.Build(root).Layer;
        foreach (var panel in new[] { stats.Layer, upgrades.Layer, settings, controls })
            (panel.GetComponent<FocusOnShow>() ?? panel.AddComponent<FocusOnShow>()).restore = true;
        Opens(pauseMore.Upgrades, upgrades.Layer);
        Opens(pauseMore.Statistics, stats.Layer);
        Opens(pauseMore.Settings, settings);
        Opens(pauseMore.Controls, controls);
        Opens(win.Upgrades, upgrades.Layer);
        Opens(questWin.Upgrades, upgrades.Layer);
        var dead = death.Screen.AddComponent<DeadScreen>();
        dead.replatButton = death.Revive;
        return new Results(win, questWin, unlock, stats, upgrades, settings, controls);
    }

    static void Opens(UiButton button, SceneObject panel) => button.OnClick.AddListener(() => panel.SetActive(true));

    static readonly AnimatorDefinition FlashDefinition = new AnimatorDefinition("DamageFlash")
        .State("Idle", new Clip("Idle", 1f))
        .State("Flash", new Clip("Flash", 0.45f, loop: false)
            // Peaks at a tint, never a wall of red: the player must still see who bites.
            .Property("", "alpha", Curve.Linear((0f, 0f), (0.08f, 0.35f), (0.45f, 0f)))
            .Event(0.45f, nameof(DamagePopup.AE_Hide)))
        .DefaultState("Idle");

    // "72/100" over a bar, right-aligned.
    static void Numbers(Indicator bar, StatType type)
    {
        var o = Fill("Numbers", bar.Object);
        o.GetComponent<UiRect>()!.Stretch(6f, 0f, 8f, 0f);
        var t = Text(o, "", 16f, Color.White);
        t.Alignment = UiAlignment.MiddleRight;
        t.Outline = true;
        var n = o.AddComponent<StatNumbers>();
        n.text = t;
        n.type = type;
    }

    // The fourth row: a thin experience bar towards the next level, its numbers beside it.
    static ExpBar ExpRow(SceneObject bars)
    {
        const float y = -126f;
        var label = Widget("Exp label", bars, new Vector2(0f, 1f), new Vector2(64f, 24f), new Vector2(12f, y), new Vector2(0f, 1f));
        Text(label, Texts.T("hud.xp"), 18f, Color.White).Alignment = UiAlignment.MiddleLeft;
        var back = Widget("Exp", bars, new Vector2(0f, 1f), new Vector2(170f, 12f), new Vector2(76f, y - 6f), new Vector2(0f, 1f));
        Panel(back, new Color(0.1f, 0.1f, 0.1f, 0.85f), 5f);
        var fill = Fill("Fill", back);
        fill.GetComponent<UiRect>()!.Stretch(2f, 2f, 2f, 2f);
        var fillImg = Panel(fill, ExpColor, 4f);
        fillImg.FillMethod = FillMethod.Horizontal;
        fillImg.FillAmount = 0f;
        var numbers = Widget("Exp numbers", bars, new Vector2(0f, 1f), new Vector2(94f, 24f), new Vector2(252f, y), new Vector2(0f, 1f));
        var t = Text(numbers, "", 16f, new Color(0.86f, 0.8f, 1f));
        t.Alignment = UiAlignment.MiddleRight;
        var bar = back.AddComponent<ExpBar>();
        bar.fill = fillImg;
        bar.caption = t;
        return bar;
    }

    // The sleep button swells gently while it is offered: it is easy to miss at a den.
    static void Pulse(SceneObject button)
    {
        var face = Fill("Pulse", button);
        var ring = Disc(face, new Color(1f, 1f, 1f, 0f), raycast: false);
        var anim = face.AddComponent<Animator>();
        anim.Definition = PulseDefinition;
        anim.UnscaledTime = true;
        var bling = button.AddComponent<BtnBling>();
        bling.obj = button;
        bling.anim = anim;
        face.Transform.SetSiblingIndex(0);
    }

    static readonly AnimatorDefinition PulseDefinition = AnimatorDefinition.ForClip(new Clip("Pulse", 1.2f, loop: false)
        .Scale("", Curve.Linear((0f, 1f), (1.2f, 1.3f)))
        .Property("", "alpha", Curve.Linear((0f, 0.3f), (1.2f, 0f))));

    static (UiButton, CD_Button) CdButton(SceneObject root, string name, string caption, string binding, float size, Vector2 pos, Color color)
    {
        var b = RoundButton(root, name, caption, binding, size, pos, color).Button;
        var fill = Fill("Cooldown", b.Object);
        var fillImg = Disc(fill, new Color(0f, 0f, 0f, 0.55f), raycast: false);
        fillImg.FillMethod = FillMethod.Radial360;
        fillImg.Enabled = false;
        var cd = b.Object.AddComponent<CD_Button>();
        cd.button = b;
        cd.fill = fillImg;
        return (b, cd);
    }

    static void Captions(UiImage image, UiText text, params (string sprite, string caption, Color color)[] looks)
    {
        var c = image.Object.AddComponent<SpriteCaption>();
        c.image = image;
        c.caption = text;
        foreach (var (sprite, caption, color) in looks) c.looks[sprite] = (caption, color);
    }
}
