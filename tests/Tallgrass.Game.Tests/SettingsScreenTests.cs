/*
 * Drives the settings screen and the controls page without drawing them: the constructor registers
 * a small menu scene by hand, loads it and opens the screen. Tests then call the screen's own
 * methods or press scripted keys, advance the game with Step, and read the bound texts.
 * GameSettings keeps its current values and FilePath in static state, so the path is pointed at a
 * temporary directory before the screen opens. Changes act on the live settings at once and reach
 * that file when the screen closes.
 */
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

public sealed class SettingsScreenTests : GameTest
{
    readonly ScriptedInput keys = new();
    readonly string dir = Directory.CreateTempSubdirectory("tg-settings-screen-").FullName;
    /// <summary>
    /// These are filled by the scene builder, which runs inside LoadNow, so they are usable once
    /// the constructor is done.
    /// </summary>
    SettingsScreen screen = null!;
    UiText master = null!, jumpKeys = null!, jumpPad = null!, jumpClash = null!, eatClash = null!;
    ControlsPage controls = null!;

    public SettingsScreenTests()
    {
        Input.Install(rt, keys);
        // Closing the screen writes to this path, so it must be set before a test can close it.
        GameSettings.FilePath = Path.Combine(dir, GameSettings.FileName);
        rt.Scenes.Register("menu", s =>
        {
            // Created inactive, so that the panel, texts and bindings are in place before the
            // screen is switched on at the end of the constructor.
            var o = new SceneObject("Settings", s, active: false);
            screen = o.AddComponent<SettingsScreen>();
            UiText T(string n) => new SceneObject(n, o.Transform).AddComponent<UiText>();
            screen.capture_panel = new SceneObject("Capture", o.Transform, active: false);
            screen.capture_text = T("CaptureText");
            master = T("Master");
            jumpKeys = T("JumpKeys");
            jumpPad = T("JumpPad");
            jumpClash = T("JumpClash");
            eatClash = T("EatClash");
            screen.BindValue("masterVolume", master);
            screen.BindAction("Jump", jumpKeys, jumpPad, jumpClash);
            screen.BindAction("Eat", T("EatKeys"), T("EatPad"), eatClash);
            var page = new SceneObject("Controls", s);
            controls = page.AddComponent<ControlsPage>();
            // Labels, keys and pads are parallel arrays: index i in each belongs to the same row.
            // The page has 20 slots here, and a row beyond them is shown nowhere.
            controls.labels = Enumerable.Range(0, 20).Select(i => new SceneObject("L" + i, page.Transform).AddComponent<UiText>()).ToArray<UiText?>();
            controls.keys = Enumerable.Range(0, 20).Select(i => new SceneObject("K" + i, page.Transform).AddComponent<UiText>()).ToArray<UiText?>();
            controls.pads = Enumerable.Range(0, 20).Select(i => new SceneObject("P" + i, page.Transform).AddComponent<UiText>()).ToArray<UiText?>();
        });
        rt.Scenes.LoadNow("menu");
        screen.Object.SetActive(true);
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Holds the key for one step and releases it for another. Without the release the next Press
    /// of the same key would not be a new press.
    /// </summary>
    void Press(Key k)
    {
        keys.SetKey(k);
        Step(1);
        keys.SetKey(k, false);
        Step(1);
    }

    /// <summary>
    /// Looks the row up by its label and reads the key text at the same index. A label that is not
    /// on the page gives index -1 and the access throws, so a missing row fails the test.
    /// </summary>
    string KeysRowOf(string label) => controls.keys[Array.FindIndex(controls.labels, l => l!.Text == label)]!.Text;

    [Fact]
    public void A_step_takes_effect_at_once_and_is_written_when_the_screen_closes()
    {
        Assert.Equal("100%", master.Text);
        screen.Step("masterVolume", -1);
        screen.Step("masterVolume", -1);
        Assert.Equal("80%", master.Text);
        // Two steps of a tenth take 100% to 80%. The comparison uses three decimals because
        // repeated float steps need not land exactly on 0.8.
        Assert.Equal(0.8f, GameSettings.MasterVolume.Value, 3);
        Assert.Equal(0.8f, Tallgrass.Engine.Audio.AudioSystem.Of(rt).MasterVolume, 3);
        // Steps change the live value and the audio, but nothing is on disk until Close.
        Assert.False(File.Exists(GameSettings.FilePath));
        screen.Close();
        Assert.False(screen.Object.ActiveSelf);
        Assert.Equal(0.8f, GameSettings.Load(GameSettings.FilePath!).Get(GameSettings.MasterVolume), 3);
    }

    [Fact]
    public void A_switch_made_outside_the_page_shows_on_it_at_once()
    {
        var full = new SceneObject("Fullscreen", screen.Transform).AddComponent<UiText>();
        screen.BindValue("fullscreen", full);
        Assert.Equal("Off", full.Text);
        GameSettings.Fullscreen.Value = true;   // what F11 does
        // Assigning Value does not by itself refresh the screen; NotifyChanged is what makes bound
        // texts read their settings again.
        GameSettings.NotifyChanged();
        Assert.Equal("On", full.Text);
        // The setting is static, so it is put back for the tests that follow.
        GameSettings.Fullscreen.Value = false;
        GameSettings.NotifyChanged();
    }

    [Theory]
    [InlineData("uiScale", 1, 30, "200%")]
    [InlineData("uiScale", -1, 30, "75%")]
    [InlineData("frameCap", 1, 3, "90")]
    [InlineData("viewDistance", 1, 5, "Far")]
    [InlineData("cameraSensitivity", -1, 20, "0.25×")]
    [InlineData("invertY", 1, 1, "On")]
    [InlineData("effectsVolume", 1, 3, "100%")]
    public void Options_step_within_their_range(string option, int dir, int steps, string shown)
    {
        // More steps than the range holds must stop at the end and not wrap: 30 steps up leave the
        // scale at 200%, 30 down at 75%. Three steps up the frame cap walk its list of choices and
        // arrive at 90.
        for (int i = 0; i < steps; i++) screen.Step(option, dir);
        // Single also demands that the key occurs exactly once among the options.
        var o = SettingsScreen.Options.Single(x => x.Key == option);
        Assert.Equal(shown, GameSettings.Current.Show(o));
    }

    [Fact]
    public void A_pressed_key_becomes_the_action_key_the_clash_is_named_and_the_controls_page_follows()
    {
        Step(1);
        screen.StartRebind("Jump", pad: false);
        Assert.True(screen.capture_panel!.ActiveSelf);
        // E already belongs to Eat. The clash is allowed, and each of the two actions names the
        // other.
        Press(Key.E);
        Assert.False(screen.IsCapturing);
        Assert.Equal("E", jumpKeys.Text);
        Assert.Equal("also Eat / drink", jumpClash.Text);
        Assert.Equal("also Jump", eatClash.Text);
        Assert.Equal("E", Input.KeyHint("Jump")); // the live table: hints on buttons follow
        Assert.Equal("E", KeysRowOf("Jump"));

        screen.StartRebind("Jump", pad: false);
        Press(Key.F11); // the window's key: refused, still waiting
        Assert.True(screen.IsCapturing);
        // Escape ends the capture and is not bound itself, so Jump keeps E.
        Press(Key.Escape);
        Assert.False(screen.IsCapturing);
        Assert.Equal("E", jumpKeys.Text);

        screen.StartRebind("Jump", pad: true);
        // A pad capture needs a gamepad that is present; the right stick's click is displayed as
        // R3.
        keys.GamepadPresent = true;
        keys.SetPadButton(GamepadButton.RightStick);
        Step(1);
        Assert.Equal("R3", jumpPad.Text);

        // One reset must clear the key, the pad button, the clash text and the row on the controls
        // page together.
        screen.ResetBindings();
        Assert.Equal("Space", jumpKeys.Text);
        Assert.Equal("A", jumpPad.Text);
        Assert.Equal("", jumpClash.Text);
        Assert.Equal("Space", KeysRowOf("Jump"));
        screen.Close();
        Assert.Equal(new[] { Key.Space }, GameSettings.Load(GameSettings.FilePath!).Get(GameSettings.Bindings).Get("Jump")!.Keys);
    }

    [Fact]
    public void The_controls_page_lists_steering_and_every_action()
    {
        // By the count expected below, the four directions drop out as rows of their own and four
        // rows are added, the steering row among them; the total therefore equals the number of
        // actions.
        var rows = ControlsPage.Rows();
        Assert.Equal("Move and turn", rows[0].Label);
        Assert.Contains(rows, r => r.Label == "Attack" && r.Keys == "J or left click" && r.Pad == "X");
        Assert.Contains(rows, r => r.Label == "Pause / back" && r.Keys == "Esc or P" && r.Pad == "Start");
        // The four directions make the first row, from the keys in force.
        Assert.Equal(4 + Input.Current!.Bindings.All.Count() - 4, rows.Count);
        // The camera's recentre is one row, its action's, with the key and the pad button in force.
        Assert.Single(rows, r => r.Pad == "R3");
        Assert.Contains(rows, r => r.Label == "Camera behind" && r.Keys == "C");
        Assert.Equal("W A S D or ↑ ← ↓ →", rows[0].Keys);
        // Only the letters change: the arrows are the second keys of the directions and stay. The
        // row reads forward, left, back, right, so Z and Q replace W and A.
        Input.Current.Bindings.Rebind(InputBindings.MoveForward, Key.Z);
        Input.Current.Bindings.Rebind(InputBindings.MoveLeft, Key.Q);
        Assert.Equal("Z Q S D or ↑ ← ↓ →", ControlsPage.Rows()[0].Keys);
    }

    [Fact]
    public void Restore_backup_asks_first_and_restores_on_the_second_press()
    {
        // Set before Init and before gold changes hands, so that both checkpoints go to the
        // temporary directory.
        Prefs.Store = new PreferenceStore(Path.Combine(dir, PreferenceStore.FileName));
        screen.restore_caption = new SceneObject("RestoreCaption", screen.Object.Transform).AddComponent<UiText>();
        StaticData.Init();
        StaticData.AddGold(300); // 500
        Prefs.Store.Checkpoint();
        StaticData.AddGold(-450); // 50
        // This second checkpoint makes the earlier state, with 500 gold, the backup, while the
        // current one holds 50.
        Prefs.Store.Checkpoint();

        screen.RestoreBackup();
        // The first press changes only the caption; gold stays at 50 until the second.
        Assert.Equal((50, SettingsScreen.RestoreAsk), (StaticData.GoldCurrent, screen.restore_caption.Text));
        screen.RestoreBackup();
        Assert.Equal(500, StaticData.GoldCurrent);

        // Leaving the screen forgets a half-made choice.
        screen.RestoreBackup();
        screen.Object.SetActive(false);
        screen.Object.SetActive(true);
        Assert.Equal(SettingsScreen.RestoreText, screen.restore_caption.Text);
        screen.RestoreBackup();
        Assert.Equal(500, StaticData.GoldCurrent);
    }
}
