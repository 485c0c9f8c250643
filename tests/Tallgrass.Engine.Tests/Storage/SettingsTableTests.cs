/*
 * Feeds JSON to a small SettingsTable and checks what each row makes of it. The constructor adds
 * the rows, Read turns bytes into a Settings, and the tests query that by row object or write it
 * back with ToJson. A value is taken as it is, held to the nearest allowed number, or refused so
 * that the default stands; the last two are logged with the key's name. Version 2 of the table is
 * what a file's own version is measured against. The static log listener set in the constructor
 * has to be cleared in Dispose.
 */
using System.Text;
using System.Text.Json;
using Tallgrass.Engine.Input;

namespace Tallgrass.Engine.Tests.Storage;

/// <summary>The settings file's machinery over a table of every kind of row.</summary>
public sealed class SettingsTableTests : IDisposable
{
    /// <summary>
    /// The numbers behind the names are 0, 1 and 2. They matter to the refused cases: .NET's own
    /// enum parsing would take "2" as Bright, and "Dark, Light" as 0 | 1, which is Light.
    /// </summary>
    enum Shade { Dark, Light, Bright }

    readonly List<string> lines = new();
    readonly SettingsTable table = new(version: 2);
    readonly BoolSetting on;
    readonly IntSetting count, cap;
    readonly FloatSetting scale;
    readonly EnumSetting<Shade> shade;
    readonly TextSetting name;
    readonly NameListSetting<Key> keys;

    public SettingsTableTests()
    {
        Log.Listener = lines.Add;
        on = table.Add(new BoolSetting("on", "On", true));
        count = table.Add(new IntSetting("count", "Count", 3, 0, 10));
        // This row has a list of allowed values instead of a range, so a number between two
        // entries goes to the nearer one.
        cap = table.Add(new IntSetting("cap", "Cap", 0, [0, 30, 60, 90, 120, 144, 240]));
        scale = table.Add(new FloatSetting("scale", "Scale", 1f, 0.5f, 2f) { StepSize = 0.25f });
        shade = table.Add(new EnumSetting<Shade>("shade", "Shade", Shade.Light));
        // An empty text is short enough for MaxLength, so refusing it falls to Valid.
        name = table.Add(new TextSetting("name", "Name", "Ann") { MaxLength = 8, Valid = s => s.Length > 0 });
        keys = table.Add(new NameListSetting<Key>("keys", "Keys", [Key.K]) { Refused = [Key.F11] });
    }

    public void Dispose() => Log.Listener = null;

    Settings Read(string json) => table.Read(Encoding.UTF8.GetBytes(json), "settings");

