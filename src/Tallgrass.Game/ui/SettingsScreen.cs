using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// The settings screen's logic: every option steps through its values with the row's arrows, takes effect at
/// once and is written to the settings file when the screen closes; every action can be given another key or
/// pad button ("press a key"), clashes are named beside the row, and one button puts the defaults back.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>The options the screen lists, each with its arrows: the settings' rows that have a label, in their order.</summary>
    public static IReadOnlyList<Setting> Options { get; } = GameSettings.Table.Rows.Where(r => r.Label != null).ToArray();
    /// <summary>The options of the first page: all but the assists.</summary>
    public static IReadOnlyList<Setting> GeneralOptions { get; } = Options.Where(o => !GameSettings.Assists.Contains(o)).ToArray();
    /// <summary>The assists' page.</summary>
    public static IReadOnlyList<Setting> AssistOptions { get; } = Options.Where(GameSettings.Assists.Contains).ToArray();

    /// <summary>The pages (options, controls, assists) and the tab that shows each.</summary>
    public List<SceneObject> pages = new();
    public List<UiButton> tabs = new();
    public Color tab_color = new(0.8f, 0.83f, 0.76f), tab_chosen_color = new(0.96f, 0.78f, 0.25f);
    /// <summary>The page shown.</summary>
    public int Page { get; private set; }

    sealed class ActionRow
    {
        public UiText? keys, pad, conflict;
    }

    readonly Dictionary<string, UiText> values = new(StringComparer.Ordinal);
    readonly Dictionary<string, ActionRow> actions = new(StringComparer.Ordinal);
    string? capturing;
    UiSelectable? captureFrom;
    bool capturePad;
    int captureFrame;
    bool dirty;

    /// <summary>The "press a key" notice, up while a key is awaited.</summary>
    public SceneObject? capture_panel;
    public UiText? capture_text;
    /// <summary>Raised when the screen closes (the menu or the pause panel shows itself again).</summary>
    public event Action? OnClosed;

    /// <summary>The caption of the "restore from backup" button: it asks once before it acts.</summary>
    public UiText? restore_caption;
    public static string RestoreText => Texts.T("settings.restore");
    public static string RestoreAsk => Texts.T("settings.restoreAsk");
    bool restoreArmed;

    public bool IsCapturing => capturing != null;
    public string? CapturingAction => capturing;

    static Settings Settings => GameSettings.Current;
    static InputBindings Bindings => Settings.Get(GameSettings.Bindings);

    #region Wiring (by the screen's builder)
    public void BindValue(string option, UiText text)
    {
        values[option] = text;
        text.Text = Find(option) is { } o ? Settings.Show(o) : "";
    }

    public void BindAction(string action, UiText keys, UiText pad, UiText conflict)
    {
        actions[action] = new ActionRow { keys = keys, pad = pad, conflict = conflict };
        Refresh();
    }

    static Setting? Find(string key) => GameSettings.Table.Find(key) is { Label: not null } o ? o : null;
    #endregion

    /// <summary>Shows page <paramref name="page"/> (held to the pages there are) and marks its tab.</summary>
    public void ShowPage(int page)
    {
        if (pages.Count == 0 || IsCapturing) return;
        Page = Math.Clamp(page, 0, pages.Count - 1);
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == Page);
        for (int i = 0; i < tabs.Count; i++)
            if (tabs[i].TargetGraphic is UiImage img) img.Color = i == Page ? tab_chosen_color : tab_color;
        // The keys were on a row of the page just hidden: they go to its tab.
        if (UiInput.Focused is { } f && (!f.IsAlive || !f.Object.ActiveInHierarchy) && Page < tabs.Count) UiInput.Focus(tabs[Page]);
    }

    protected override void OnEnable()
    {
        ShowPage(0);
        capturing = null;
        DisarmRestore();
        capture_panel?.SetActive(false);
        Refresh();
        // F11 and Alt+Enter change the fullscreen row from outside the page: it shows them at once.
        GameSettings.Changed += Follow;
    }

    protected override void OnDisable()
    {
        GameSettings.Changed -= Follow;
        capturing = null;
        SaveIfChanged();
    }

    void Follow(Settings _) => Refresh();

    /// <summary>Moves an option one step (−1 or +1); it takes effect at once.</summary>
    public void Step(string option, int dir)
    {
        var o = Find(option);
        if (o == null || IsCapturing) return;
        Settings.Step(o, Math.Sign(dir) == 0 ? 1 : Math.Sign(dir));
        Changed();
    }

    #region Rebinding
    /// <summary>Waits for the next key (or pad button) and gives it to <paramref name="action"/>; Esc gives up.</summary>
    public void StartRebind(string action, bool pad)
    {
        if (Bindings.Get(action) == null) return;
        capturing = action;
        capturePad = pad;
        captureFrom = UiInput.Focused;
        captureFrame = Time.FrameCount;
        if (capture_text != null)
            capture_text.Text = Texts.F(pad ? "settings.pressPad" : "settings.pressKey", GameActions.LabelOf(action));
        capture_panel?.SetActive(true);
    }

    public void CancelRebind()
    {
        bool was = capturing != null;
        capturing = null;
        capture_panel?.SetActive(false);
        // The keys go back to the row's button, ready for the next change.
        if (was && captureFrom is { IsAlive: true } from) UiInput.Focus(from);
        captureFrom = null;
    }

    protected override void OnUpdate()
    {
        if (capturing == null)
        {
            // The bumpers (Page Up/Down) turn the pages, round and round.
            if (pages.Count > 1 && Input.GetButtonDown("PageNext")) ShowPage((Page + 1) % pages.Count);
            else if (pages.Count > 1 && Input.GetButtonDown("PagePrevious")) ShowPage((Page + pages.Count - 1) % pages.Count);
            return;
        }
        // The press that opened the capture is not the answer.
        if (Time.FrameCount <= captureFrame) return;
        if (Input.GetKeyDown(Key.Escape)) { CancelRebind(); return; }
        // A pad cannot give a key: any of its buttons gives up, so a pad player is never left waiting.
        if (!capturePad && Input.TryGetPadButtonDown(out _)) { CancelRebind(); return; }
        bool done = false;
        if (capturePad)
        {
            if (Input.TryGetPadButtonDown(out var b)) done = Bindings.Rebind(capturing, b);
        }
        else if (Input.TryGetKeyDown(out var k))
        {
            done = Bindings.Rebind(capturing, k);
            if (!done && capture_text != null) capture_text.Text = Texts.F("settings.windowKey", InputBinding.KeyName(k));
        }
        if (!done) return;
        CancelRebind();
        Changed();
    }

    public void ResetBindings()
    {
        CancelRebind();
        Bindings.ResetTo(GameActions.Defaults());
        Changed();
    }
    #endregion

    /// <summary>
    /// Puts the newest good backup of the progress in place of the current one. The first press only asks; the
    /// second restores, so a stray Enter never throws away the current save.
    /// </summary>
    public void RestoreBackup()
    {
        if (IsCapturing) return;
        if (!restoreArmed)
        {
            restoreArmed = true;
            if (restore_caption != null) restore_caption.Text = RestoreAsk;
            return;
        }
        restoreArmed = false;
        bool ok = StaticData.RestoreBackup();
        Log.Info(ok ? "settings: progress restored from the newest backup" : "settings: no backup of the progress to restore");
        if (restore_caption != null) restore_caption.Text = Texts.T(ok ? "settings.restored" : "settings.noBackup");
        if (ok) MenuController.instance?.RefreshGold();
    }

    void DisarmRestore()
    {
        restoreArmed = false;
        if (restore_caption != null) restore_caption.Text = RestoreText;
    }

    public void Close()
    {
        CancelRebind();
        SaveIfChanged();
        Object.SetActive(false);
        OnClosed?.Invoke();
    }

    void Changed()
    {
        dirty = true;
        GameSettings.ApplyToEngine(Settings, Runtime.HasCurrent ? Runtime.Current : null);
        GameSettings.NotifyChanged();
        Refresh();
        // Another language: the menu is built again in it at once; in a level it comes with the next scene.
        var session = GameSession.Current;
        string language = Settings.Get(GameSettings.Language);
        if (Texts.Known(language) && language != (session.NextLanguage ?? session.Language))
        {
            session.NextLanguage = language;
            if (MenuController.instance != null)
            {
                SaveIfChanged();
                Loading.LoadLevel("menu");
            }
        }
    }

    void SaveIfChanged()
    {
        if (!dirty) return;
        dirty = false;
        GameSettings.SaveCurrent();
        Log.Info("settings saved: " + Settings);
    }

    public void Refresh()
    {
        foreach (var (name, text) in values)
            if (Find(name) is { } o) text.Text = o is BoolSetting on ? Texts.T(Settings.Get(on) ? "common.on" : "common.off") : Settings.Show(o);
        var b = Bindings;
        foreach (var (action, row) in actions)
        {
            var binding = b.Get(action);
            if (binding == null) continue;
            if (row.keys != null) row.keys.Text = KeysText(binding);
            if (row.pad != null) row.pad.Text = PadText(binding);
            if (row.conflict != null)
            {
                var clash = b.ConflictsOf(action);
                row.conflict.Text = clash.Count == 0 ? "" : Texts.F("settings.clash", string.Join(", ", clash.Select(c => c == InputBindings.Move ? Texts.T("action.Move") : GameActions.LabelOf(c))));
            }
        }
    }

    public static string KeysText(InputBinding b)
    {
        var names = b.Keys.Select(InputBinding.KeyName).ToList();
        if (b.MouseButton == MouseButton.Left) names.Add(Texts.T("keys.leftClick"));
        return names.Count == 0 ? "-" : string.Join(Texts.T("keys.or"), names);
    }

    /// <summary>
    /// The movement keys as a player reads them: the first key of forward, left, back and right ("W A S D"), and
    /// with <paramref name="more"/> their second keys after an "or" when each has one ("W A S D or ↑ ← ↓ →").
    /// </summary>
    public static string MoveKeysText(InputBindings b, bool more = false)
    {
        var keys = InputBindings.MoveDefaults.Select(m => b.MoveKeysOf(m.Action)).ToArray();
        string first = string.Join(" ", keys.Select(k => k.Length > 0 ? InputBinding.KeyName(k[0]) : "-"));
        if (!more || keys.Any(k => k.Length < 2)) return first;
        return first + Texts.T("keys.or") + string.Join(" ", keys.Select(k => InputBinding.KeyName(k[1])));
    }

    /// <summary>A text with "{Move}" in it, the live movement keys put in.</summary>
    public static string WithMoveKeys(string text) =>
        text.Contains("{Move}", StringComparison.Ordinal) ? text.Replace("{Move}", MoveKeysText(Input.Current?.Bindings ?? Bindings), StringComparison.Ordinal) : text;

    public static string PadText(InputBinding b) => b.PadButtons.Length == 0 ? "-" : string.Join(Texts.T("keys.or"), b.PadButtons.Select(InputBinding.PadName));
}
