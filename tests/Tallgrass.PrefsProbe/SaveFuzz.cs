/*
 * Damages one real save in seeded random ways and checks how PreferenceStore loads each result.
 * RealSave builds the good bytes once; for each case Run has Mutate damage a copy, writes it
 * beside the good bytes as backup, and asks Expect, a second reader built on JsonDocument, what
 * must survive. The loaded store is compared with that, driven through StaticData, flushed and
 * read again. Log.Listener, Prefs.Store and StaticData are static and changed on the way, so
 * nothing else in the process may use them during a run.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Tallgrass.Engine;
using Tallgrass.Game;

namespace Tallgrass.PrefsProbe;

/// <summary>
/// Loads damaged copies of a real save, each beside a good backup. A file that still parses must keep every key
/// whose value reads; one that does not must bring the backup back whole. Nothing may throw or take long, the
/// progress read from it must be in range, and whatever was loaded must save and load again unchanged.
/// </summary>
public static class SaveFuzz
{
    /// <summary>
    /// Parsed and FromBackup are counted after a load returns, so they fall short of Cases when
    /// loads hang or throw. The failure counters count findings, so one case can add several lost
    /// keys and a bad round trip. WorstMs leaves out loads counted as hangs.
    /// </summary>
    public sealed record Result(int Cases, int Parsed, int FromBackup, int Crashes, int Hangs, int LostKeys, int OutOfRange, int BadRoundTrips, double WorstMs, List<string> Problems)
    {
        public bool Clean => Crashes + Hangs + LostKeys + OutOfRange + BadRoundTrips == 0;

        public int Print()
        {
            Console.WriteLine($"fuzz: {Cases} damaged saves ({Parsed} still parsed, partly damaged; {FromBackup} unparseable, backup loaded): " +
                $"{Crashes} crashes, {Hangs} hangs, {LostKeys} valid keys lost, {OutOfRange} values out of range, {BadRoundTrips} bad round trips; slowest load {WorstMs:0.0} ms");
            foreach (var p in Problems.Take(10)) Console.WriteLine("  " + p);
            return Clean ? 0 : 1;
        }
    }

    /// <summary>
    /// A load slower than this counts as a hang even if it finishes. Run waits five times as long,
    /// 10 seconds, before it gives up on one that does not.
    /// </summary>
    const double HangMs = 2000;

    /// <summary>A save as the game writes it, with a few keys of other kinds beside the progress.</summary>
    public static byte[] RealSave(string dir)
    {
        var store = new PreferenceStore(Path.Combine(dir, "base.json"));
        Prefs.Store = store;
        StaticData.GoldCurrent = 4321; StaticData.ExpCurrent = 77; StaticData.PlayerLevel = 9; StaticData.HigestLevel = 14;
        StaticData.TutorialCompleted = true;
        StaticData.ally_info.Init(3, 1);
        foreach (var t in Enum.GetValues<StatType>()) StaticData.StatLevels[t] = 2 + (int)t;
        StaticData.Save();
        store.SetString("TamedAllies", "Zebra;Lion;路");
        store.SetInt("LevelUnLock12", 1);
        store.SetInt("PlayVideoCount", 4);
        store.SetFloat("volume", 0.8f);
        store.Flush();
        return File.ReadAllBytes(store.FilePath!);
    }

    public static Result Run(int count, int seed)
    {
        string dir = Directory.CreateTempSubdirectory("tallgrass-fuzz-").FullName;
        var rng = new Random(seed);
        var problems = new List<string>();
        int parsed = 0, fromBackup = 0, crashes = 0, hangs = 0, lost = 0, outOfRange = 0, badTrips = 0;
        double worst = 0;
        var listener = Log.Listener;
        try
        {
            Log.Listener = null;
            byte[] original = RealSave(dir);
            string file = Path.Combine(dir, PreferenceStore.FileName);
            for (int c = 0; c < count; c++)
            {
                byte[] damaged = Mutate(original, rng);
                // Backups and other siblings left by the case before would give the store
                // something else to load, so each case starts with just the two files written
                // here.
                foreach (var f in Directory.GetFiles(dir, PreferenceStore.FileName + "*")) File.Delete(f);
                File.WriteAllBytes(file, damaged);
                File.WriteAllBytes(file + ".1", original);
                var expected = Expect(damaged);

                var sw = Stopwatch.StartNew();
                PreferenceStore? store = null;
                try
                {
                    // The load runs on a pool thread so that an endless one can be left behind; it
                    // is not cancelled. An exception in it comes out of Wait wrapped in an
                    // AggregateException, which the catch below unwraps and counts as a crash.
                    var load = System.Threading.Tasks.Task.Run(() => new PreferenceStore(file));
                    if (!load.Wait(TimeSpan.FromMilliseconds(HangMs * 5)) || sw.Elapsed.TotalMilliseconds > HangMs)
                    {
                        hangs++;
                        problems.Add($"case {c}: load took {sw.Elapsed.TotalMilliseconds:0} ms");
                        continue;
                    }
                    store = load.Result;
                    worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);

                    // Null means the main file is beyond use, so the store has to name the backup
                    // as its source. The keys are then checked against the undamaged bytes.
                    if (expected == null)
                    {
                        fromBackup++;
                        if (store.LoadedFrom != file + ".1") { lost++; problems.Add($"case {c}: unparseable, loaded from {store.LoadedFrom ?? "nothing"}"); }
                        expected = Expect(original)!;
                    }
                    else parsed++;
                    foreach (var (sectionKey, value) in expected)
                    {
                        // "ints:GoldCurrent" gives "GoldCurrent". Cutting at the first colon
                        // leaves colons inside the key itself alone.
                        string key = sectionKey[(sectionKey.IndexOf(':') + 1)..];
                        bool kept = value switch
                        {
                            int i => store.TryGetInt(key, out int got) && got == i,
                            float f => store.GetFloat(key, float.NaN).Equals(f),
                            string s => store.HasKey(key) && store.GetString(key, "\uFFFF") == s,
                            _ => false,
                        };
                        if (!kept) { lost++; problems.Add($"case {c}: valid key '{key}' = {value} not kept"); }
                    }

                    // StaticData reads through Prefs.Store, so the store is switched first;
                    // otherwise the range check would judge the progress of the case before.
                    Prefs.Store = store;
                    StaticData.Load();
                    StaticData.Save();
                    if (!InRange()) { outOfRange++; problems.Add($"case {c}: progress out of range after load"); }

                    store.SetInt("fuzzRoundTrip", c);
                    if (!store.Flush()) { badTrips++; problems.Add($"case {c}: save failed: {store.LastFailure}"); continue; }
                    // The first store wrote this file itself, so a fresh reader has no reason to
                    // drop a key, even where the damaged file had bad ones.
                    var again = new PreferenceStore(file);
                    if (again.Count != store.Count || again.DroppedKeys.Count > 0 || again.GetInt("GoldCurrent") != store.GetInt("GoldCurrent"))
                    {
                        badTrips++;
                        problems.Add($"case {c}: round trip changed the store ({store.Count} -> {again.Count} keys)");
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
            Prefs.Store = new PreferenceStore();
            Directory.Delete(dir, true);
        }
        return new Result(count, parsed, fromBackup, crashes, hangs, lost, outOfRange, badTrips, worst, problems);
    }

    static bool InRange() =>
        StaticData.GoldCurrent >= 0 && StaticData.ExpCurrent >= 0 && StaticData.PlayerLevel >= 1 &&
        StaticData.HigestLevel is >= 1 and <= 30 && StaticData.ally_info.ally_count >= 0 && StaticData.ally_info.child_count >= 0 &&
        StaticData.StatLevels.Values.All(l => l is >= StaticData.MinStatLevel and <= StaticData.MaxStatLevel);

    /// <summary>The keys a loader must keep from <paramref name="bytes"/>, or null when the file cannot be read as a whole.</summary>
    static Dictionary<string, object>? Expect(byte[] bytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException) { return null; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            // A missing version is accepted, and so is a whole number up to 1. A 2, a 1.5 or a
            // quoted "1" makes the whole file unreadable, so the backup is expected.
            if (root.TryGetProperty("version", out var v) && !(v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n <= 1)) return null;
            var keys = new Dictionary<string, object>(StringComparer.Ordinal);
            // One set of names serves all sections, so a key found in both ints and floats counts
            // as given twice.
            var names = new HashSet<string>(StringComparer.Ordinal);
            var sections = new HashSet<string>(StringComparer.Ordinal);
            int seen = 0;
            foreach (var section in root.EnumerateObject())
            {
                if (section.NameEquals("version")) continue;
                // What the game never writes makes the whole file damaged: an unknown or repeated section, a key twice.
                string sectionName = section.NameEquals("ints") ? "ints" : section.NameEquals("floats") ? "floats" : section.NameEquals("strings") ? "strings" : "";
                if (sectionName == "" || !sections.Add(sectionName) || section.Value.ValueKind != JsonValueKind.Object) return null;
                foreach (var p in section.Value.EnumerateObject())
                {
                    seen++;
                    string name;
                    try { name = p.Name; } catch (InvalidOperationException) { continue; }
                    if (!names.Add(name)) return null;
                    object? value = sectionName switch
                    {
                        "ints" => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i) ? i : null,
                        "floats" => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out double d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue ? (float)d : null,
                        "strings" => p.Value.ValueKind == JsonValueKind.String ? TryString(p.Value) : null,
                        _ => null,
                    };
                    if (value != null) keys[sectionName + ":" + name] = value;
                }
            }
            // {} has no section and counts as damaged, while {"ints":{}} is an empty but readable
            // save. Entries of which none is readable count as damage too.
            if (sections.Count == 0 || seen > 0 && keys.Count == 0) return null;
            return keys;
        }
    }

    static string? TryString(JsonElement e)
    {
        try { return e.GetString(); } catch (InvalidOperationException) { return null; }
    }

    /// <summary>
    /// Raw JSON text aimed at the edges: 2147483648 is one above the largest int, -2147483649 one
    /// below the smallest, 1e39 is beyond float and 1e400 beyond double. The others mix wrong types
    /// with plain numbers.
    /// </summary>
    static readonly string[] Crafted = ["-1", "2147483648", "-2147483649", "1e39", "-1e39", "3.5", "\"x\"", "null", "true", "[]", "{}", "1e400", "99", "0", "-17", "\"\\ud800\""];

    /// <summary>One to three damages of the kinds a disk, a crash or a hand edit makes.</summary>
    public static byte[] Mutate(byte[] original, Random rng)
    {
        // Works on a copy, so the original serves all cases. Adding or reordering a random draw
        // changes the later cases for a given seed.
        var b = new List<byte>(original);
        int damages = rng.Next(1, 4);
        for (int d = 0; d < damages && b.Count > 0; d++)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(8))
            {
                case 0: b[at] ^= (byte)(1 << rng.Next(8)); break;                     // a flipped bit
                case 1: b.RemoveAt(at); break;                                        // a lost byte
                case 2: b.Insert(at, (byte)rng.Next(256)); break;                     // a stray byte
                case 3: b.RemoveRange(at, b.Count - at); break;                       // torn at the end
                case 4: b.RemoveRange(at, Math.Min(rng.Next(1, 40), b.Count - at)); break; // a lost run
                case 5: ReplaceValue(b, rng); break;                                  // a crafted value
                case 6: int from = rng.Next(b.Count); b.InsertRange(at, b.GetRange(from, Math.Min(20, b.Count - from))); break; // a repeated run
                case 7: const string tokens = "{}[]\",:0\\"; b[at] = (byte)tokens[rng.Next(tokens.Length)]; break; // a stray token
            }
        }
        return b.ToArray();
    }

    // Swaps the value after one "key": for a crafted one, leaving the file well formed.
    static void ReplaceValue(List<byte> b, Random rng)
    {
        // Bytes broken by an earlier damage decode to U+FFFD and are written back as that
        // character, so this step can change more than the chosen value.
        string text = Encoding.UTF8.GetString(b.ToArray());
        var colons = new List<int>();
        for (int i = 0; i < text.Length; i++) if (text[i] == ':') colons.Add(i);
        if (colons.Count == 0) return;
        int c = colons[rng.Next(colons.Count)] + 1;
        while (c < text.Length && text[c] == ' ') c++;
        int end = c;
        // A quoted value ends at its closing quote, and a backslash skips the character after it,
        // so an escaped quote does not end it. Other values end before a comma, a closing brace or
        // a line break.
        if (end < text.Length && text[end] == '"')
        {
            end++;
            while (end < text.Length && text[end] != '"') end += text[end] == '\\' ? 2 : 1;
            end++;
        }
        else while (end < text.Length && text[end] is not (',' or '}' or '\n' or '\r')) end++;
        // An unterminated string runs past the end, and a value opening with { is a whole section;
        // both leave the file as it is.
        if (c >= text.Length || end > text.Length || text[c] is '{') return;
        text = text[..c] + Crafted[rng.Next(Crafted.Length)] + text[end..];
        b.Clear();
        b.AddRange(Encoding.UTF8.GetBytes(text));
    }
}