    [Theory]
    // key, its value in the file, what it reads as ("" when refused: the default)
    [InlineData("on", "false", "Off")]
    [InlineData("on", "\"false\"", "")]
    [InlineData("on", "0", "")]
    [InlineData("count", "7", "7")]
    [InlineData("count", "2.6", "3 held")]
    [InlineData("count", "-3e9", "0 held")]
    [InlineData("count", "-2147483648", "0 held")]
    [InlineData("count", "1e300", "10 held")]
    [InlineData("count", "1e400", "")]
    [InlineData("count", "\"5\"", "")]
    [InlineData("cap", "144", "144")]
    [InlineData("cap", "100", "90 held")]
    [InlineData("cap", "-3e9", "0 held")]
    [InlineData("cap", "9.3e18", "240 held")]
    [InlineData("scale", "1.75", "1.75")]
    [InlineData("scale", "9", "2 held")]
    [InlineData("scale", "-1e39", "0.5 held")]
    [InlineData("scale", "null", "")]
    [InlineData("shade", "\"bright\"", "Bright")]
    [InlineData("shade", "\"2\"", "")]
    [InlineData("shade", "2", "")]
    [InlineData("shade", "\"Dark, Light\"", "")]
    [InlineData("shade", "\"\\ud800\"", "")]
    [InlineData("name", "\"Bo 路\"", "Bo 路")]
    [InlineData("name", "\"\\ud83d\\ude00\"", "\U0001F600")]
    [InlineData("name", "\"x\\ud800\"", "")]
    [InlineData("name", "\"a\\u0000b\"", "")]
    [InlineData("name", "\"far too long\"", "")]
    [InlineData("name", "\"\"", "")]
    [InlineData("keys", "[\"F1\", \"space\", \"F1\"]", "F1, Space")]
    [InlineData("keys", "[\"A, B\"]", "")]
    [InlineData("keys", "[\"67\"]", "")]
    [InlineData("keys", "[67]", "")]
    [InlineData("keys", "[\"F11\"]", "")]
    [InlineData("keys", "[\"\\udc00\"]", "")]
    [InlineData("keys", "[]", "")]
    [InlineData("keys", "{}", "")]
    public void Each_kind_takes_what_it_accepts_holds_numbers_in_range_and_refuses_the_rest(string key, string value, string reads)
    {
        var s = Read($$"""{ "version": 2, "{{key}}": {{value}} }""");
        var row = table.Find(key)!;
        // The expected text also carries the outcome. For count, 2.6 rounds to "3 held" and 1e300
        // is cut to "10 held", but 1e400 is beyond even a double and is refused. For cap, 100 lies
        // 10 from 90 and 20 from 120, hence "90 held".
        bool refused = reads == "", held = reads.EndsWith(" held");
        Assert.Equal(refused ? table.Defaults().Show(row) : reads.Replace(" held", ""), s.Show(row));
        // Assert.Single returns the one line, so this checks both that nothing else was logged and
        // that the line names the key.
        if (refused || held) Assert.Contains(key, Assert.Single(lines));
        else Assert.Empty(lines);
        // Whatever was read is written so that it reads the same again.
        Assert.True(table.Read(s.ToJson(), "again").Same(row, s));
    }

    [Fact]
    public void A_key_given_twice_is_read_from_its_last_copy_and_named()
    {
        var s = Read("""{ "count": 4, "shade": "Dark", "count": 6 }""");
        Assert.Equal(6, s.Get(count));
        Assert.Equal(Shade.Dark, s.Get(shade));
        Assert.Contains("count (given twice", Assert.Single(lines));

        lines.Clear();
        // The last copy counts even when it is bad: the result is the default 3, not the 4 given
        // first.
        s = Read("""{ "count": 4, "count": "six" }""");
        Assert.Equal(3, s.Get(count));
        Assert.Single(lines);
    }

    [Fact]
    public void A_key_that_is_not_text_is_skipped_and_the_rest_read()
    {
        var s = Read("""{ "\ud800": 5, "count": 5, "cou\udc00nt": 6, "nothing": 1 }""");
        Assert.Equal(5, s.Get(count));
        var line = Assert.Single(lines);
        Assert.Contains("not text", line);
        Assert.Contains("nothing", line);
        // The line says that a key was not text without copying the broken character into the log.
        Assert.DoesNotContain("\ud800", line);
    }

    [Fact]
    public void Bytes_that_are_no_text_inside_a_value_are_refused_not_thrown()
    {
        // The parser lets a bad byte inside a string through; reading that string would throw.
        var bytes = Encoding.UTF8.GetBytes("""{ "version": 3, "name": "A#", "odd": "B#", "shade": "#", "count": 4 }""").Select(b => b == '#' ? (byte)0xFF : b).ToArray();
        // 0xFF occurs nowhere in valid UTF-8, and '#' merely marks where it goes.
        var s = table.Read(bytes, "settings");
        Assert.Equal((4, "Ann", Shade.Light), (s.Get(count), s.Get(name), s.Get(shade)));
        Assert.Contains("name", Assert.Single(lines));
        // Version 3 is newer than the table, so an unknown key would normally be carried along;
        // this one is left out because its value cannot be read as text.
        Assert.DoesNotContain("odd", Encoding.UTF8.GetString(s.ToJson()));
    }

