using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// Compact prompts in the corner while the touch controls are not drawn: one row per action the HUD offers
/// right now (its button shown by the game), with the key or pad button of the device used last, read from
/// the live bindings, and the button's own caption. Dimmed while the button cools down.
/// </summary>
public sealed class ActionPrompts : Component
{
    sealed class Row
    {
        public UiButton Button = null!;
        public UiText? Caption;
        public string Fallback = "";
        public SceneObject Root = null!;
        public UiImage Badge = null!;
        public UiText Key = null!, Label = null!;
        public UiGroup Group = null!;
        /// <summary>Whether the action would do anything now; a row that cannot act is not shown.</summary>
        public Func<bool>? CanAct;
    }

    public TouchControls? touch;
    public float row_height = 34f;
    public float row_gap = 6f;
    /// <summary>Seconds the movement line stays at the start of a level.</summary>
    public float move_hint_time = 25f;

    readonly List<Row> rows = new();
    UiText? moveLine;
    UiGroup? moveGroup;
    float shownFor;
    // The move line's texts for keys and for a pad, made again only when the settings (keys, mouse look)
    // change: the line shows for the first half minute of a level, and new texts then were garbage.
    string? moveKeysText, movePadText;
    readonly Action<Settings> forgetMoveTexts;

    public ActionPrompts() => forgetMoveTexts = _ => moveKeysText = movePadText = null;

    protected override void OnEnable() => GameSettings.Changed += forgetMoveTexts;
    protected override void OnDisable() => GameSettings.Changed -= forgetMoveTexts;

    static readonly Color BadgeKey = new(0.95f, 0.95f, 0.92f, 0.95f);
    static readonly Color Ink = new(0.1f, 0.08f, 0.05f);

    /// <summary>Adds a row for a HUD button; <paramref name="caption"/> is the button's own label (it may change: Eat, Drink).</summary>
    public void Add(UiButton button, UiText? caption, string fallback)
    {
        var r = new Row { Button = button, Caption = caption, Fallback = fallback };
        r.Root = new SceneObject("Prompt " + fallback, Transform);
        r.Root.AddComponent<UiRect>().Place(new Vector2(1f, 0f), new Vector2(240f, row_height), Vector2.Zero, new Vector2(1f, 0f));
        r.Group = r.Root.AddComponent<UiGroup>();
        var back = r.Root.AddComponent<UiImage>();
        back.Color = new Color(0f, 0f, 0f, 0.45f);
        back.CornerRadius = 8f;
        back.RaycastTarget = false;
        var badge = new SceneObject("Badge", r.Root.Transform);
        badge.AddComponent<UiRect>().Place(new Vector2(0f, 0.5f), new Vector2(64f, row_height - 8f), new Vector2(4f, 0f), new Vector2(0f, 0.5f));
        r.Badge = badge.AddComponent<UiImage>();
        r.Badge.CornerRadius = 6f;
        r.Badge.RaycastTarget = false;
        r.Key = Text(badge, 17f, Ink, UiAlignment.MiddleCenter);
        var label = new SceneObject("Label", r.Root.Transform);
        label.AddComponent<UiRect>().Stretch(76f, 0f, 8f, 0f);
        r.Label = Text(label, 19f, Color.White, UiAlignment.MiddleLeft);
        rows.Add(r);
    }

    /// <summary>Shows the row of an action only while it would act (grab with something to grab, attack with something in reach).</summary>
    public void OnlyWhen(string action, Func<bool> canAct)
    {
        foreach (var r in rows)
            if (r.Button.Binding == action) r.CanAct = canAct;
    }

    /// <summary>The faint line about moving and looking, shown at the top of the prompts for a while.</summary>
    public void AddMoveLine()
    {
        var o = new SceneObject("Move hint", Transform);
        o.AddComponent<UiRect>().Place(new Vector2(1f, 0f), new Vector2(420f, 26f), Vector2.Zero, new Vector2(1f, 0f));
        moveGroup = o.AddComponent<UiGroup>();
        moveLine = Text(o, 17f, new Color(1f, 1f, 1f, 0.85f), UiAlignment.MiddleRight);
        moveLine.Outline = true;
    }

