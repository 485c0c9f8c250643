/*
 * Runs the game's settings table through a real JSON file in a temporary directory: set values,
 * save, load again, then compare. Broken, odd and older files are written by hand and loaded to
 * see what survives. Log lines are caught through the static Log.Listener, so a test can demand
 * silence from a good file and exactly one line from a bad one. xUnit makes a new instance for
 * each test, which gives it its own directory and list; Dispose must unhook the listener again.
 * The last test covers the other direction, from settings into the running engine.
 */
using System.Text;
using System.Text.Json;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Tests.Storage;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

/// <summary>The game's table of settings, through its own file.</summary>
public sealed class GameSettingsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tg-settings-").FullName;
    readonly List<string> lines = new();
    /// <summary>
    /// Nothing exists at this path until a test writes it; the test of a missing file relies on
    /// that.
    /// </summary>
    string PathOf => Path.Combine(dir, GameSettings.FileName);

    public GameSettingsTests() => Log.Listener = lines.Add;

    public void Dispose()
    {
        // Log.Listener is static and would otherwise go on feeding the list of a finished test. A
        // directory that cannot be deleted raises IOException, which is swallowed so that cleanup
        // does not fail a test that passed.
        Log.Listener = null;
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The baseline for comparisons. Tests change one result and compare it with another, so each
    /// call has to give an independent set.
    /// </summary>
    static Settings New() => GameSettings.Table.Defaults();
    /// <summary>
    /// Gives the bindings held by these settings, so a Rebind on the result changes what the next
    /// Save writes.
    /// </summary>
    static InputBindings Keys(Settings s) => s.Get(GameSettings.Bindings);

    [Fact]
    public void Settings_round_trip_through_their_own_file()
    {
        var s = New();
        s.Set(GameSettings.MasterVolume, 0.5f); s.Set(GameSettings.EffectsVolume, 0.25f); s.Set(GameSettings.AmbienceVolume, 0f);
        s.Set(GameSettings.Fullscreen, true); s.Set(GameSettings.VSync, false); s.Set(GameSettings.FrameCap, 144);
        s.Set(GameSettings.UiScale, 1.2f); s.Set(GameSettings.View, ViewDistance.Far); s.Set(GameSettings.CameraSensitivity, 2.5f);
        s.Set(GameSettings.InvertY, true);
        Assert.True(Keys(s).Rebind("Jump", Key.K));
        Assert.True(Keys(s).Rebind("Eat", GamepadButton.LeftStick));
        Assert.True(s.Save(PathOf));
        // Save may use a neighbouring .tmp file on the way, but a successful save must leave none
        // behind.
        Assert.False(File.Exists(PathOf + ".tmp"));

        var r = GameSettings.Load(PathOf);
        // ToString stands for the whole table here; the bindings are then checked one by one.
        Assert.Equal(s.ToString(), r.ToString());
        Assert.Equal(new[] { Key.K }, Keys(r).Get("Jump")!.Keys);
        Assert.Equal(new[] { GamepadButton.LeftStick }, Keys(r).Get("Eat")!.PadButtons);
        // Pause was not rebound: both of its keys must come back, in the same order.
        Assert.Equal(new[] { Key.Escape, Key.P }, Keys(r).Get("Pause")!.Keys);
        Assert.True(lines.Count == 0, string.Join("\n", lines));
    }

    [Fact]
    public void The_screenshot_is_F12_until_rebound_and_keeps_its_new_key_while_F11_stays_the_windows()
    {
        var s = New();
        Assert.Equal(new[] { Key.F12 }, Keys(s).Get(InputBindings.Screenshot)!.Keys);
        // F11 is refused with false rather than bound, which is why the next call can still give
        // the action F10.
        Assert.False(Keys(s).Rebind(InputBindings.Screenshot, Key.F11));
        Assert.True(Keys(s).Rebind(InputBindings.Screenshot, Key.F10));
        Assert.True(s.Save(PathOf));
        var r = GameSettings.Load(PathOf);
        Assert.Equal(new[] { Key.F10 }, Keys(r).Get(InputBindings.Screenshot)!.Keys);
        // Once the screenshot has moved to F10, its old key must be free to take again after a
        // reload.
        Assert.True(Keys(r).Rebind(InputBindings.Screenshot, Key.F12));
    }

    /// <summary>Another value than the default for any row; a kind of row this does not know fails here first.</summary>
    static void SetAwayFromDefault(Settings s, Setting row)
    {
        switch (row)
        {
            case BindingsSetting b:
                // The actions are copied to a list first, because Rebind changes the bindings
                // being walked.
                foreach (var action in s.Get(b).All.ToList())
                {
                    // Picks a key the action does not have yet: F1, or F2 if F1 is already among
                    // its keys. The pad button below is chosen the same way from the two sticks.
                    Assert.True(s.Get(b).Rebind(action.Name, action.Keys.Contains(Key.F1) ? Key.F2 : Key.F1));
                    Assert.True(s.Get(b).Rebind(action.Name, action.PadButtons.Contains(GamepadButton.LeftStick) ? GamepadButton.RightStick : GamepadButton.LeftStick));
                }
                break;
            // Free text has no steps to take, so a letter is appended, which differs from whatever
            // the default is. Text with a list of choices falls through to the stepping below.
            case TextSetting { Choices: null } t:
                s.Set(t, t.Default + "x");
                break;
            default:
                // Bool, number and choice rows: a step one way or the other.
                var before = s.Clone();
                // A row whose default is already its highest value does not move on a step up;
                // Same notices that and the step goes down instead.
                s.Step(row, 1);
                if (s.Same(row, before)) s.Step(row, -1);
                break;
        }
        // Without this check a row left at its default would pass the round trip even if it were
        // never written to the file.
        Assert.False(s.Same(row, New()), $"{row.Key}: no value other than the default was set");
    }

    [Fact]
    public void Every_row_set_away_from_its_default_reads_back_from_the_file()
    {
        var s = New();
        // Walks the table itself, so a new row is covered without touching this test. Many actions
        // end up sharing F1 here: Rebind accepts a key that another action already has.
        foreach (var row in GameSettings.Table.Rows) SetAwayFromDefault(s, row);
        Assert.True(s.Save(PathOf));
        var r = GameSettings.Load(PathOf);
        foreach (var row in GameSettings.Table.Rows)
            Assert.True(r.Same(row, s), $"{row.Key}: wrote {s.Show(row)}, read back {r.Show(row)}");
        Assert.Empty(lines);
    }

    // Written by the game before its settings became one table (every value away from its default).
    // What came after that file: the guidance and hints rows, the sense and help actions.
    static readonly string[] RowsAddedSince = ["guidance", "hints", "cameraSwingBack", "fieldOfView", "assistClock", "assistSlowNeeds", "assistHalfDamage", "assistBiteTurns"];
    /// <summary>
    /// The bindings are compared as one serialized object, so an action that is new in the table
    /// but absent from this list makes the comparison with the older file fail.
    /// </summary>
    static readonly string[] ActionsAddedSince = ["Help", "Sense", "Recenter", "Target", "Sprint", "Crouch", InputBindings.Screenshot,
        InputBindings.MoveForward, InputBindings.MoveBack, InputBindings.MoveLeft, InputBindings.MoveRight,
        GameActions.HerdFollow, GameActions.HerdStay, GameActions.HerdAttack, GameActions.HerdRegroup, GameActions.HerdOrders];

    /// <summary>
    /// Strips the newer rows and actions from freshly written JSON, so that what remains can be
    /// compared with the older file. Removing a name that is not there does nothing.
    /// </summary>
    static string WithoutAddedSince(string json)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
        foreach (var r in RowsAddedSince) root.Remove(r);
        if (root["bindings"] is System.Text.Json.Nodes.JsonObject b) foreach (var a in ActionsAddedSince) b.Remove(a);
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// The order of the actions and the way numbers are written matter, because the test compares
    /// serialized text: the same bindings in another order would count as different. Indentation
    /// does not matter.
    /// </summary>
    const string FileOfTheLastVersion = """
        {
          "version": 1,
          "masterVolume": 0.6,
          "effectsVolume": 0.3,
          "ambienceVolume": 0.1,
          "fullscreen": true,
          "vsync": false,
          "frameCap": 144,
          "uiScale": 1.15,
          "viewDistance": "Far",
          "cameraSensitivity": 1.75,
          "invertY": true,
          "mouseLook": true,
          "directSteering": true,
          "touchControls": true,
          "radarShapes": false,
          "bindings": {
            "Ally": {
              "keys": [
                "T"
              ],
              "pad": [
                "RightBumper"
              ]
            },
            "Attack": {
              "keys": [
                "J"
              ],
              "pad": [
                "X"
              ]
            },
            "Cancel": {
              "keys": [
                "Backspace"
              ],
              "pad": [
                "B"
              ]
            },
            "Eat": {
              "keys": [
                "E"
              ],
              "pad": [
                "LeftStick"
              ]
            },
            "Grab": {
              "keys": [
                "G"
              ],
              "pad": [
                "B"
              ]
            },
            "Jump": {
              "keys": [
                "K"
              ],
              "pad": [
                "A"
              ]
            },
            "PageNext": {
              "keys": [
                "N"
              ],
              "pad": [
                "RightBumper"
              ]
            },
            "PagePrevious": {
              "keys": [
                "PageUp",
                "LeftBracket"
              ],
              "pad": [
                "LeftBumper"
              ]
            },
            "Pause": {
              "keys": [
                "Escape",
                "P"
              ],
              "pad": [
                "Start"
              ]
            },
            "Quest": {
              "keys": [
                "Q"
              ],
              "pad": [
                "Back"
              ]
            },
            "Sleep": {
              "keys": [
                "Z"
              ],
              "pad": [
                "LeftBumper"
              ]
            },
            "Submit": {
              "keys": [
                "Enter",
                "KeypadEnter"
              ],
              "pad": [
                "A"
              ]
            }
          }
        }
        """;

    [Fact]
    public void A_file_written_before_the_table_keeps_every_setting()
    {
        File.WriteAllText(PathOf, FileOfTheLastVersion);
        var s = GameSettings.Load(PathOf);
        // Rows and actions missing from an older file are no reason to log; they take their
        // defaults silently.
        Assert.Empty(lines);
        Assert.Equal((0.6f, 0.3f, 0.1f), (s.Get(GameSettings.MasterVolume), s.Get(GameSettings.EffectsVolume), s.Get(GameSettings.AmbienceVolume)));
        Assert.Equal((true, false, 144), (s.Get(GameSettings.Fullscreen), s.Get(GameSettings.VSync), s.Get(GameSettings.FrameCap)));
        Assert.Equal((1.15f, ViewDistance.Far, 1.75f), (s.Get(GameSettings.UiScale), s.Get(GameSettings.View), s.Get(GameSettings.CameraSensitivity)));
        // The names in the file are not always the names of the fields: touchControls fills
        // AlwaysShowTouchControls, as viewDistance fills View.
        Assert.Equal((true, true, true, true, false), (s.Get(GameSettings.InvertY), s.Get(GameSettings.MouseLook), s.Get(GameSettings.DirectSteering),
            s.Get(GameSettings.AlwaysShowTouchControls), s.Get(GameSettings.RadarShapes)));
        Assert.Equal(new[] { Key.K }, Keys(s).Get("Jump")!.Keys);
        Assert.Equal(new[] { GamepadButton.LeftStick }, Keys(s).Get("Eat")!.PadButtons);
        Assert.Equal(new[] { Key.N }, Keys(s).Get("PageNext")!.Keys);
        Assert.Equal(new[] { GamepadButton.B }, Keys(s).Get("Cancel")!.PadButtons);
        Assert.Equal(new[] { Key.PageUp, Key.LeftBracket }, Keys(s).Get("PagePrevious")!.Keys);
        // Steering was fixed then: the file brings the directions their defaults.
        Assert.Equal(new[] { Key.W, Key.Up }, Keys(s).Get(InputBindings.MoveForward)!.Keys);
        Assert.Equal(new[] { Key.D, Key.Right }, Keys(s).Get(InputBindings.MoveRight)!.Keys);
        // Written again, it holds every key as it was (rows and actions added since only add keys).
        using var before = JsonDocument.Parse(FileOfTheLastVersion);
        using var after = JsonDocument.Parse(WithoutAddedSince(Encoding.UTF8.GetString(s.ToJson())));
        // Goes through the older file's properties, so a row that was dropped or renamed makes
        // GetProperty throw. Serializing both sides removes the indentation but keeps number text
        // and property order: 0.6 must be written as 0.6 again.
        foreach (var p in before.RootElement.EnumerateObject())
            Assert.Equal(JsonSerializer.Serialize(p.Value), JsonSerializer.Serialize(after.RootElement.GetProperty(p.Name)));
    }

    [Fact]
    public void No_file_gives_the_defaults_without_a_word()
    {
        // A missing file is an ordinary first start, so unlike a damaged one it leaves no log
        // line.
        var s = GameSettings.Load(PathOf);
        Assert.Equal(New().ToString(), s.ToString());
        Assert.Empty(lines);
    }

    [Theory]
    [InlineData("{ \"masterVolume\": 0.3, ")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_damaged_file_gives_the_defaults_with_one_log_line(string text)
    {
        // The cases are JSON cut off midway, bytes that are no JSON, valid JSON whose root is an
        // array, and an empty file. In the first, masterVolume 0.3 stands before the break and is
        // still not taken: a file that does not parse counts for nothing.
        File.WriteAllText(PathOf, text);
        var s = GameSettings.Load(PathOf);
        Assert.Equal(New().ToString(), s.ToString());
        Assert.Single(lines);
        Assert.Contains("settings", lines[0]);
    }

    [Fact]
    public void What_cannot_be_read_keeps_its_default_and_the_rest_is_taken()
    {
        // Each value is judged alone. The scale 9 is pulled to the maximum and the cap 100 becomes
        // 90, while "loud" and "Galactic" leave their defaults. Jump loses its unknown key but
        // takes pad button B, "7" does not pass as a key number, F11 is refused and "h" is read as
        // H. Encoding.UTF8 also puts a byte order mark in front, which the load has to accept.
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
        Assert.Equal(1f, s.Get(GameSettings.MasterVolume));
        Assert.Equal(0.4f, s.Get(GameSettings.EffectsVolume));
        Assert.Equal(GameSettings.UiScale.Max, s.Get(GameSettings.UiScale));
        Assert.Equal(90, s.Get(GameSettings.FrameCap));
        Assert.Equal(ViewDistance.Normal, s.Get(GameSettings.View));
        Assert.True(s.Get(GameSettings.InvertY));
        Assert.Equal(new[] { Key.Space }, Keys(s).Get("Jump")!.Keys);
        Assert.Equal(new[] { GamepadButton.B }, Keys(s).Get("Jump")!.PadButtons);
        Assert.Equal(new[] { Key.J }, Keys(s).Get("Attack")!.Keys);
        Assert.Equal(new[] { Key.E }, Keys(s).Get("Eat")!.Keys);
        Assert.Equal(new[] { Key.H }, Keys(s).Get("Grab")!.Keys);
        Assert.Null(Keys(s).Get("Fly"));
        // Everything that was rejected is gathered into a single line, however many values were
        // bad.
        var line = Assert.Single(lines);
        foreach (var what in new[] { "masterVolume", "viewDistance", "NoSuchKey", "Attack", "Eat", "Fly" }) Assert.Contains(what, line);
    }

    [Theory]
    [InlineData("""{ "frameCap": -3e9 }""")]
    [InlineData("""{ "frameCap": -2147483648, "uiScale": -2147483648, "cameraSensitivity": 2147483648 }""")]
    [InlineData("""{ "viewDistance": "2" }""")]
    [InlineData("""{ "viewDistance": "Near, Far" }""")]
    [InlineData("""{ "bindings": { "Jump": { "keys": ["A, B"] } } }""")]
    [InlineData("""{ "bindings": { "\ud800": { "keys": ["K"] }, "Jump": { "keys": ["\udfff"], "pad": ["\ud800\ud800"] } } }""")]
    [InlineData("""{ "version": 99, "frameCap": 60, "frameCap": "fast", "viewDistance": 2 }""")]
    public void A_file_that_once_stopped_every_start_reads_with_one_line(string json)
    {
        // These files parse or nearly parse but hold treacherous values: -3e9 lies below the
        // smallest int, 2147483648 is one above the largest, and lone surrogates are no valid
        // text. Enum.TryParse would by itself accept "2" and "Near, Far", so names need a stricter
        // reading.
        File.WriteAllText(PathOf, json);
        var s = GameSettings.Load(PathOf);
        // Any permitted choice will do, since the cases differ in whether a usable cap is given; a
        // value outside the list will not.
        Assert.Contains(s.Get(GameSettings.FrameCap), GameSettings.FrameCap.Choices!);
        Assert.Equal(ViewDistance.Normal, s.Get(GameSettings.View));
        Assert.Equal(new[] { Key.Space }, Keys(s).Get("Jump")!.Keys);   // never C, the sum of A and B
        Assert.Equal(new[] { GamepadButton.A }, Keys(s).Get("Jump")!.PadButtons);
        Assert.Single(lines);
        // What was loaded must also be writable, so nothing taken from such a file may stop the
        // next save.
        Assert.True(s.Save(PathOf));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_says_why()
    {
        var s = New();
        s.Set(GameSettings.MasterVolume, 0.2f);
        Assert.True(s.Save(PathOf));
        var before = File.ReadAllBytes(PathOf);
        s.Set(GameSettings.MasterVolume, 0.9f);
        // The failure is set at the rename, the step that would replace the old file. Save reports
        // it with false instead of throwing, and the 0.9 stays in memory only.
        Assert.False(s.Save(PathOf, new FaultyFileSystem { Fails = Fault.Rename }));
        // Compares bytes, so even a rewrite with equal values in another layout would be noticed.
        Assert.Equal(before, File.ReadAllBytes(PathOf));
        Assert.Single(lines);
        Assert.Equal(0.2f, GameSettings.Load(PathOf).Get(GameSettings.MasterVolume));
    }

    [Fact]
    public void Settings_put_the_engine_side_in_force()
    {
        using var rt = new Runtime();
        // Input is installed before the settings are applied, because KeyHint and the bindings
        // checked below belong to the installed input.
        var input = Input.Install(rt, new ScriptedInput());
        var s = New();
        s.Set(GameSettings.MasterVolume, 0.5f); s.Set(GameSettings.AmbienceVolume, 0.2f); s.Set(GameSettings.MusicVolume, 0.3f); s.Set(GameSettings.UiScale, 1.1f); s.Set(GameSettings.View, ViewDistance.Near);
        Keys(s).Rebind("Attack", Key.K);
        try
        {
            GameSettings.ApplyToEngine(s, rt);
            var audio = Engine.Audio.AudioSystem.Of(rt);
            Assert.Equal(0.5f, audio.MasterVolume);
            Assert.Equal(0.2f, audio.AmbienceVolume);
            Assert.Equal(0.3f, audio.MusicVolume);
            Assert.Equal(1.1f, Engine.Ui.Canvas.UserScale);
            // ViewDistance.Near shortens the camera distance to 0.7 of its normal length.
            Assert.Equal(0.7f, Engine.Rendering.Camera.DistanceScale);
            Assert.Equal("K", Input.KeyHint("Attack"));
            // The input must hold a table of its own, not the one inside these settings; otherwise
            // editing the settings would change live keys before they are applied.
            Assert.NotSame(Keys(s), input.Bindings);
        }
        finally
        {
            // The canvas and camera scales are static and outlive the runtime, so the defaults are
            // applied again even after a failed assertion. With null for the runtime only what
            // does not hang on one is reset.
            GameSettings.ApplyToEngine(New(), null);
        }
    }
}
