/*
 * Measures how loading a save copes with one wrong bit. Run puts a damaged copy and a good backup
 * into a new MemoryFileSystem for each flip, loads them through PreferenceStore and StaticData,
 * and sorts the outcome by which file was loaded, what was logged and how many keys differ. Keys
 * lists the expected values from the undamaged save and Lost compares a loaded store with them.
 * Run swaps the global Log.Listener, Prefs.Store and StaticData while it works, so nothing else
 * that uses them may run at the same time.
 */
using System.Diagnostics;
using System.Text.Json;
using Tallgrass.Engine;
using Tallgrass.Game;

namespace Tallgrass.PrefsProbe;

/// <summary>
/// Every single-bit flip of a real save (a save of a bot's play, <c>real-save.json</c>), each loaded beside a good
/// backup as the game loads it. Each must load with at most one key lost or changed, or load the backup and have a
/// line for the player; none may come up as a first run (a silent reset), throw or take long.
/// </summary>
public static class BitFlips
{
    /// <summary>
    /// The counts need not add up to Cases: a backup loaded without a notice and with keys missing
    /// counts in FromBackup, Untold and MoreLost.
    /// </summary>
    public sealed record Result(int Bytes, int Cases, int Unchanged, int OneKey, int FromBackup, int SilentResets, int MoreLost, int Untold, int Crashes, double WorstMs, List<string> Problems)
    {
        public bool Clean => SilentResets + MoreLost + Untold + Crashes == 0;

        public int Print()
        {
            Console.WriteLine($"bit flips: {Cases} single-bit flips of a {Bytes}-byte save: {Unchanged} loaded unchanged, {OneKey} with one key lost or changed, " +
                $"{FromBackup} set aside with the backup loaded and a line for the player; {SilentResets} silent resets, {MoreLost} with more than one key lost, " +
                $"{Untold} backups loaded untold, {Crashes} crashes; slowest load {WorstMs:0.00} ms");
            foreach (var p in Problems.Take(10)) Console.WriteLine("  " + p);
            // Meant as a process exit code, 0 for a clean run.
            return Clean ? 0 : 1;
        }
    }

    public static byte[] RealSave() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "real-save.json"));

    /// <summary>Flips every bit of every <paramref name="byteStep"/>-th byte from <paramref name="firstByte"/> (1: all of them).</summary>
    public static Result Run(int byteStep = 1, int firstByte = 0)
    {
        byte[] original = RealSave();
        var keys = Keys(original);
        string save = Path.Combine(Path.GetTempPath(), "bitflips", PreferenceStore.FileName);
        var problems = new List<string>();
        int cases = 0, unchanged = 0, oneKey = 0, fromBackup = 0, resets = 0, more = 0, untold = 0, crashes = 0;
        double worst = 0;
        var listener = Log.Listener;
        bool defaultLoad = false;
        // The log line is the only sign used here that StaticData fell back to its defaults. The
        // flag stays set once seen, so each case clears it before loading.
        Log.Listener = l => defaultLoad |= l.Contains("Default Load", StringComparison.Ordinal);
        try
        {
            // A step of zero or less is raised to 1, as the loop would otherwise never move
            // forward.
            for (int at = firstByte; at < original.Length; at += Math.Max(1, byteStep))
            {
                for (int bit = 0; bit < 8; bit++)
                {
                    cases++;
                    // Cloned because the undamaged array also serves as the backup and as the
                    // source of every later case.
                    var damaged = (byte[])original.Clone();
                    // Flips just the chosen bit: for 'A' (0x41), bit 1 gives 0x43, which is 'C'.
                    damaged[at] ^= (byte)(1 << bit);
                    // New for each case, so that files written or moved during one load cannot
                    // affect the next.
                    var fs = new MemoryFileSystem();
                    fs.Files[save] = damaged;
                    fs.Files[save + ".1"] = original;
                    string where = $"byte {at} bit {bit} ('{(char)original[at]}' -> '{(char)damaged[at]}')";
                    try
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        var store = new PreferenceStore(save, fs);
                        Prefs.Store = store;
                        defaultLoad = false;
                        StaticData.Reset();
                        StaticData.Load();
                        worst = Math.Max(worst, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                        if (store.LoadedFrom == save + ".1")
                        {
                            fromBackup++;
                            if (store.Notice == null) { untold++; problems.Add($"{where}: the backup was loaded with no line for the player"); }
                            // The backup is the original byte for byte, so here even one differing
                            // key counts as a failure, while a damaged save may lose one.
                            if (Lost(store, keys) != 0) { more++; problems.Add($"{where}: the backup lost keys"); }
                        }
                        else if (store.LoadedFrom == save && !defaultLoad)
                        {
                            int lost = Lost(store, keys);
                            if (lost == 0) unchanged++;
                            else if (lost == 1) oneKey++;
                            else { more++; problems.Add($"{where}: {lost} keys lost or changed"); }
                        }
                        else { resets++; problems.Add($"{where}: came up as a first run (loaded from {store.LoadedFrom ?? "nothing"})"); }
                    }
                    catch (Exception e)
                    {
                        // An exception is counted and the loop goes on, so one bad flip does not
                        // hide the others.
                        crashes++;
                        problems.Add($"{where}: {e.GetBaseException()}");
                    }
                }
            }
        }
        finally
        {
            Log.Listener = listener;
            // Drops the last case's in-memory store; the store that was set before the run is not
            // put back.
            Prefs.Store = new PreferenceStore();
            StaticData.Reset();
        }
        return new Result(original.Length, cases, unchanged, oneKey, fromBackup, resets, more, untold, crashes, worst, problems);
    }

    static int Lost(PreferenceStore store, List<(string Section, string Key, JsonElement Value)> keys)
    {
        int lost = 0;
        foreach (var (section, key, value) in keys)
        {
            bool kept = section switch
            {
                "ints" => store.TryGetInt(key, out int i) && i == value.GetInt32(),
                "floats" => store.HasKey(key) && store.GetFloat(key, float.NaN) == value.GetSingle(),
                _ => store.HasKey(key) && store.GetString(key, "\uFFFF") == value.GetString(),
            };
            if (!kept) lost++;
        }
        return lost;
    }

    /// <summary>
    /// Top-level values that are not objects are skipped, so a flip in one of them shows up only
    /// through its effect on loading.
    /// </summary>
    static List<(string, string, JsonElement)> Keys(byte[] save)
    {
        var list = new List<(string, string, JsonElement)>();
        var doc = JsonDocument.Parse(save);
        foreach (var section in doc.RootElement.EnumerateObject())
            if (section.Value.ValueKind == JsonValueKind.Object)
                foreach (var p in section.Value.EnumerateObject()) list.Add((section.Name, p.Name, p.Value.Clone()));
        return list;
    }
}