    static UiText Text(SceneObject o, float size, Color color, UiAlignment align)
    {
        var t = o.AddComponent<UiText>();
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        return t;
    }

    /// <summary>The label of an action's first key or pad button on a device, from the live bindings.</summary>
    public static string HintFor(string action, InputDevice device)
    {
        var b = Input.Current?.Bindings.Get(action);
        if (b == null) return "";
        if (device == InputDevice.Gamepad) return b.PadHint;
        if (b.Keys.Length == 0 && b.MouseButton is { } m) return m == MouseButton.Left ? "LMB" : m.ToString();
        return b.KeyHint;
    }

    /// <summary>
    /// The badge colour of a pad button's label: an Xbox pad's face colours (A green, B red, X blue, Y yellow); dark
    /// under a PlayStation pad's marks, which have colours of their own; the key badge colour otherwise.
    /// </summary>
    public static Color PadColor(string hint) => Input.PadFamily switch
    {
        PadFamily.PlayStation when hint.Length == 1 && KeyNames.IsPadGlyph(hint[0]) => new Color(0.12f, 0.12f, 0.14f),
        PadFamily.Xbox => XboxColor(hint),
        _ => new Color(0.8f, 0.8f, 0.82f),
    };

    static Color XboxColor(string hint) => hint switch
    {
        "A" => new Color(0.35f, 0.78f, 0.3f),
        "B" => new Color(0.9f, 0.3f, 0.25f),
        "X" => new Color(0.3f, 0.55f, 0.95f),
        "Y" => new Color(0.95f, 0.8f, 0.2f),
        _ => new Color(0.8f, 0.8f, 0.82f),
    };

    /// <summary>The rows drawn now, bottom first: action, key or pad label, caption.</summary>
    public IEnumerable<(string Action, string Key, string Caption)> Visible
    {
        get
        {
            foreach (var r in rows)
                if (r.Root.ActiveSelf) yield return (r.Button.Binding ?? "", r.Key.Text, r.Label.Text);
        }
    }

    /// <summary>Whether the prompts are up (keys or pad in use), for tests and the HUD.</summary>
    public bool Shown { get; private set; }

    protected override void OnLateUpdate()
    {
        var device = Input.LastDevice == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard;
        Shown = touch == null || !touch.Drawn;
        float y = 16f;
        foreach (var r in rows)
        {
            bool on = Shown && r.Button.IsAlive && r.Button.Object.ActiveInHierarchy && !string.IsNullOrEmpty(r.Button.Binding)
                && (r.CanAct == null || r.CanAct());
            string key = on ? HintFor(r.Button.Binding!, device) : "";
            on &= key.Length > 0;
            if (r.Root.ActiveSelf != on) r.Root.SetActive(on);
            if (!on) continue;
            r.Key.Text = key;
            r.Badge.Color = device == InputDevice.Gamepad ? PadColor(key) : BadgeKey;
            // A PlayStation mark is drawn in its own colour on a dark badge; dark ink would paint it over.
            r.Key.Color = key.Length == 1 && KeyNames.IsPadGlyph(key[0]) ? Color.White : Ink;
            string caption = r.Caption != null && !string.IsNullOrEmpty(r.Caption.Text) ? r.Caption.Text : r.Fallback;
            r.Label.Text = caption;
            r.Group.Alpha = r.Button.IsInteractable ? 1f : 0.45f;
            r.Root.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(-16f, y);
            y += row_height + row_gap;
        }
        if (moveLine != null)
        {
            shownFor += Time.DeltaTime;
            bool on = Shown && shownFor < move_hint_time + 1f && Input.AnyAxisFeedShownOrNone;
            if (moveLine.Object.ActiveSelf != on) moveLine.Object.SetActive(on);
            if (on)
            {
                moveLine.Text = device == InputDevice.Gamepad
                    ? movePadText ??= Texts.T("prompt.movePad")
                    : moveKeysText ??= SettingsScreen.WithMoveKeys(Texts.T(GameSettings.MouseLook.Value ? "prompt.moveMouseLook" : "prompt.moveMouse"));
                moveGroup!.Alpha = Math.Clamp(move_hint_time + 1f - shownFor, 0f, 1f);
                moveLine.Object.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(-18f, y);
            }
        }
    }
}
