using Tallgrass.Game;
using static Tallgrass.World.Screens.ScreenParts;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>
/// The settings screen: options on the left (each with its arrows), the controls on the right (a key button
/// and a pad button per action, clashes named in red), reset and back along the foot. Built hidden.
/// </summary>
public static class SettingsPanel
{
    const float RowH = 44f, ControlRowH = 32f;

    /// <summary>The panel and its rules.</summary>
    public sealed record Parts(SceneObject Layer, SettingsScreen Screen);

    public static Parts Build(SceneObject root)
    {
        var layer = Layer("SettingsPanel", root, new Color(0f, 0f, 0f, 0.55f), active: true);
        var card = Card(layer, "Card", new Vector2(1180f, 640f), Texts.T("menu.settings"));
        var s = layer.AddComponent<SettingsScreen>();
        StoreLinksScreen.AboutCorner(card);
        Line(card, "Version", Texts.F("settings.version", GameVersion.Number, GameVersion.Commit), 15f, Muted, Vector2.Zero, new Vector2(190f, 44f), new Vector2(24f, 16f), UiAlignment.LowerLeft);

        var options = Widget("Options", card, new Vector2(0f, 1f), new Vector2(500f, 500f), new Vector2(30f, -78f), new Vector2(0f, 1f));
        // Rows shrink to keep clear of the foot as options are added.
        float optH = Math.Min(RowH, 460f / SettingsScreen.Options.Count);
        for (int i = 0; i < SettingsScreen.Options.Count; i++)
        {
            var o = SettingsScreen.Options[i];
            var row = Row(options, o.Key, i, 500f, optH);
            Line(row, "Label", Texts.Or("setting." + o.Key, o.Label!), 21f, Color.White, new Vector2(0f, 0.5f), new Vector2(250f, 34f), new Vector2(12f, 0f));
            var less = Small(row, "Less", "←", new Vector2(1f, 0.5f), new Vector2(-196f, 0f), optH - 10f);
            var value = Line(row, "Value", "", 21f, GoldColor, new Vector2(1f, 0.5f), new Vector2(120f, 34f), new Vector2(-64f, 0f), UiAlignment.MiddleCenter);
            var more = Small(row, "More", "→", new Vector2(1f, 0.5f), new Vector2(-10f, 0f), optH - 10f);
            string name = o.Key;
            less.OnClick.AddListener(() => s.Step(name, -1));
            more.OnClick.AddListener(() => s.Step(name, 1));
            s.BindValue(name, value);
        }

        var actions = GameSettings.Bindings.Value.All.Select(b => b.Name).ToList();
        // More actions than fit scroll (the wheel, or the keys' highlight going down) rather than shrink out of reading.
        var view = Widget("Controls", card, new Vector2(1f, 1f), new Vector2(600f, 448f), new Vector2(-30f, -78f), new Vector2(1f, 1f));
        view.AddComponent<UiMask>();
        var scroll = view.AddComponent<UiScrollView>();
        float rowH = Math.Max(ControlRowH, Math.Min(RowH, 448f / Math.Max(1, actions.Count)));
        var controls = Widget("List", view, new Vector2(0f, 1f), new Vector2(600f, actions.Count * rowH), Vector2.Zero, new Vector2(0f, 1f));
        scroll.Content = controls.GetComponent<UiRect>();
        for (int i = 0; i < actions.Count; i++)
        {
            string action = actions[i];
            var row = Row(controls, action, i, 600f, rowH);
            Line(row, "Label", GameActions.LabelOf(action), 20f, Color.White, new Vector2(0f, 0.5f), new Vector2(170f, 34f), new Vector2(12f, 0f));
            var keys = BindButton(row, "Key", new Vector2(180f, 0f), 170f, rowH - 8f, () => s.StartRebind(action, pad: false));
            var pad = BindButton(row, "Pad", new Vector2(358f, 0f), 110f, rowH - 8f, () => s.StartRebind(action, pad: true));
            var clash = Line(row, "Clash", "", 17f, ClashColor, new Vector2(0f, 0.5f), new Vector2(120f, 34f), new Vector2(474f, 0f));
            s.BindAction(action, keys, pad, clash);
        }

        var foot = Footer(card, 22f, 240f, new RowButton("Reset", Texts.T("settings.resetControls"), PlainColor, s.ResetBindings),
            new RowButton("Restore", SettingsScreen.RestoreText, PlainColor, s.RestoreBackup), new RowButton("Back", Texts.T("common.back"), OkColor, s.Close, "Cancel"));
        s.restore_caption = foot.Caption("Restore");
        layer.AddComponent<FocusOnShow>().target = foot["Back"];

        // While a key is awaited this covers everything, so the key pressed reaches no button.
        var capture = Layer("Capture", layer, new Color(0f, 0f, 0f, 0.7f));
        var prompt = Card(capture, "Prompt", new Vector2(620f, 200f), "");
        s.capture_text = Line(prompt, "Text", "", 30f, TitleColor, new Vector2(0.5f, 0.5f), new Vector2(580f, 150f), Vector2.Zero, UiAlignment.MiddleCenter);
        s.capture_panel = capture;
        capture.SetActive(false);
        layer.SetActive(false);
        return new Parts(layer, s);
    }

    static SceneObject Row(SceneObject list, string name, int i, float width, float h = RowH)
    {
        var row = Widget(name, list, new Vector2(0f, 1f), new Vector2(width, h - 4f), new Vector2(0f, -i * h), new Vector2(0f, 1f));
        Panel(row, i % 2 == 0 ? new Color(1f, 1f, 1f, 0.07f) : new Color(1f, 1f, 1f, 0.02f), 6f);
        return row;
    }

    // A button that shows the binding and, pressed, waits for a new one.
    static UiText BindButton(SceneObject row, string name, Vector2 pos, float w, float h, Action onClick)
    {
        var o = Widget(name, row, new Vector2(0f, 0.5f), new Vector2(w, h), pos, new Vector2(0f, 0.5f));
        var img = o.AddComponent<UiImage>();
        img.Color = new Color(0.25f, 0.28f, 0.24f);
        img.CornerRadius = 8f;
        var b = o.AddComponent<UiButton>();
        b.TargetGraphic = img;
        b.ShowKeyHint = false;
        b.OnClick.AddListener(onClick);
        // Many actions make short rows: the binding's text shrinks with its button.
        var t = Label(o, "", MathF.Min(20f, h / 1.2f), GoldColor);
        t.Bold = true;
        return t;
    }
}
