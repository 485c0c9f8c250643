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
    public Canvas Canvas = null!;
    public Indicator Health = null!, Hunger = null!, Energy = null!;
    public CD_Button Attack = null!, Jump = null!;
    public UiButton AttackButton = null!, JumpButton = null!, EatButton = null!, GrabButton = null!, AllyButton = null!;
    public UiImage EatImage = null!, AllyImage = null!;
    public UiText Gold = null!, Level = null!;
    public GoldCounter GoldCount = null!;
    public ExpBar Exp = null!;
    public Radar? Radar;
    public TestUI? DevPanel;
    public PopupInfo Popup = null!;
    public DamagePopup Flash = null!;
    public UiJoystick Joystick = null!;
    public UiButton SleepButton = null!;
    public SceneObject SleepImage = null!;
    public DeathScreen.Parts Death = null!;
    public PausePanel Pause = null!;
    public LevelLockScreen.Parts Lock = null!;
    public SceneObject Toast = null!;
    public PauseScreen.More PauseMore = null!;
    public WinPanel.Parts Win = null!, QuestWin = null!;
    public StatisticBox Statistics = null!;
    public UpgradeBox Upgrades = null!;
    public SceneObject StatisticsPanel = null!, UpgradePanel = null!, SettingsPanel = null!, ControlsPanel = null!;
    public MissionScreen.Parts Mission = null!;
    public HerdPanel Herd = null!;
    /// <summary>The canvas of the full-screen panels, above the HUD.</summary>
    public SceneObject Screens = null!;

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
        var h = new GameHud();
        var root = new SceneObject("HUD");
        h.Canvas = root.AddComponent<Canvas>();
        root.AddComponent<HudFit>().canvas = h.Canvas;
        root.GetComponent<UiRect>()!.Stretch();

        // Top left: the three bars with their numbers, the experience bar, and the level on its plate.
        var bars = Widget("Bars", root, new Vector2(0f, 1f), new Vector2(360f, 156f), new Vector2(16f, -16f), new Vector2(0f, 1f));
        var barsImg = bars.AddComponent<UiImage>();
        barsImg.Color = PanelColor;
        barsImg.CornerRadius = 12f;
        barsImg.RaycastTarget = false;
        bars.AddComponent<HudKeepOut>();
        h.Health = LabelledBar(bars, "Health", "Health", HealthColor, 0);
        h.Hunger = LabelledBar(bars, "Hunger", "Food", HungerColor, 1);
        h.Energy = LabelledBar(bars, "Energy", "Energy", EnergyColor, 2);
        Numbers(h.Health, StatType.health);
        Numbers(h.Hunger, StatType.hunger);
        Numbers(h.Energy, StatType.energy);
        h.Exp = ExpRow(bars);
        // Under them, the herd's: a row for every roster ally and the three babies a player may have.
        h.Herd = HerdScreen.Build(root, AllyRoster.Shared.Count + 3);
        foreach (var row in h.Herd.rows) row.root?.AddComponent<HudKeepOut>();

        var plate = Widget("Level", root, new Vector2(0f, 1f), new Vector2(92f, 124f), new Vector2(388f, -16f), new Vector2(0f, 1f));
        Panel(plate, PanelColor);
        plate.AddComponent<HudKeepOut>();
        var lvlCaption = Widget("Caption", plate, new Vector2(0.5f, 1f), new Vector2(92f, 30f), new Vector2(0f, -6f), new Vector2(0.5f, 1f));
        Text(lvlCaption, "Level", 20f, Color.White).Bold = true;
        var badge = Widget("Badge", plate, new Vector2(0.5f, 0f), new Vector2(72f, 72f), new Vector2(0f, 12f), new Vector2(0.5f, 0f));
        Disc(badge, LevelColor, raycast: false);
        h.Level = Label(badge, "1", 36f, Color.White);
        h.Level.Bold = true;

        // Top right: gold.
        var goldObj = Widget("Gold", root, new Vector2(1f, 1f), new Vector2(200f, 52f), new Vector2(-16f, -16f), new Vector2(1f, 1f));
        Panel(goldObj, PanelColor);
        var coin = Widget("Coin", goldObj, new Vector2(0f, 0.5f), new Vector2(34f, 34f), new Vector2(12f, 0f), new Vector2(0f, 0.5f));
        Disc(coin, new Color(1f, 0.82f, 0.2f), raycast: false);
        var goldText = Widget("Amount", goldObj, Vector2.Zero, Vector2.Zero);
        goldText.GetComponent<UiRect>()!.Stretch(54f, 0f, 12f, 0f);
        h.Gold = Text(goldText, "0", 30f, new Color(1f, 0.9f, 0.45f));
        h.Gold.Alignment = UiAlignment.MiddleLeft;
        h.GoldCount = goldText.AddComponent<GoldCounter>();
        h.GoldCount.text = h.Gold;
        goldObj.AddComponent<HudKeepOut>();
        ScreenParts.GoldDisplay(goldObj, h.Gold);

        // Under the gold: pause.
        var pauseObj = Widget("Pause", root, new Vector2(1f, 1f), new Vector2(64f, 64f), new Vector2(-16f, -80f), new Vector2(1f, 1f));
        var pauseImg = Panel(pauseObj, PanelColor, raycast: true);
        pauseObj.AddComponent<HudKeepOut>();
        var pauseButton = pauseObj.AddComponent<UiButton>();
        pauseButton.Binding = "Pause";
        pauseButton.TargetGraphic = pauseImg;
        Label(pauseObj, "II", 30f, Color.White);

        // Top right, left of the pause button: the radar.
        if (map != null) h.Radar = RadarPanel.Build(root, map);

        // Top centre: the mission, under the popup line that repeats it.
        h.Mission = MissionScreen.Build(root);

        // Under the mission box and its clock: the one-line popup, narrow enough to pass between the bars and the radar.
        var popupObj = Widget("PopupInfo", root, new Vector2(0.5f, 1f), new Vector2(520f, 60f), new Vector2(0f, -180f), new Vector2(0.5f, 1f));
        popupObj.AddComponent<HudKeepOut>();
        h.Popup = popupObj.AddComponent<PopupInfo>();
        h.Popup.label = Text(popupObj, "", 34f, Color.White);
        h.Popup.label.Outline = true;
        h.Popup.show_time = 2f;
        h.Popup.flash_time = 1f;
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
        h.Joystick = pad.AddComponent<UiJoystick>();
        h.Joystick.Handle = knob.GetComponent<UiRect>();
        h.Joystick.TargetGraphic = padImg;

        // Bottom right: the action buttons.
        (h.AttackButton, h.Attack) = CdButton(root, "Attack", "Attack", "Attack", 150f, new Vector2(-40f, 40f), new Color(0.9f, 0.3f, 0.22f));
        h.AttackButton.Object.AddComponent<WorldClickButton>().button = h.AttackButton;
        (h.JumpButton, h.Jump) = CdButton(root, "Jump", "Jump", "Jump", 110f, new Vector2(-210f, 30f), ButtonColor);
        h.EatButton = RoundButton(root, "Eat", "Eat", "Eat", 104f, new Vector2(-60f, 220f), new Color(0.45f, 0.8f, 0.35f), out h.EatImage, out var eatCaption);
        h.GrabButton = RoundButton(root, "Grab", "Grab", "Grab", 96f, new Vector2(-200f, 170f), new Color(0.75f, 0.6f, 0.45f), out _, out _);
        h.AllyButton = RoundButton(root, "Ally", "Tame", "Ally", 96f, new Vector2(-330f, 60f), new Color(0.55f, 0.5f, 0.95f), out h.AllyImage, out var allyCaption);
        h.SleepButton = RoundButton(root, "Sleep", "Sleep", "Sleep", 96f, new Vector2(-60f, 350f), new Color(0.35f, 0.4f, 0.75f), out _, out _);
        Captions(h.EatImage, eatCaption, ("eat", "Eat", new Color(0.45f, 0.8f, 0.35f)), ("drink", "Drink", new Color(0.3f, 0.65f, 0.95f)));
        Captions(h.AllyImage, allyCaption, ("ally", "Tame", new Color(0.55f, 0.5f, 0.95f)), ("baby", "Breed", new Color(0.95f, 0.55f, 0.75f)));
        h.EatImage.Sprite = "eat";
        h.AllyImage.Sprite = "ally";
        h.EatButton.Object.SetActive(false);
        h.AllyButton.Object.SetActive(false);
        h.SleepButton.Object.SetActive(false);
        Pulse(h.SleepButton.Object);
        if (Launch.Dev) h.DevPanel = DevPanel.Build(root, shown: true);

        // Full-screen layers: the hurt flash, the sleep overlay, then the screens.
        var flash = Layer("DamageFlash", root, new Color(0.85f, 0.05f, 0.05f, 0.35f), raycast: false);
        h.Flash = flash.AddComponent<DamagePopup>();
        h.Flash.anim = flash.AddComponent<Animator>();
        h.Flash.anim.Definition = FlashDefinition;
        flash.SetActive(false);

        h.SleepImage = Layer("SleepImage", root, new Color(0.02f, 0.03f, 0.1f, 0.82f));
        Text(h.SleepImage, "Z z z …", 64f, new Color(0.8f, 0.85f, 1f));
        h.SleepImage.SetActive(false);

        // The screens sit on a canvas of their own above the HUD: no bar, popup or prompt shows through them.
        var screens = new SceneObject("Screens");
        screens.AddComponent<Canvas>().SortOrder = ScreensSortOrder;
        screens.GetComponent<UiRect>()!.Stretch();
        h.Screens = screens;
        h.Death = DeathScreen.Build(screens);
        h.Pause = PauseScreen.Build(screens, pauseButton, out h.PauseMore);
        BuildResultScreens(h, screens);
        h.Toast = ToastPanel.Build(screens, "Not enough gold");
        var quiet = root.AddComponent<QuietUnderScreens>();
        quiet.screens = screens;
        quiet.ignore = h.Toast;
        return h;
    }

    // Over the pause and death screens: the win screens, the unlock board (the win screen's next level), then the
    // screens either can open (statistics, upgrades, settings, controls), each handing the keys back when it closes.
    static void BuildResultScreens(GameHud h, SceneObject root)
    {
        h.Win = WinPanel.Build(root, quest: false);
        h.QuestWin = WinPanel.Build(root, quest: true);
        h.Win.Screen.mainGold = h.QuestWin.Screen.mainGold = h.Gold;
        h.Lock = LevelLockScreen.Build(root, ahead: true, () => MainConroller.Instance?.PayCoin());
        var stats = StatsPanels.BuildStatistics(root, out h.Statistics);
        var upgrades = StatsPanels.BuildUpgrades(root, h.Statistics, out h.Upgrades);
        h.Upgrades.mainGold = h.Gold;
        h.StatisticsPanel = stats.Layer;
        h.UpgradePanel = upgrades.Layer;
        h.SettingsPanel = SettingsPanel.Build(root, out _);
        h.ControlsPanel = ControlsPanel.Build(root, () => { });
        foreach (var panel in new[] { h.StatisticsPanel, h.UpgradePanel, h.SettingsPanel, h.ControlsPanel })
            (panel.GetComponent<FocusOnShow>() ?? panel.AddComponent<FocusOnShow>()).restore = true;
        Opens(h.PauseMore.Upgrades, h.UpgradePanel);
        Opens(h.PauseMore.Statistics, h.StatisticsPanel);
        Opens(h.PauseMore.Settings, h.SettingsPanel);
        Opens(h.PauseMore.Controls, h.ControlsPanel);
        Opens(h.Win.Upgrades, h.UpgradePanel);
        Opens(h.QuestWin.Upgrades, h.UpgradePanel);
        var dead = h.Death.Screen.AddComponent<DeadScreen>();
        dead.replatButton = h.Death.Revive;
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
        Text(label, "XP", 18f, Color.White).Alignment = UiAlignment.MiddleLeft;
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
        var b = RoundButton(root, name, caption, binding, size, pos, color, out _, out _);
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
