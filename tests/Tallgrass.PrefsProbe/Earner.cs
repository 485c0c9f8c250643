using System.Diagnostics;
using Tallgrass.Engine;
using Tallgrass.Game;

namespace Tallgrass.PrefsProbe;

/// <summary>A stand-in game loop: 60 frames a second, a kill paying gold and experience every few frames.</summary>
public static class Earner
{
    public const int GoldPerKill = 10, FramesPerKill = 6;

    public static int Run(string file, bool coalesceOnly)
    {
        using var runtime = new Runtime();
        var store = new PreferenceStore(file) { PromptWrites = !coalesceOnly };
        Prefs.Store = store;
        runtime.AddSystem(store);
        StaticData.Load();
        var frame = Stopwatch.StartNew();
        for (long f = 1; ; f++)
        {
            if (f % FramesPerKill == 0)
            {
                StaticData.AddExp(5);
                StaticData.AddGold(GoldPerKill);
            }
            runtime.Frame(1f / 60f);
            // The frame is over: this much the player has seen, so this much should be kept.
            Console.WriteLine($"gold {StaticData.GoldCurrent}");
            Console.Out.Flush();
            double left = f * (1000.0 / 60.0) - frame.Elapsed.TotalMilliseconds;
            if (left > 0) Thread.Sleep(TimeSpan.FromMilliseconds(left));
        }
    }

    /// <summary>Times <paramref name="count"/> saves of a real progress file (write, fsync, rename, folder fsync).</summary>
    public static int WriteCost(int count)
    {
        string dir = Directory.CreateTempSubdirectory("tallgrass-cost-").FullName;
        try
        {
            var store = new PreferenceStore(Path.Combine(dir, PreferenceStore.FileName));
            Prefs.Store = store;
            StaticData.Load();
            var times = new List<double>();
            for (int i = 0; i < count; i++)
            {
                StaticData.AddGold(1);
                long t0 = Stopwatch.GetTimestamp();
                store.Flush();
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            times.Sort();
            Console.WriteLine($"write-cost: {count} saves of {new FileInfo(store.FilePath!).Length} bytes: median {times[count / 2]:0.00} ms, 95th {times[count * 95 / 100]:0.00} ms, worst {times[^1]:0.00} ms");
            return 0;
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Times <paramref name="count"/> backup rotations of a real save (what a session start and a scene change cost).</summary>
    public static int RotateCost(int count)
    {
        string dir = Directory.CreateTempSubdirectory("tallgrass-cost-").FullName;
        try
        {
            string path = Path.Combine(dir, PreferenceStore.FileName);
            File.WriteAllBytes(path, BitFlips.RealSave());
            var store = new PreferenceStore(path);
            var times = new List<double>();
            for (int i = 0; i < count; i++)
            {
                store.SetInt("GoldCurrent", i);
                store.Flush();
                long t0 = Stopwatch.GetTimestamp();
                store.Checkpoint(); // nothing left to write: the copy into .1 and the renames alone
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            times.Sort();
            Console.WriteLine($"rotate-cost: {count} rotations of a {new FileInfo(path).Length}-byte save ({store.BackupsMade} backups made): median {times[count / 2]:0.00} ms, 95th {times[count * 95 / 100]:0.00} ms, worst {times[^1]:0.00} ms");
            return 0;
        }
        finally { Directory.Delete(dir, true); }
    }
}
