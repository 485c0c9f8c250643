/*
 * Checks PreferenceStore through typed values, repeated saves, delayed writes, unreadable files
 * and a process killed while saving. Tests change one store, flush it and build a second on the
 * same path, so that the asserts read the disk and not the first store's memory. The kill test
 * leaves the saving to a separate program, which must lie beside the tests as
 * Tallgrass.PrefsProbe.dll and is started with the dotnet command.
 */
using System.Diagnostics;
using Tallgrass.Engine;

namespace Tallgrass.Engine.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tallgrass-prefs-").FullName;
    string FilePath => Path.Combine(dir, PreferenceStore.FileName);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Values_round_trip_through_the_file_by_type()
    {
        var s = new PreferenceStore(FilePath);
        s.SetInt("GoldCurrent", 120);
        s.SetFloat("volume", 0.75f);
        // Quotes, a line break and a non-ASCII character all have to survive escaping and
        // encoding.
        s.SetString("TamedAllies", "Zebra;Lion \"big\"\n路");
        s.SetInt("gone", 1);
        s.DeleteKey("gone");
        s.SetInt("retyped", 3);
        s.SetString("retyped", "now a string");
        s.Flush();

        var back = new PreferenceStore(FilePath);
        Assert.Equal(120, back.GetInt("GoldCurrent"));
        Assert.Equal(0.75f, back.GetFloat("volume"));
        Assert.Equal("Zebra;Lion \"big\"\n路", back.GetString("TamedAllies"));
        Assert.False(back.HasKey("gone"));
        Assert.Equal(7, back.GetInt("gone", 7));
        Assert.Equal(0, back.GetInt("retyped")); // a key holds one type at a time
        Assert.Equal("now a string", back.GetString("retyped"));
        Assert.Equal(0f, back.GetFloat("GoldCurrent")); // wrong type reads the default

        back.DeleteAll();
        back.Flush();
        Assert.Equal(0, new PreferenceStore(FilePath).Count);
    }

    [Fact]
    public void A_store_saved_again_and_again_holds_exactly_its_latest_values()
    {
        var s = new PreferenceStore(FilePath);
        // Fifty values of 40 characters make the first save over 2000 bytes long, while the next
        // holds just two short keys.
        for (int i = 0; i < 50; i++) s.SetString("long" + i, new string('x', 40));
        s.SetInt("GoldCurrent", 1);
        s.Flush();
        // The next save is much shorter: nothing of the longer one may be left behind.
        s.DeleteAll();
        s.SetInt("GoldCurrent", 2);
        s.SetFloat("volume", 0.5f);
        s.Flush();
        s.SetInt("GoldCurrent", 3);
        s.Flush();

        var back = new PreferenceStore(FilePath);
        Assert.Equal(2, back.Count);
        Assert.Equal(3, back.GetInt("GoldCurrent"));
        Assert.Equal(0.5f, back.GetFloat("volume"));
        Assert.Equal(3, s.WriteCount);
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
    }

    [Fact]
    public void Writes_are_coalesced_and_flushed_on_shutdown()
    {
        using var rt = new Runtime();
        var s = new PreferenceStore(FilePath) { CoalesceSeconds = 3600 };
        rt.AddSystem(s);
        // A hundred frames of 1/60 s come to under two seconds, far short of the 3600-second
        // delay, so no write falls due.
        for (int i = 0; i < 100; i++) { s.SetInt("n", i); rt.Frame(1 / 60f); }
        Assert.Equal(0, s.WriteCount);
        // Disposing the runtime is what flushes the store. The using disposes it again at the end,
        // so Dispose must bear being called twice.
        rt.Dispose();
        Assert.Equal(1, s.WriteCount);
        Assert.Equal(99, new PreferenceStore(FilePath).GetInt("n"));
    }

    /// <summary>
    /// Version 99 is well-formed JSON but is still refused, and an empty file is treated as damaged
    /// rather than as a new store.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":1,\"ints\":{\"GoldCurrent\":1")]
    [InlineData("{\"version\":99,\"ints\":{}}")]
    [InlineData("")]
    public void Damaged_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var lines = new List<string>();
        Log.Listener = lines.Add;
        try
        {
            var s = new PreferenceStore(FilePath);
            Assert.Equal(0, s.Count);
            var aside = Assert.Single(Directory.GetFiles(dir, PreferenceStore.FileName + ".damaged-*"));
            // The copy keeps the exact content, so setting a file aside loses nothing.
            Assert.Equal(content, File.ReadAllText(aside));
            Assert.Contains(lines, l => l.Contains("could not be read"));
            s.SetInt("fresh", 1);
            s.Flush();
            Assert.Equal(1, new PreferenceStore(FilePath).GetInt("fresh"));
        }
        finally { Log.Listener = null; }
    }

    [Fact]
    public void A_process_killed_in_the_middle_of_saving_always_leaves_a_completed_save()
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "Tallgrass.PrefsProbe.dll");
        Assert.True(File.Exists(probe), probe);
        // The fixed seed repeats the same delays in each run, though where a kill lands still
        // depends on timing.
        var rng = new Random(7);
        int last = 0;
        for (int round = 0; round < 20; round++)
        {
            var psi = new ProcessStartInfo("dotnet", [probe, FilePath]) { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            // Waiting for "ready" keeps the probe's start-up time out of the delay of 1 to 39 ms
            // that follows.
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            Thread.Sleep(rng.Next(1, 40));
            p.Kill(); // SIGKILL: no chance to clean up
            p.WaitForExit();

            var s = new PreferenceStore(FilePath);
            Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
            int n = s.GetInt("counter");
            // An equal counter fails too, so the probe has to go on from the saved number and
            // complete at least one save before each kill.
            Assert.True(n > last, $"round {round}: counter {n} after {last}: a completed save was lost");
            // Payload and half both derive from the counter: 12 gives "00000012-" 200 times and 6.
            // A file mixing two saves would not agree with itself.
            Assert.Equal(string.Concat(Enumerable.Repeat($"{n:D8}-", 200)), s.GetString("payload"));
            Assert.Equal(n / 2f, s.GetFloat("half"));
            last = n;
        }
    }
}
