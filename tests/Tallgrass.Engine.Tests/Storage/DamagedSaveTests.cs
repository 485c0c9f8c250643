/*
 * Loads PreferenceStore from files written by hand and checks what survives: single bad keys are
 * dropped, a file that fails as a whole is moved to a ".damaged-" name, and a numbered backup
 * takes its place. Other tests follow the writing side, where SetInt changes memory, Flush or a
 * Runtime frame writes, and Checkpoint adds a backup. To see what reached the disk they open a
 * second store on the same path, as the first would answer from memory. The constructor sends log
 * lines to a list, and Dispose has to clear that static listener again.
 */
using System.Diagnostics;
using System.Text;

namespace Tallgrass.Engine.Tests.Storage;

/// <summary>Saves that are damaged, planted, or written to a disk that fails.</summary>
public class DamagedSaveTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tallgrass-damage-").FullName;
    readonly List<string> lines = new();
    string FilePath => Path.Combine(dir, PreferenceStore.FileName);

    /// <summary>
    /// Set before a test builds its store, because loading already logs.
    /// </summary>
    public DamagedSaveTests() => Log.Listener = lines.Add;

    public void Dispose()
    {
        Log.Listener = null;
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Lists entries of both sorts, since a planted folder is set aside as a folder and a search
    /// for files would miss it.
    /// </summary>
    string[] Damaged() => Directory.GetFileSystemEntries(dir, PreferenceStore.FileName + ".damaged-*");

    /// <summary>
    /// Doubled braces are literal ones, so Save(42) gives
    /// {"version":1,"ints":{"GoldCurrent":42},"floats":{},"strings":{}}.
    /// </summary>
    static string Save(int gold) => $"{{\"version\":1,\"ints\":{{\"GoldCurrent\":{gold}}},\"floats\":{{}},\"strings\":{{}}}}";

    [Fact]
    public void Every_key_that_reads_is_kept_and_each_bad_one_is_dropped_with_a_line_naming_it()
    {
        // Each bad value fails its own way: "nine" and "x" are text where a number belongs,
        // 3000000000 is above int's 2147483647, 2.5 has a fraction, 1e39 is above float's 3.4e38
        // or so, and 5 is a number among strings.
        File.WriteAllText(FilePath, """
            { "version": 1,
              "ints": { "GoldCurrent": 900, "PlayerLevel": "nine", "HealthLevel": 3000000000, "ArmorLevel": 2.5, "DamageLevel": 11 },
              "floats": { "volume": 0.5, "far": 1e39, "word": "x" },
              "strings": { "TamedAllies": "Zebra", "Count": 5 } }
            """);
        var s = new PreferenceStore(FilePath);
        // GoldCurrent stands before the bad ints and DamageLevel after them, so a bad key must not
        // end the reading of its section.
        Assert.Equal((900, 11, 0.5f, "Zebra"), (s.GetInt("GoldCurrent"), s.GetInt("DamageLevel"), s.GetFloat("volume"), s.GetString("TamedAllies")));
        string[] bad = ["PlayerLevel", "HealthLevel", "ArmorLevel", "far", "word", "Count"];
        Assert.Equal(bad.Order(), s.DroppedKeys.Order());
        foreach (var key in bad)
        {
            Assert.False(s.HasKey(key));
            Assert.Single(lines, l => l.Contains($"'{key}'"));
        }
        Assert.Empty(Damaged());

        // The far float (beyond single range) once came back as Infinity and made every later save throw.
        s.SetInt("GoldCurrent", 901);
        Assert.True(s.Flush());
        var back = new PreferenceStore(FilePath);
        // Nothing is dropped the second time, which shows that the flush left the bad keys out of
        // the file.
        Assert.Empty(back.DroppedKeys);
        Assert.Equal(901, back.GetInt("GoldCurrent"));
    }

    [Theory]
    [InlineData("{\"version\":\"1\",\"ints\":{\"GoldCurrent\":5}}", false)]
    [InlineData("{\"version\":1,\"i\u00f6nts\":{\"GoldCurrent\":5},\"ints\":{\"PlayerLevel\":3}}", false)]
    [InlineData("{\"version\":1,\"ints\":{\"PlayerLevel\":3},\"strings\":{}}", true)]
    public void Odd_names_and_types_found_by_the_fuzzer_load_without_throwing(string json, bool parses)
    {
        File.WriteAllText(FilePath, json);
        var s = new PreferenceStore(FilePath);
        // Whether the file parsed is judged by whether a copy was set aside. A version given as
        // text or an unknown section condemns the whole file, even though "ints" would read; a
        // missing "floats" section does not.
        Assert.Equal(parses, Damaged().Length == 0);
        if (parses) Assert.Equal(3, s.GetInt("PlayerLevel"));
    }

    [Fact]
    public void Bytes_that_are_not_text_in_a_name_or_a_value_drop_only_their_key()
    {
        // 0xF6 alone is not UTF-8: the JSON reader accepts it, turning it into a .NET string throws.
        var bytes = new List<byte>();
        // The file is put together from bytes because encoding a string could not give a lone
        // 0xF6: "ö" would become the valid pair C3 B6.
        bytes.AddRange(Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"Gold"));
        bytes.Add(0xF6);
        bytes.AddRange(Encoding.UTF8.GetBytes("\":\"x\",\"PlayerLevel\":3},\"strings\":{\"name\":\"a"));
        bytes.Add(0xF6);
        bytes.AddRange(Encoding.UTF8.GetBytes("\",\"ok\":\"fine\"},\"floats\":{}}"));
        File.WriteAllBytes(FilePath, bytes.ToArray());
        var s = new PreferenceStore(FilePath);
        Assert.Equal((3, "fine"), (s.GetInt("PlayerLevel"), s.GetString("ok")));
        Assert.False(s.HasKey("name"));
        // Two keys are lost: the one whose name holds the bad byte, and "name", whose value does.
        Assert.Equal(2, s.DroppedKeys.Count);
        Assert.Empty(Damaged());
    }

    [Fact]
    public void An_unreadable_file_is_set_aside_and_the_newest_good_backup_is_loaded()
    {
        File.WriteAllText(FilePath, "{ \"version\": 1, \"ints\": { \"GoldCurrent\": 5"); // torn
        File.WriteAllText(FilePath + ".1", "not json either");
        // The lower number is the newer backup, so 42 has to win over the 7 in ".3" once ".1" has
        // failed to parse.
        File.WriteAllText(FilePath + ".2", Save(42));
        File.WriteAllText(FilePath + ".3", Save(7));
        var s = new PreferenceStore(FilePath);
        Assert.Equal(42, s.GetInt("GoldCurrent"));
        Assert.Equal(FilePath + ".2", s.LoadedFrom);
        // The search pattern starts with the save's own name, so this counts the torn save and
        // says nothing about what became of the bad ".1".
        Assert.Single(Damaged());
        Assert.Contains(lines, l => l.Contains("loaded the backup"));
        // The backup's values become the save at the first write.
        Assert.True(s.IsDirty);
        // Loading from a backup leaves the store dirty, so this writes although no value was set.
        s.Flush();
        Assert.Equal(42, new PreferenceStore(FilePath).GetInt("GoldCurrent"));
    }

    /// <summary>
    /// These contents are well-formed JSON and still have to count as damage. Loaded as it stands,
    /// "{}" would give an empty store that looks like a new profile, and the backup would be passed
    /// over. Keys must be unique across sections too: the fourth row has GoldCurrent once in "ints"
    /// and once in "strings".
    /// </summary>
    public static TheoryData<string, string> LooksLikeAFirstRun => new()
    {
        // what the file holds, what the log line says of it
        { "{\"version\":1,\"intc\":{\"GoldCurrent\":900},\"floats\":{},\"strings\":{}}", "unknown section 'intc'" },
        { "{\"version\":1,\"ints\":{\"GoldCurrent\":900},\"ints\":{}}", "section 'ints' twice" },
        { "{\"version\":1,\"ints\":{\"GoldCurrent\":900,\"GoldCurrent\":1}}", "key 'GoldCurrent' twice" },
        { "{\"version\":1,\"ints\":{\"GoldCurrent\":900},\"strings\":{\"GoldCurrent\":\"x\"}}", "key 'GoldCurrent' twice" },
        { "{\"version\":1}", "no section" },
        { "{}", "no section" },
        { "{\"version\":1,\"ints\":{\"GoldCurrent\":\"900\",\"PlayerLevel\":2.5}}", "not one of its keys" },
        { "{\"version\":1,\"ints\":{\"GoldCurrent\":900},\"floats\":[]}", "not a table of keys" },
    };

    [Theory]
    [MemberData(nameof(LooksLikeAFirstRun))]
    public void A_file_with_nothing_of_ours_in_it_is_damaged_not_a_first_run(string content, string said)
    {
        File.WriteAllText(FilePath, content);
        File.WriteAllText(FilePath + ".1", Save(42));
        var s = new PreferenceStore(FilePath);
        Assert.Equal(42, s.GetInt("GoldCurrent"));
        Assert.Equal(FilePath + ".1", s.LoadedFrom);
        // The copy set aside holds the exact content, so loading a backup destroys nothing.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Damaged())));
        Assert.Contains(lines, l => l.Contains(said) && l.Contains("loaded the backup"));
        Assert.Equal("The save was damaged: its backup was loaded", s.TakeNotice());
        Assert.Null(s.TakeNotice()); // told once
    }

    [Fact]
    public void Only_a_profile_without_any_save_is_a_first_run()
    {
        var fresh = new PreferenceStore(FilePath);
        Assert.Null(fresh.Notice);
        Assert.Equal(0, fresh.Count);

        // A save that went missing beside its backup is not a fresh start.
        File.WriteAllText(FilePath + ".2", Save(42));
        // Building the fresh store wrote no save, so this one still finds the name empty and turns
        // to ".2".
        var s = new PreferenceStore(FilePath);
        Assert.Equal(42, s.GetInt("GoldCurrent"));
        Assert.Equal("The save was missing: its backup was loaded", s.Notice);

        // Damaged, and no backup reads: told so, the damaged file kept.
        File.Delete(FilePath + ".2");
        // The backup is gone and the previous store was not flushed, so this damaged file is the
        // one thing there is to load.
        File.WriteAllText(FilePath, "{\"version\":1,\"intc\":{}}");
        var lost = new PreferenceStore(FilePath);
        Assert.Equal(0, lost.Count);
        Assert.Contains("no backup could be read", lost.Notice);
        Assert.Single(Damaged());
    }

    [Fact]
    public void Checkpoints_keep_three_backups_newest_first_and_skip_unchanged_ones()
    {
        var s = new PreferenceStore(FilePath);
        for (int gold = 1; gold <= 5; gold++)
        {
            s.SetInt("GoldCurrent", gold);
            s.Checkpoint();
            // Were this call to make a backup, ".2" would hold 5 as well and the check of 6 - n
            // below would fail.
            s.Checkpoint(); // nothing changed: no new backup
        }
        // The save holds 5; each checkpoint wrote, then kept the save as its scene began.
        Assert.Equal(5, new PreferenceStore(FilePath + ".1").GetInt("GoldCurrent"));
        // After gold 1 to 5 the backups hold 5, 4 and 3; those with 1 and 2 have dropped off the
        // end.
        for (int n = 1; n <= 3; n++)
            Assert.Equal(6 - n, new PreferenceStore(FilePath + "." + n).GetInt("GoldCurrent"));
        Assert.False(File.Exists(FilePath + ".4"));
    }

    [Fact]
    public void Restoring_a_backup_brings_it_back_and_keeps_the_replaced_save_as_the_newest_backup()
    {
        var s = new PreferenceStore(FilePath);
        // With no backup to go back to, the call answers false and does not throw.
        Assert.False(s.RestoreBackup());
        s.SetInt("GoldCurrent", 1);
        s.Checkpoint();
        s.SetInt("GoldCurrent", 2);
        s.Checkpoint();
        // At this point the save and ".1" both hold 2 and ".2" holds 1. Restoring ".1" would
        // change nothing, so the expected result is the 1 from the newest backup that differs from
        // the save.
        Assert.True(s.RestoreBackup());
        Assert.Equal(1, s.GetInt("GoldCurrent"));
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("GoldCurrent"));
        Assert.Equal(2, new PreferenceStore(FilePath + ".1").GetInt("GoldCurrent"));
    }

    [Fact]
    public void Only_the_newest_three_damaged_copies_are_kept()
    {
        // Each pass writes a new unreadable save, and building a store moves it aside; of the six
        // copies, the first three have to be gone at the end.
        for (int i = 0; i < 6; i++)
        {
            File.WriteAllText(FilePath, "damaged " + i);
            _ = new PreferenceStore(FilePath);
            // The pause sets successive copies apart in time, so that "newest" is well defined.
            Thread.Sleep(2);
        }
        // A folder listing comes in no promised order, so the contents are sorted before they are
        // compared.
        var kept = Damaged().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["damaged 3", "damaged 4", "damaged 5"], kept);
    }

    public static TheoryData<string> PlantedThings => new() { "fifo", "dev-zero", "folder", "link-to-folder" };

    [Theory]
    [MemberData(nameof(PlantedThings))]
    public async Task Something_planted_as_the_save_is_set_aside_without_hanging_and_saving_goes_on(string what)
    {
        // Opening a FIFO that has no writer blocks and /dev/zero has no end, so a plain read of
        // either would not return. The folder that the link leads to lies in dir as well, but its
        // name does not match the pattern in Damaged.
        switch (what)
        {
            case "fifo":
                using (var p = Process.Start("mkfifo", [FilePath])!) p.WaitForExit();
                break;
            case "dev-zero": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(FilePath); break;
            case "link-to-folder": File.CreateSymbolicLink(FilePath, Directory.CreateDirectory(Path.Combine(dir, "elsewhere")).FullName); break;
        }
        var load = Task.Run(() => new PreferenceStore(FilePath));
        Assert.True(await Task.WhenAny(load, Task.Delay(5000)) == load, "loading hung");
        var s = await load;
        Assert.Equal(0, s.Count);
        Assert.Single(Damaged());
        s.SetInt("GoldCurrent", 3);
        // Saving works again because the planted thing was moved off the name, not just skipped
        // while loading.
        Assert.True(s.Flush());
        Assert.Equal(3, new PreferenceStore(FilePath).GetInt("GoldCurrent"));
    }

    /// <summary>
    /// The last two rows break no step but limit the space: with 10 free bytes the write stops part
    /// way, with 0 it fails before storing a byte.
    /// </summary>
    public static TheoryData<Fault, long?, string> Faults => new()
    {
        { Fault.ReadOnly, null, "the disk is read-only" },
        { Fault.Write, null, "Input/output error" },
        { Fault.Sync, null, "Input/output error" },
        { Fault.Close, null, "Input/output error" },
        { Fault.Rename, null, "Input/output error" },
        { Fault.None, 10, "disk full" },
        { Fault.None, 0, "disk full" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failing_disk_keeps_the_old_save_tells_why_and_retries_at_the_next_change(Fault fault, long? free, string reason)
    {
        var fs = new FaultyFileSystem();
        var s = new PreferenceStore(FilePath, fs);
        s.SetInt("GoldCurrent", 1);
        // No fault is set yet, so this puts down the old save that the failing write must leave
        // alone.
        Assert.True(s.Flush());
        string old = File.ReadAllText(FilePath);

        var told = new List<string>();
        s.WriteFailed += told.Add;
        (fs.Fails, fs.FreeBytes) = (fault, free);
        s.SetInt("GoldCurrent", 2);
        // A failed write does not throw out of Flush: it shows as false, in LastFailure and
        // FailureCount, through WriteFailed and as one log line.
        Assert.False(s.Flush());
        Assert.Equal(old, File.ReadAllText(FilePath));
        Assert.Contains(reason, s.LastFailure);
        Assert.Equal(1, s.FailureCount);
        Assert.Single(told);
        Assert.Single(lines, l => l.Contains("could not be written"));

        // No retry until something changes, then the changes kept in memory are written.
        using var rt = new Runtime();
        rt.AddSystem(s);
        // With no waiting time a pending write would go out within the next frames, so a failure
        // count still at 1 after three of them shows that nothing was tried.
        s.CoalesceSeconds = 0;
        rt.Run(3);
        Assert.Equal(1, s.FailureCount);
        (fs.Fails, fs.FreeBytes) = (Fault.None, null);
        // One new change is enough to bring on a write of the whole store, including the
        // GoldCurrent of 2 that failed before.
        s.SetInt("volume", 5);
        rt.Run(1);
        Assert.Null(s.LastFailure);
        var back = new PreferenceStore(FilePath);
        Assert.Equal((2, 5), (back.GetInt("GoldCurrent"), back.GetInt("volume")));
        Assert.Empty(Damaged());
    }

    [Fact]
    public void After_SaveSoon_the_write_happens_at_the_end_of_the_frame()
    {
        using var rt = new Runtime();
        // An hour of waiting rules out a timed write during the test, so the single write counted
        // below must come from SaveSoon.
        var s = new PreferenceStore(FilePath) { CoalesceSeconds = 3600 };
        rt.AddSystem(s);
        s.SetInt("volume", 1);
        rt.Run(2);
        Assert.Equal(0, s.WriteCount);
        s.SetInt("GoldCurrent", 10);
        s.SaveSoon();
        rt.Run(1);
        Assert.Equal(1, s.WriteCount);
        Assert.Equal(10, new PreferenceStore(FilePath).GetInt("GoldCurrent"));
    }
}
