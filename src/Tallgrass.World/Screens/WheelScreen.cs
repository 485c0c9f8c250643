using System.Globalization;
using HL.Plugins.RewardSpin;
using Tallgrass.Engine.Audio;
using Tallgrass.Game;
using Tallgrass.World.Content;
using static Tallgrass.World.Screens.ScreenParts;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>The prize wheel: its menu button, the panel with the wheel, the prize and no-prize popups.</summary>
public static class WheelScreen
{
    const float Radius = 190f;

    static readonly Color[] SliceColors =
    [
        new(0.93f, 0.62f, 0.2f), new(0.35f, 0.62f, 0.32f), new(0.86f, 0.42f, 0.3f), new(0.3f, 0.5f, 0.7f),
    ];

    public sealed record Parts(RewardSpinUIHandler Handler, RewardSpinScript Script, SpinWheel Wheel, UiButton Open, SceneObject Panel);

    /// <summary>Builds the wheel under <paramref name="root"/> and its opening button on <paramref name="menu"/>.</summary>
    public static Parts Build(SceneObject root, SceneObject menu, PrizesFile? prizes = null)
    {
        prizes ??= PrizesTable.Table;
        var setup = PrizesTable.Setup(prizes);

        var open = TextButton(menu, "Prize wheel", Texts.T("wheel.title"), null, Vector2.Zero, ButtonColor, 200f, 56f, 12f, 26f);
        open.Rect.Place(new Vector2(0f, 1f), new Vector2(200f, 56f), new Vector2(20f, -28f), new Vector2(0f, 1f));

        // The gold video sits beside it in the title band; hosts that serve no videos never show it.
        var video = TextButton(menu, "Gold video", Texts.T("wheel.goldVideo"), null, Vector2.Zero, HostOffersScreen.VideoColor, 220f, 56f, 12f, 22f);
        video.Rect.Place(new Vector2(0f, 1f), new Vector2(220f, 56f), new Vector2(232f, -28f), new Vector2(0f, 1f));
        video.OnClick.AddListener(() => AdManager.instance?.PlayVideoAD("0"));
        HostOffersScreen.ShownWhile(menu, video.Object, () => AdManager.GoldVideoOffered);

        var panel = Layer("WheelPanel", root, new Color(0f, 0f, 0f, 0.6f), active: true);
        var card = Card(panel, "Board", new Vector2(720f, 640f), Texts.T("wheel.title"));
        var gold = Coins(card, "Gold", "0", 40f, new Vector2(1f, 1f), new Vector2(-24f, -24f), 180f, new Vector2(1f, 1f));

        // The wheel: a disc, one spoke per slice edge, each prize written along its slice.
        var hub = Widget("Wheel holder", card, new Vector2(0.5f, 0.5f), new Vector2(2f * Radius, 2f * Radius), new Vector2(0f, 10f));
        Disc(hub, new Color(0.96f, 0.78f, 0.25f, 0.9f), raycast: false).Rect.SizeDelta = new Vector2(2f * Radius + 16f, 2f * Radius + 16f);
        var wheelObj = Widget("Wheel", hub, new Vector2(0.5f, 0.5f), new Vector2(2f * Radius, 2f * Radius));
        Disc(wheelObj, new Color(0.16f, 0.18f, 0.13f), raycast: false);
        int n = setup.rewardsList.Length;
        float slice = n > 0 ? 360 / n : 0f;
        for (int i = 0; i < n; i++)
        {
            // Prize i comes under the pointer (at the top) when the wheel has turned i slices counter-clockwise,
            // so it is drawn i slices clockwise of the top.
            float at = 90f - i * slice;
            float rad = at * MathF.PI / 180f;
            var dot = Widget("Slice " + i, wheelObj, new Vector2(0.5f, 0.5f), new Vector2(96f, 96f),
                new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * (Radius * 0.62f));
            Disc(dot, SliceColors[i % SliceColors.Length], raycast: false);
            dot.GetComponent<UiRect>()!.Rotation = at - 90f;
            int count = setup.rewardsList[i].count;
            var label = Label(dot, count.ToString(CultureInfo.InvariantCulture), count >= 1000 ? 26f : 30f, Color.White);
            label.Bold = true;
            label.Outline = true;

            float edge = (at + slice / 2f) * MathF.PI / 180f;
            var spoke = Widget("Spoke " + i, wheelObj, new Vector2(0.5f, 0.5f), new Vector2(Radius, 4f),
                new Vector2(MathF.Cos(edge), MathF.Sin(edge)) * (Radius / 2f));
            Panel(spoke, new Color(0.96f, 0.78f, 0.25f, 0.7f), 1f);
            spoke.GetComponent<UiRect>()!.Rotation = at + slice / 2f;
        }
        Disc(Widget("Cap", wheelObj, new Vector2(0.5f, 0.5f), new Vector2(54f, 54f)), new Color(0.96f, 0.78f, 0.25f), raycast: false);
        var pointer = Widget("Pointer", hub, new Vector2(0.5f, 1f), new Vector2(34f, 34f), new Vector2(0f, 2f), new Vector2(0.5f, 0.5f));
        Panel(pointer, new Color(0.95f, 0.25f, 0.2f), 4f);
        pointer.GetComponent<UiRect>()!.Rotation = 45f;

        var wheel = wheelObj.AddComponent<SpinWheel>();
        if (prizes.SpinCurve.Count >= 2) wheel.animationCurve = PrizesTable.ToCurve(prizes.SpinCurve);
        if (prizes.PitchCurve.Count >= 2) wheel.animationCurveSound = PrizesTable.ToCurve(prizes.PitchCurve);
        var whirr = wheelObj.AddComponent<AudioSource>();
        whirr.PlayOnAwake = false;
        whirr.Clip = StaticData.Audio.GetValueOrDefault("BtnDown");
        whirr.Volume = 0.5f;
        wheel.soundWheel = whirr;

        // The script and the handler sit beside the panel, not on it: they listen while the panel is hidden.
        var holder = new SceneObject("RewardSpin", root.Transform);
        var script = holder.AddComponent<RewardSpinScript>();
        script.spinWheelSetup = setup;
        var ui = holder.AddComponent<RewardSpinUIHandler>();
        script.rewardSpinUIHandler = ui;
        var buttons = Footer(card, 24f, 240f, new RowButton("Spin", Texts.T("wheel.spin"), OkColor, ui.ActivateSpin, "Submit"),
            new RowButton("Close", Texts.T("common.close"), PlainColor, ui.OnCloseClick, "Cancel"));
        ui.spinWheelBtn = open;
        ui.moneyText = gold;
        ui.spinBtn = buttons["Spin"];
        ui.closeButton = buttons["Close"];
        ui.panel = panel;
        ui.formatTitle = [.. prizes.FormatTitle.Select((f, i) => ContentKeys.Shown(i == 0 ? ContentKeys.PrizeJackpot : ContentKeys.PrizeWon, f))];
        var coins = holder.AddComponent<AudioSource>();
        coins.PlayOnAwake = false;
        coins.Clip = StaticData.Audio.GetValueOrDefault("coins");
        ui.soundCoins = coins;

        var win = Popup(panel, "PopupWin", Texts.T("wheel.won"), buttons["Close"]);
        ui.popupWin = win.Layer;
        ui.textTitle = win.Title;
        ui.textCount = win.Amount;
        ui.popupLose = Popup(panel, "PopupLose", Texts.T("wheel.lost"), buttons["Close"]).Layer;

        var focus = panel.AddComponent<FocusOnShow>();
        focus.targets = [.. buttons.Buttons];
        focus.restore = true;
        panel.SetActive(false);
        return new Parts(ui, script, wheel, open, panel);
    }

