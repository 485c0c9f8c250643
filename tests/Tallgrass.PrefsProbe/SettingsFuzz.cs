/*
 * Damages one real settings file in seeded random ways and checks what GameSettings.Table makes of
 * each copy. Run writes the bytes from Mutate, lets Expect work out from the parsed JSON and the
 * limits of each row what must survive, loads the file on a pool thread and has Lost compare the
 * two. The loaded settings are then written and read again in memory. Log.Listener is static and
 * is replaced during a run, because the log shows faults that the reader swallows. Several damages
 * edit text by line and rely on the file holding one key to a line.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Game;

namespace Tallgrass.PrefsProbe;

/// <summary>
/// Loads damaged copies of a real settings file. Nothing may throw, hang or take long; every key whose value is
/// one the row accepts must be kept as it was written; whatever was loaded must save and load again the same,
/// without a word; and a file of a newer version must keep its version and the keys this game does not know.
/// </summary>
public static class SettingsFuzz
{
    /// <summary>
    /// Parsed and Unparseable follow the verdict of Expect, not of the reader, and skip cases that
    /// hung or crashed while loading. The failure counters count findings, so one case can add to
    /// several of them.
    /// </summary>
    public sealed record Result(int Cases, int Parsed, int Unparseable, int Crashes, int Hangs, int LostKeys, int BadRoundTrips, int NewerLost, double WorstMs, List<string> Problems)
    {
        public bool Clean => Crashes + Hangs + LostKeys + BadRoundTrips + NewerLost == 0;

        public int Print()
        {
            Console.WriteLine($"settings fuzz: {Cases} damaged settings files ({Parsed} still parsed, {Unparseable} unparseable, defaults taken): " +
                $"{Crashes} crashes, {Hangs} hangs, {LostKeys} valid keys lost, {BadRoundTrips} bad round trips, {NewerLost} newer-version keys lost; slowest load {WorstMs:0.0} ms");
            foreach (var p in Problems.Take(10)) Console.WriteLine("  " + p);
            return Clean ? 0 : 1;
        }
    }

    const double HangMs = 2000;
    /// <summary>
    /// Used as a test, not to encode: GetByteCount throws an ArgumentException on a lone surrogate,
    /// where Encoding.UTF8 would quietly count a replacement character.
    /// </summary>
    static readonly UTF8Encoding strictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>A settings file as the game writes it, every row away from its default.</summary>
    public static byte[] RealFile()
    {
        // A reader that drops a key falls back to the default, so a row left at its default here
        // could lose its value unnoticed. Give a new row a value of its own in this list.
        var s = GameSettings.Table.Defaults();
        s.Set(GameSettings.MasterVolume, 0.6f); s.Set(GameSettings.EffectsVolume, 0.3f); s.Set(GameSettings.AmbienceVolume, 0.1f);
        s.Set(GameSettings.Fullscreen, true); s.Set(GameSettings.VSync, false); s.Set(GameSettings.FrameCap, 144);
        s.Set(GameSettings.UiScale, 1.15f); s.Set(GameSettings.View, ViewDistance.Far); s.Set(GameSettings.CameraSensitivity, 1.75f);
        s.Set(GameSettings.InvertY, true); s.Set(GameSettings.MouseLook, true); s.Set(GameSettings.DirectSteering, true);
        s.Set(GameSettings.AlwaysShowTouchControls, true); s.Set(GameSettings.RadarShapes, false);
        var keys = s.Get(GameSettings.Bindings);
        keys.Rebind("Jump", Key.K);
        keys.Rebind("Eat", GamepadButton.LeftStick);
        keys.Get("Grab")!.Keys = [Key.G, Key.H];
        return s.ToJson();
    }

    public static Result Run(int count, int seed)
    {
        string dir = Directory.CreateTempSubdirectory("tallgrass-settings-fuzz-").FullName;
        string file = Path.Combine(dir, GameSettings.FileName);
        var rng = new Random(seed);
        var problems = new List<string>();
        int parsed = 0, unparseable = 0, crashes = 0, hangs = 0, lost = 0, badTrips = 0, newerLost = 0;
        double worst = 0;
        var listener = Log.Listener;
        var logged = new List<string>();
        try
        {
            // The load logs from a pool thread while this one reads the list, so each access to it
            // takes the lock.
            Log.Listener = line => { lock (logged) logged.Add(line); };
            byte[] original = RealFile();
            for (int c = 0; c < count; c++)
            {
                byte[] damaged = Mutate(original, rng);
                File.WriteAllBytes(file, damaged);
                var expected = Expect(damaged);
                lock (logged) logged.Clear();
                var sw = Stopwatch.StartNew();
                try
                {
                    // An endless load is left behind on its thread, not cancelled. One that throws
                    // surfaces in Wait and is counted as a crash by the catch below.
                    var load = System.Threading.Tasks.Task.Run(() => GameSettings.Table.Load(file));
                    if (!load.Wait(TimeSpan.FromMilliseconds(HangMs * 5)) || sw.Elapsed.TotalMilliseconds > HangMs)
                    {
                        hangs++;
                        problems.Add($"case {c}: load took {sw.Elapsed.TotalMilliseconds:0} ms");
                        continue;
                    }
                    var s = load.Result;
                    worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
                    // The reader catches its own faults to keep the game going; here they count as crashes.
                    string? fault;
                    // The match is on the wording of the log line. If the reader's message changes
                    // and this text does not, swallowed faults are no longer counted.
                    lock (logged) fault = logged.FirstOrDefault(l => l.Contains("reader failed"));
                    if (fault != null) { crashes++; problems.Add($"case {c}: {fault}"); continue; }

                    if (expected == null) unparseable++;
                    else parsed++;
                    // For an unparseable file there are no expected values, so nothing can be
                    // lost; the case still has to pass the round trip below.
                    foreach (var miss in Lost(s, expected?.Values ?? new())) { lost++; problems.Add($"case {c}: {miss}"); }

                    byte[] written = s.ToJson();
                    // Complaints about the damaged file are expected. Clearing them leaves just
                    // what the second read says about JSON that the game wrote itself.
                    lock (logged) logged.Clear();
                    var again = GameSettings.Table.Read(written, "again");
                    string? said;
                    // A notice about a newer game is fair when the version is above 1, since that
                    // version is kept on writing. Any other line means the written file did not
                    // satisfy its own reader.
                    lock (logged) said = logged.FirstOrDefault(l => !(expected?.Newer == true && l.Contains("newer game")));
                    var differs = GameSettings.Table.Rows.Where(r => !again.Same(r, s)).Select(r => r.Key).ToList();
                    if (differs.Count > 0 || said != null)
                    {
                        badTrips++;
                        problems.Add($"case {c}: round trip changed {string.Join(", ", differs)} {said}");
                    }
                    if (expected?.Newer == true)
                    {
                        using var doc = JsonDocument.Parse(written);
                        var root = doc.RootElement;
                        if (!root.TryGetProperty("version", out var v) || v.GetInt32() != expected.Version) { newerLost++; problems.Add($"case {c}: version {expected.Version} not kept"); }
                        // Raw text is compared, so an unknown value has to come back character for
                        // character: a 1.0 rewritten as 1 counts as lost.
                        foreach (var (key, raw) in expected.Unknown)
                            if (!root.TryGetProperty(key, out var kept) || kept.GetRawText() != raw) { newerLost++; problems.Add($"case {c}: newer key '{key}' not kept"); }
                    }
                }
                catch (Exception e)
                {
                    crashes++;
                    problems.Add($"case {c}: {e.GetBaseException()}");
                }
            }
        }
        finally
        {
            Log.Listener = listener;
            Directory.Delete(dir, true);
        }
        return new Result(count, parsed, unparseable, crashes, hangs, lost, badTrips, newerLost, worst, problems);
    }

    #region What a reader must keep
    /// <summary>
    /// Values maps a key to a bool, int or float, to a Written for text, enum and list rows, or to
    /// a dictionary of lists for bindings. Unknown is filled for any version, but Run checks it
    /// only when Newer is set.
    /// </summary>
    sealed record Expected(Dictionary<string, object> Values, bool Newer, int Version, List<(string Key, string Raw)> Unknown);

    /// <summary>
    /// The values a reader must keep from <paramref name="bytes"/> (each exactly as written, where the row accepts
    /// it as it is), or null when the file cannot be read as a whole. Worked out here on its own, from the rules.
    /// </summary>
    static Expected? Expect(byte[] bytes)
    {
        var span = bytes.AsMemory();
        // The parser takes a byte order mark as a syntax error, so its three bytes are cut off
        // first.
        if (span.Span.StartsWith("\uFEFF"u8)) span = span[3..];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(span); }
        catch (JsonException) { return null; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var top = LastCopies(doc.RootElement);
            // Anything but a whole number of 1 or more counts as version 1: a missing key, 0, -1,
            // 1.5, "1" or 2147483648. A 7 makes the file a newer one.
            int version = 1;
            if (top.TryGetValue("version", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= 1) version = n;
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            var unknown = new List<(string, string)>();
            foreach (var (key, e) in top)
            {
                if (key == "version") continue;
                var row = GameSettings.Table.Find(key);
                if (row == null)
                {
                    // A key the table does not know is no error. It is remembered with its raw
                    // text, unless that text is malformed and so cannot be demanded back.
                    if (Raw(e) is { } raw) unknown.Add((key, raw));
                    continue;
                }
                if (Valid(row, e) is { } value) values[key] = value;
            }
            return new Expected(values, version > 1, version, unknown);
        }
    }

    // Names that are well-formed text, the last copy of each.
    static Dictionary<string, JsonElement> LastCopies(JsonElement obj)
    {
        // A repeated name overwrites the earlier value, and a malformed name is skipped, so it
        // cannot displace a good one. The elements belong to the caller's JsonDocument and are
        // usable only until it is disposed.
        var d = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            string name;
            try { name = p.Name; strictUtf8.GetByteCount(name); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException) { continue; }
            d[name] = p.Value;
        }
        return d;
    }

    static string? Raw(JsonElement e)
    {
        try
        {
            string raw = e.GetRawText();
            strictUtf8.GetByteCount(raw);
            return raw;
        }
        catch (Exception x) when (x is InvalidOperationException or ArgumentException) { return null; }
    }

    static string? Text(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String) return null;
        try
        {
            string s = e.GetString()!;
            strictUtf8.GetByteCount(s);
            return s;
        }
        catch (Exception x) when (x is InvalidOperationException or ArgumentException) { return null; }
    }

    /// <summary>
    /// Null means that nothing is demanded of the reader for this key, not that the reader has to
    /// refuse it. Run then checks the key by the round trip alone.
    /// </summary>
    static object? Valid(Setting row, JsonElement e)
    {
        double d = e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double x) ? x : double.NaN;
        switch (row)
        {
            case BoolSetting: return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : null;
            case IntSetting i:
                // 144.0 and 1.44e2 pass as 144, while 3.5 fails. The range is checked before the
                // casts below, so those cannot overflow.
                if (double.IsNaN(d) || d != Math.Floor(d) || d < i.Min || d > i.Max) return null;
                return i.Choices == null || Array.IndexOf(i.Choices, (int)d) >= 0 ? (int)d : null;
            // The range is judged after narrowing to float, so 1.00000001 becomes 1 and passes a
            // maximum of 1. For a value that is not a number d is NaN, which fails both
            // comparisons.
            case FloatSetting f: return (float)d >= f.Min && (float)d <= f.Max ? (float)d : null;
            case BindingsSetting: return e.ValueKind == JsonValueKind.Object ? ValidBindings(e) : null;
            case TextSetting t:
                string? text = Text(e);
                // The default is accepted even when Choices does not list it, and a row without a
                // Valid check or without Choices skips that rule.
                bool ok = text != null && text.Length <= t.MaxLength && !text.Any(char.IsControl) && (t.Valid?.Invoke(text) ?? true)
                    && (t.Choices == null || text == t.Default || t.Choices.Contains(text));
                return ok ? new Written(JsonSerializer.Serialize(text)) : null;
            // The enum behind the row is known only at run time, so the generic kind is matched by
            // reflection and its value compared as JSON.
            case var _ when KindOf(row, typeof(EnumSetting<>)) is { } type:
                return Name(type, e) is { } name ? new Written(JsonSerializer.Serialize(name)) : null;
            case var _ when KindOf(row, typeof(NameListSetting<>)) is { } type:
                return NameList(row, type, e) is { } list ? new Written(JsonSerializer.Serialize(list)) : null;
            // Run calls Expect outside the try that counts crashes, so a row of a new kind ends
            // the whole run here instead of passing unchecked.
            default: throw new InvalidOperationException($"the fuzz does not know the row '{row.Key}': add its kind here");
        }
    }

    /// <summary>A value compared as the file holds it once written again (compact JSON).</summary>
    sealed record Written(string Json);

    static Type? KindOf(Setting row, Type generic) =>
        row.GetType() is { IsGenericType: true } t && t.GetGenericTypeDefinition() == generic ? t.GetGenericArguments()[0] : null;

    /// <summary>
    /// Matches declared names only, ignoring case, and returns the declared spelling: "far" gives
    /// "Far". "67" and "Near, Far" give null, though Enum.Parse alone would take both. A value that
    /// is not a string gives null as well.
    /// </summary>
    static string? Name(Type enumType, JsonElement e)
    {
        string? text = Text(e);
        return Enum.GetNames(enumType).FirstOrDefault(n => string.Equals(n, text, StringComparison.OrdinalIgnoreCase));
    }

    // A list row by its declared rules: names only, none refused, repeats dropped, within its count.
    static List<string>? NameList(Setting row, Type enumType, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array) return null;
        // The row's type argument is not known at compile time, so its rules are read by property
        // name. Renaming one of these properties still compiles and fails here at run time.
        var refused = ((Array)row.GetType().GetProperty("Refused")!.GetValue(row)!).Cast<object>().Select(o => o.ToString()!).ToList();
        int max = (int)row.GetType().GetProperty("MaxCount")!.GetValue(row)!;
        bool allowEmpty = (bool)row.GetType().GetProperty("AllowEmpty")!.GetValue(row)!;
        var got = new List<string>();
        foreach (var item in e.EnumerateArray())
        {
            string? name = Name(enumType, item);
            // One unknown or refused item rejects the whole list; the reader is not expected to
            // keep the remainder.
            if (name == null || refused.Contains(Enum.Parse(enumType, name).ToString()!)) return null;
            // Going through the value gives two names of the same value one spelling, so they
            // count as a repeat. The count limit below applies after repeats are dropped.
            string canonical = Enum.Parse(enumType, name).ToString()!;
            if (!got.Contains(canonical)) got.Add(canonical);
        }
        return got.Count > max || (got.Count == 0 && !allowEmpty) ? null : got;
    }

    // Per action, the lists that read whole: "Jump.keys" -> "K", "Eat.pad" -> "LeftStick".
    static Dictionary<string, string> ValidBindings(JsonElement e)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        var actions = GameActions.Defaults();
        Key[] refused = [Key.None, .. InputBindings.WindowKeys];
        foreach (var (action, o) in LastCopies(e))
        {
            // Unknown actions and values that are not objects set no expectation. Each list is
            // judged by itself, so a bad "pad" does not excuse losing a good "keys" of the same
            // action.
            if (actions.Get(action) == null || o.ValueKind != JsonValueKind.Object) continue;
            foreach (var (list, arr) in LastCopies(o))
            {
                string? names = list switch
                {
                    "keys" => Names(arr, refused),
                    "pad" => Names<GamepadButton>(arr, []),
                    _ => null,
                };
                if (names != null) d[action + "." + list] = names;
            }
        }
        return d;
    }

    /// <summary>
    /// Gives the list in the form Lost builds from the loaded bindings: ["g","H"] becomes "G+H",
    /// and ["Space","space"] becomes "Space". One bad or refused item, an empty list or more than
    /// eight different entries give null.
    /// </summary>
    static string? Names<T>(JsonElement arr, T[] refused) where T : struct, Enum
    {
        if (arr.ValueKind != JsonValueKind.Array) return null;
        var got = new List<T>();
        foreach (var item in arr.EnumerateArray())
        {
            string? match = Enum.GetNames<T>().FirstOrDefault(n => string.Equals(n, Text(item), StringComparison.OrdinalIgnoreCase));
            if (match == null) return null;
            var v = Enum.Parse<T>(match);
            if (Array.IndexOf(refused, v) >= 0) return null;
            if (!got.Contains(v)) got.Add(v);
        }
        return got.Count is 0 or > 8 ? null : string.Join("+", got);
    }

    /// <summary>
    /// Parsing and serializing again strips the indentation of the file, so the result can be
    /// compared with the compact JSON in Written.
    /// </summary>
    static string WrittenOf(Settings s, Setting row)
    {
        using var doc = JsonDocument.Parse(s.ToJson());
        return JsonSerializer.Serialize(doc.RootElement.GetProperty(row.Key));
    }

    static IEnumerable<string> Lost(Settings s, Dictionary<string, object> expected)
    {
        foreach (var (key, value) in expected)
        {
            var row = GameSettings.Table.Find(key)!;
            // A value that was kept fails its when clause, matches no case and yields nothing.
            // Bindings are compared list by list, so one row can report several losses.
            switch (row, value)
            {
                case (BoolSetting b, bool v) when s.Get(b) != v:
                case (IntSetting i, int v2) when s.Get(i) != v2:
                case (FloatSetting f, float v3) when !s.Get(f).Equals(v3):
                case (_, Written w) when WrittenOf(s, row) != w.Json:
                    yield return $"valid key '{key}' = {value} not kept (read {s.Show(row)})";
                    break;
                case (BindingsSetting bs, Dictionary<string, string> lists):
                    var keys = s.Get(bs);
                    foreach (var (where, names) in lists)
                    {
                        // The action is the part before the first dot, so an action name must not
                        // contain one.
                        var b = keys.Get(where[..where.IndexOf('.')])!;
                        string got = where.EndsWith(".keys") ? string.Join("+", b.Keys) : string.Join("+", b.PadButtons);
                        if (got != names) yield return $"valid binding '{where}' = {names} not kept (read {got})";
                    }
                    break;
            }
        }
    }
    #endregion

    #region Damage
    static readonly string[] Crafted =
    [
        "true", "false", "null", "[]", "{}", "\"\"", "\"x\"", "0", "-0", "1", "3", "0.05", "1.0000001", "144", "100",
        "-3e9", "2147483648", "-2147483648", "-2147483649", "9223372036854775808", "1e308", "-1e308", "1e-320", "4.9e-324",
        "1e400", "NaN", "\"NaN\"", "Infinity", "\"2\"", "\"Far\"", "\"far\"", "\"Near, Far\"", "\"\\ud800\"", "\"\\udc00x\"",
        "\"\\ud83d\\ude00\"", "[\"A, B\"]", "[\"K\"]", "[\"F11\"]", "[\"\\ud800\"]", "[\"67\"]", "[67]", "[\"Space\",\"space\"]",
        "{\"keys\":[\"Q\"]}", "{\"pad\":[\"Start\"],\"pad\":[\"B\"]}", "\"" + new string('a', 5000) + "\"",
    ];

    /// <summary>One to three damages of the kinds a disk, a crash or a hand edit makes.</summary>
    public static byte[] Mutate(byte[] original, Random rng)
    {
        var b = new List<byte>(original);
        int damages = rng.Next(1, 4);
        for (int d = 0; d < damages && b.Count > 0; d++)
        {
            // Drawn for each damage, though kinds 4 to 8 pick their own place. Leaving the draw
            // out for those would change the later cases for a given seed.
            int at = rng.Next(b.Count);
            // Two in five damage bytes (most of those leave no JSON at all), the rest the file's text.
            int kind = rng.Next(5) < 2 ? new[] { 0, 1, 2, 3, 9, 10 }[rng.Next(6)] : rng.Next(4, 9);
            switch (kind)
            {
                case 0: b[at] ^= (byte)(1 << rng.Next(8)); break;                                     // a flipped bit
                case 1: b.RemoveAt(at); break;                                                        // a lost byte
                case 2: b.Insert(at, (byte)rng.Next(256)); break;                                     // a stray byte
                case 3: b.RemoveRange(at, b.Count - at); break;                                       // torn at the end
                case 4: Edit(b, t => ReplaceValue(t, rng, Crafted[rng.Next(Crafted.Length)])); break; // a swapped type or number
                case 5: Edit(b, t => RepeatLine(t, rng)); break;                                      // a key given twice
                case 6: Edit(b, t => RenameKey(t, rng)); break;                                       // a key not text, or in other case
                case 7: Edit(b, t => Nest(t, rng)); break;                                            // a value buried deep
                case 8: Edit(b, t => ReplaceValue(t, rng, VersionLike(rng), "\"version\"")); break;  // another version
                case 9: int from = rng.Next(b.Count); b.InsertRange(at, b.GetRange(from, Math.Min(20, b.Count - from))); break; // a repeated run
                case 10: const string tokens = "{}[]\",:0\\"; b[at] = (byte)tokens[rng.Next(tokens.Length)]; break;            // a stray token
            }
        }
        return b.ToArray();
    }

    /// <summary>
    /// 2, 7 and 99 make a newer file, whose version and unknown keys must survive; Expect reads the
    /// others as version 1. The bound of 9 is the length of the list.
    /// </summary>
    static string VersionLike(Random rng) => new[] { "2", "7", "99", "0", "-1", "\"1\"", "1.5", "2147483648", "1" }[rng.Next(9)];

    static void Edit(List<byte> b, Func<string, string> edit)
    {
        // Bytes broken by an earlier damage come back as U+FFFD, so a text edit can alter places
        // it did not aim at.
        string text = Encoding.UTF8.GetString(b.ToArray());
        text = edit(text);
        b.Clear();
        b.AddRange(Encoding.UTF8.GetBytes(text));
    }

    // The file is written one key to a line: the lines holding a key.
    static List<int> KeyLines(string[] lines, string? key = null) =>
        Enumerable.Range(0, lines.Length).Where(i => lines[i].TrimStart().StartsWith(key ?? "\"") && lines[i].Contains("\":")).ToList();

    static string ReplaceValue(string text, Random rng, string value, string? key = null)
    {
        var lines = text.Split('\n');
        // A given key carries its quotes, as in "version", because it is matched against the start
        // of the trimmed line. Without one, any keyed line may be picked, nested ones included.
        var keyed = KeyLines(lines, key);
        if (keyed.Count == 0) return text;
        int i = keyed[rng.Next(keyed.Count)];
        string line = lines[i];
        int colon = line.IndexOf("\":", StringComparison.Ordinal) + 2;
        string rest = line[colon..].Trim();
        // A value that opens an object or a list is replaced whole, up to its closing line.
        int end = i;
        if (rest.StartsWith('{') || rest.StartsWith('['))
        {
            // Brackets are counted line by line until they balance. A list that closes on its own
            // line gives 0 at once, so end stays at i. In a torn file the value may never close,
            // and the text is returned unchanged.
            int depth = 0;
            for (end = i; end < lines.Length; end++)
            {
                depth += lines[end].Count(ch => ch is '{' or '[') - lines[end].Count(ch => ch is '}' or ']');
                if (depth <= 0) break;
            }
            if (end >= lines.Length) return text;
        }
        // The comma comes from the last line of the old value, because that is what separates it
        // from the next key. A "Jump": { closed two lines later by }, becomes the single line
        // "Jump": 5, when the value is 5.
        bool comma = lines[end].TrimEnd().EndsWith(',');
        lines[i] = line[..colon] + " " + value + (comma ? "," : "");
        return string.Join('\n', lines.Take(i + 1).Concat(lines.Skip(end + 1)));
    }

    static string RepeatLine(string text, Random rng)
    {
        var lines = text.Split('\n').ToList();
        // Only lines that hold their whole value qualify; repeating a line that opens an object or
        // a list would leave a bracket unclosed.
        var scalar = KeyLines([.. lines]).Where(i => !lines[i].TrimEnd().EndsWith('{') && !lines[i].TrimEnd().EndsWith('[')).ToList();
        if (scalar.Count == 0) return text;
        int i = scalar[rng.Next(scalar.Count)];
        string copy = lines[i].TrimEnd().TrimEnd(',');
        // Before or after the original, with a value of its own now and then.
        if (rng.Next(3) == 0) copy = ReplaceValue(copy, rng, Crafted[rng.Next(Crafted.Length)]);
        // The copy goes in above the line it repeats, so it needs a comma even if that line is the
        // last of its object. The repeated line then comes last, and its value is the one
        // LastCopies keeps.
        lines.Insert(i, copy + ",");
        return string.Join('\n', lines);
    }

    static string RenameKey(string text, Random rng)
    {
        var lines = text.Split('\n');
        var keyed = KeyLines(lines);
        if (keyed.Count == 0) return text;
        int i = keyed[rng.Next(keyed.Count)];
        int open = lines[i].IndexOf('"'), close = lines[i].IndexOf('"', open + 1);
        string name = lines[i][(open + 1)..close];
        string renamed = rng.Next(4) switch
        {
            0 => "\\ud800" + name,
            1 => name[..(name.Length / 2)] + "\\udc00" + name[(name.Length / 2)..],
            2 => name.ToUpperInvariant(),
            _ => string.Concat(name.Select(ch => $"\\u{(int)ch:x4}")),   // the same name, escaped: still the key
        };
        lines[i] = lines[i][..(open + 1)] + renamed + lines[i][close..];
        return string.Join('\n', lines);
    }

    static string Nest(string text, Random rng)
    {
        // One in four goes 60 to 199 levels deep, around and beyond the parser's default limit of
        // 64, past which the whole file is unparseable. The others stay at 1 to 7. A depth of 2
        // gives [[1]] or {"a":{"a":1}}.
        int depth = rng.Next(4) == 0 ? rng.Next(60, 200) : rng.Next(1, 8);
        bool list = rng.Next(2) == 0;
        string open = list ? string.Concat(Enumerable.Repeat("[", depth)) : string.Concat(Enumerable.Repeat("{\"a\":", depth));
        string close = new(list ? ']' : '}', depth);
        return ReplaceValue(text, rng, open + "1" + close);
    }
    #endregion
}