    [Fact]
    public void A_newer_file_is_read_as_far_as_the_rows_go_and_keeps_the_rest_when_written()
    {
        var s = Read("""{ "version": 7, "count": 9, "cap": "auto", "zoom": { "x": [1, 2] }, "name": "Cy" }""");
        // "auto" is no number, so cap reads as its default 0, yet the one line logged is about the
        // version.
        Assert.Equal((9, "Cy", 0), (s.Get(count), s.Get(name), s.Get(cap)));
        Assert.Contains("version 7", Assert.Single(lines));

        var back = JsonDocument.Parse(s.ToJson()).RootElement;
        // The file's own 7 is written back, not the table's 2, so that the newer game still knows
        // its format.
        Assert.Equal(7, back.GetProperty("version").GetInt32());
        Assert.Equal("""{ "x": [1, 2] }""", back.GetProperty("zoom").GetRawText());
        // A value of a format this version cannot read goes back as it was, until it is changed here.
        Assert.Equal("auto", back.GetProperty("cap").GetString());
        Assert.Equal(9, back.GetProperty("count").GetInt32());
        // Setting the row replaces the "auto" that was kept for writing back.
        s.Set(cap, 60);
        Assert.Equal(60, JsonDocument.Parse(s.ToJson()).RootElement.GetProperty("cap").GetInt32());
        Assert.Equal(7, JsonDocument.Parse(s.Clone().ToJson()).RootElement.GetProperty("version").GetInt32());
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("1.5")]
    [InlineData("\"3\"")]
    [InlineData("1e10")]
    public void A_version_that_is_no_version_is_named_and_the_file_read_as_ours(string version)
    {
        var s = Read($$"""{ "version": {{version}}, "count": 8, "extra": 1 }""");
        Assert.Equal(8, s.Get(count));
        Assert.Contains("version", Assert.Single(lines));
        // Read as version 2, the file counts as ours and not as newer, so the unknown "extra" is
        // dropped instead of carried along.
        var back = JsonDocument.Parse(s.ToJson()).RootElement;
        Assert.Equal(2, back.GetProperty("version").GetInt32());
        Assert.False(back.TryGetProperty("extra", out _));
    }

    [Fact]
    public void Values_set_in_code_are_held_in_range_and_steps_stay_inside()
    {
        var s = table.Defaults();
        // Numbers out of range go to the nearest end: 0 for count and 240 for cap. NaN has no
        // nearest value, and the bad text and the two bad keys are refused, so those rows stay as
        // they were.
        s.Set(count, int.MinValue);
        s.Set(cap, int.MaxValue);
        s.Set(scale, float.NaN);
        s.Set(name, "\ud800");
        s.Set(keys, [Key.F11, (Key)9999]);
        Assert.Equal((0, 240, 1f, "Ann"), (s.Get(count), s.Get(cap), s.Get(scale), s.Get(name)));
        Assert.Equal(new[] { Key.K }, s.Get(keys));
        // Twenty steps are more than any row has room for: count needs 10 from 0 to 10, scale 2
        // from 1 to 0.5, shade 1 from Light to Bright, and cap 6 down its list from 240 to 0.
        // Further steps must stay at the end and not wrap round.
        for (int i = 0; i < 20; i++) { s.Step(count, 1); s.Step(scale, -1); s.Step(shade, 1); s.Step(cap, -1); }
        Assert.Equal((10, 0.5f, Shade.Bright, 0), (s.Get(count), s.Get(scale), s.Get(shade), s.Get(cap)));
    }

    [Fact]
    public void A_table_refuses_a_row_it_cannot_keep()
    {
        // The refusals in turn: a key already in the table, the key reserved for the version, a
        // default of 11 outside 0 to 10, a default of 5 that is not in its list, and a default
        // that is no number.
        Assert.Throws<ArgumentException>(() => table.Add(new BoolSetting("on", null, false)));
        Assert.Throws<ArgumentException>(() => table.Add(new BoolSetting(SettingsTable.VersionKey, null, false)));
        Assert.Throws<ArgumentException>(() => new IntSetting("n", null, 11, 0, 10));
        Assert.Throws<ArgumentException>(() => new IntSetting("n", null, 5, [0, 30]));
        Assert.Throws<ArgumentException>(() => new FloatSetting("f", null, float.NaN, 0f, 1f));
        // Reading Current closes the table, so rows have to be added before its first use.
        _ = table.Current;
        Assert.Throws<InvalidOperationException>(() => table.Add(new BoolSetting("late", null, false)));
    }
}