    sealed record PrizePopup(SceneObject Layer, UiText Title, UiText Amount);

    // A popup over the wheel; its own button closes it (the panel stays).
    static PrizePopup Popup(SceneObject panel, string name, string heading, UiButton close)
    {
        var layer = Layer(name, panel, new Color(0f, 0f, 0f, 0.4f), active: true);
        var card = Card(layer, "Card", new Vector2(520f, 280f), "");
        var title = Line(card, "Title", heading, 38f, TitleColor, new Vector2(0.5f, 1f), new Vector2(480f, 60f), new Vector2(0f, -24f), UiAlignment.MiddleCenter);
        title.Bold = true;
        // The coin and a three- or four-digit prize sit in the middle of a 220 px row.
        var amount = Coins(card, "Amount", "", 54f, new Vector2(0.5f, 0.5f), new Vector2(50f, 10f), 220f);
        if (name == "PopupLose") amount.Transform.Parent!.Object.SetActive(false);
        var ok = Footer(card, 22f, 200f, new RowButton("Ok", Texts.T("common.ok"), OkColor, () => RewardSpinUIHandler.Instance?.OnCloseClick(), "Submit"))["Ok"];
        ok.IsWayBack = true; // Esc closes the popup too
        // The keys go to OK while it shows, then to the wheel's Close (the spin is used up).
        layer.AddComponent<FocusOnShow>().target = ok;
        ok.OnClick.AddListener(() => UiInput.Focus(close));
        layer.SetActive(false);
        return new PrizePopup(layer, title, amount);
    }
}
