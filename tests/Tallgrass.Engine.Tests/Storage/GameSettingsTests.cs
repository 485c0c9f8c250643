/*
 * Checks that GameSettings comes back from its own file, falls back to defaults for what it cannot
 * read, and passes its values on to the engine. Tests save or plant a file in a fresh folder, load
 * it and compare, with ToString standing for the settings as a whole and direct checks for the
 * bindings. The constructor collects log lines through the static Log.Listener and Dispose lets go
 * of it, so a line count covers one test.
 */
using System.Text;
using Tallgrass.Engine.Input;

namespace Tallgrass.Engine.Tests.Storage;

public sealed class GameSettingsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tg-settings-").FullName;
    readonly List<string> lines = new();
    string PathOf => Path.Combine(dir, GameSettings.FileName);

    public GameSettingsTests() => Log.Listener = lines.Add;

    public void Dispose()
    {
        Log.Listener = null;
        // A folder that cannot be deleted is left behind, so that cleanup does not fail a test
        // that passed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Settings_round_trip_through_their_own_file()
    {
        var s = new GameSettings
        {
            MasterVolume = 0.5f, EffectsVolume = 0.25f, AmbienceVolume = 0f, Fullscreen = true, VSync = false,
            FrameCap = 144, UiScale = 1.2f, ViewDistance = ViewDistance.Far, CameraSensitivity = 2.5f, InvertY = true,
        };
        Assert.True(s.Bindings.Rebind("Jump", Key.K));
        Assert.True(s.Bindings.Rebind("Eat", GamepadButton.LeftStick));
        Assert.True(s.Save(PathOf));
        Assert.False(File.Exists(PathOf + ".tmp"));

        var r = GameSettings.Load(PathOf);
        Assert.Equal(s.ToString(), r.ToString());
        Assert.Equal(new[] { Key.K }, r.Bindings.Get("Jump")!.Keys);
        Assert.Equal(new[] { GamepadButton.LeftStick }, r.Bindings.Get("Eat")!.PadButtons);
        // Pause was not rebound, so it still has both of its default keys; the rebound actions
        // hold just their new one.
        Assert.Equal(new[] { Key.Escape, Key.P }, r.Bindings.Get("Pause")!.Keys);
        Assert.Empty(lines);
    }

    [Fact]
    public void No_file_gives_the_defaults_without_a_word()
    {
        var s = GameSettings.Load(PathOf);
        Assert.Equal(new GameSettings().ToString(), s.ToString());
        // A missing file is a normal start and logs nothing, unlike a damaged one, which logs a
        // line.
        Assert.Empty(lines);
    }

    /// <summary>
    /// The cases are JSON cut short, bytes that are no JSON, valid JSON whose root is not an
    /// object, and an empty file, which counts as damaged and not as missing.
    /// </summary>
    [Theory]
    [InlineData("{ \"masterVolume\": 0.3, ")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_damaged_file_gives_the_defaults_with_one_log_line(string text)
    {
        File.WriteAllText(PathOf, text);
        var s = GameSettings.Load(PathOf);
        Assert.Equal(new GameSettings().ToString(), s.ToString());
        Assert.Single(lines);
        Assert.Contains("settings", lines[0]);
    }

    [Fact]
    public void What_cannot_be_read_keeps_its_default_and_the_rest_is_taken()
    {
        // Values are judged one by one. A wrong type or unknown name falls back to the default,
        // while a number out of range is adjusted: uiScale 9 becomes the maximum and frameCap 100
        // becomes 90.
        File.WriteAllText(PathOf, """
            { "version": 1, "masterVolume": "loud", "effectsVolume": 0.4, "uiScale": 9, "frameCap": 100,
              "viewDistance": "Galactic", "invertY": true,
              "bindings": {
                "Jump": { "keys": ["NoSuchKey"], "pad": ["B"] },
                "Attack": { "keys": ["7"] },
                "Eat": { "keys": ["F11"] },
                "Grab": { "keys": ["h"] },
                "Fly": { "keys": ["Q"] } } }
            """, Encoding.UTF8);
        var s = GameSettings.Load(PathOf);
        Assert.Equal(1f, s.MasterVolume);
        Assert.Equal(0.4f, s.EffectsVolume);
        Assert.Equal(GameSettings.MaxUiScale, s.UiScale);
        Assert.Equal(90, s.FrameCap);
        Assert.Equal(ViewDistance.Normal, s.ViewDistance);
        Assert.True(s.InvertY);
        // Keys and pad buttons of one action are judged apart: the unknown key leaves Space in
        // place, yet the pad's B is taken.
        Assert.Equal(new[] { Key.Space }, s.Bindings.Get("Jump")!.Keys);
        Assert.Equal(new[] { GamepadButton.B }, s.Bindings.Get("Jump")!.PadButtons);
        // Attack's "7" and Eat's F11 are refused and the defaults stay, while Grab's lower-case
        // "h" is accepted as H.
        Assert.Equal(new[] { Key.J }, s.Bindings.Get("Attack")!.Keys);
        Assert.Equal(new[] { Key.E }, s.Bindings.Get("Eat")!.Keys);
        Assert.Equal(new[] { Key.H }, s.Bindings.Get("Grab")!.Keys);
        Assert.Null(s.Bindings.Get("Fly"));
        // All complaints share a single line, so a badly damaged file does not flood the log.
        var line = Assert.Single(lines);
        foreach (var what in new[] { "masterVolume", "viewDistance", "NoSuchKey", "Attack", "Eat", "Fly" }) Assert.Contains(what, line);
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_says_why()
    {
        var s = new GameSettings { MasterVolume = 0.2f };
        Assert.True(s.Save(PathOf));
        var before = File.ReadAllBytes(PathOf);
        s.MasterVolume = 0.9f;
        // By the rename the new content has already been written to the temporary, so this is the
        // last step at which the old file can still be kept.
        Assert.False(s.Save(PathOf, new FaultyFileSystem { Fails = Fault.Rename }));
        Assert.Equal(before, File.ReadAllBytes(PathOf));
        Assert.Single(lines);
        Assert.Equal(0.2f, GameSettings.Load(PathOf).MasterVolume);
    }

    [Fact]
    public void Settings_put_the_engine_side_in_force()
    {
        using var rt = new Runtime();
        // Input has to be installed before the settings are applied, so that the bindings have
        // somewhere to go.
        var input = Tallgrass.Engine.Input.Input.Install(rt, new ScriptedInput());
        var s = new GameSettings { MasterVolume = 0.5f, AmbienceVolume = 0.2f, UiScale = 1.1f, ViewDistance = ViewDistance.Near };
        s.Bindings.Rebind("Attack", Key.K);
        try
        {
            s.ApplyToEngine(rt);
            var audio = Tallgrass.Engine.Audio.AudioSystem.Of(rt);
            Assert.Equal(0.5f, audio.MasterVolume);
            Assert.Equal(0.2f, audio.AmbienceVolume);
            Assert.Equal(1.1f, Tallgrass.Engine.Ui.Canvas.UserScale);
            Assert.Equal(0.7f, Tallgrass.Engine.Rendering.Camera.DistanceScale);
            Assert.Equal("K", Tallgrass.Engine.Input.Input.KeyHint("Attack"));
            // The engine must hold a separate bindings object, or edits to the settings would take
            // effect before they are applied.
            Assert.NotSame(s.Bindings, input.Bindings);
        }
        finally
        {
            // The canvas and camera scales are static and outlive the runtime, so the defaults are
            // put back for later tests; a null runtime is accepted here.
            new GameSettings().ApplyToEngine(null);
        }
    }
}
