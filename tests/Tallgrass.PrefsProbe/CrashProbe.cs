using System.Diagnostics;
using Tallgrass.Engine;

namespace Tallgrass.PrefsProbe;

/// <summary>
/// Kills an earning child with SIGKILL at random moments and reads what it left: a torn or unreadable save is a
/// failure; the gold the child had reported but the save lacks is the progress that kill lost.
/// </summary>
public static class CrashProbe
{
    public sealed record Result(int Kills, int Torn, int[] LostKills, bool CoalesceOnly)
    {
        public int Median => LostKills.Order().ElementAt(LostKills.Length / 2);
        public int Worst => LostKills.Max();
        public int Lossy => LostKills.Count(l => l > 0);

        public int Print()
        {
            Console.WriteLine($"crash-probe ({(CoalesceOnly ? "0.5 s coalescing only" : "gold and levels written at the frame's end")}): {Kills} kills, {Torn} torn files, " +
                $"kills of progress lost per kill: median {Median}, worst {Worst}, {Lossy} of {Kills} kills lost something " +
                $"({Earner.GoldPerKill} gold each, one every {Earner.FramesPerKill} frames)");
            return Torn == 0 ? 0 : 1;
        }
    }

    public static Result Run(int kills, int seed, bool coalesceOnly)
    {
        string dir = Directory.CreateTempSubdirectory("tallgrass-crash-").FullName;
        string file = Path.Combine(dir, PreferenceStore.FileName);
        string self = typeof(CrashProbe).Assembly.Location;
        var rng = new Random(seed);
        var lost = new List<int>();
        int torn = 0, saved = 200; // a first run starts from the default gold
        try
        {
            for (int k = 0; k < kills; k++)
            {
                var args = new List<string> { self, "earn", file };
                if (coalesceOnly) args.Add("--coalesce-only");
                var psi = new ProcessStartInfo("dotnet", args) { RedirectStandardOutput = true, UseShellExecute = false };
                using var p = Process.Start(psi)!;
                int reported = -1;
                var first = new TaskCompletionSource();
                var reader = Task.Run(() =>
                {
                    string? line;
                    while ((line = p.StandardOutput.ReadLine()) != null)
                        if (line.StartsWith("gold ", StringComparison.Ordinal))
                        {
                            Volatile.Write(ref reported, int.Parse(line.AsSpan(5)));
                            first.TrySetResult();
                        }
                });
                if (!first.Task.Wait(60_000)) throw new TimeoutException("the earning child never reported");
                Thread.Sleep(rng.Next(20, 1500));
                int seen = Volatile.Read(ref reported);
                p.Kill(); // SIGKILL
                p.WaitForExit();
                reader.Wait();
                // Lines printed after our last look count too: the child had finished those frames.
                seen = Math.Max(seen, Volatile.Read(ref reported));

                // No file yet (killed before the first write) loses the run's gold but is not torn.
                var read = AtomicFile.Read(file);
                if (read.Status != FileReadStatus.Missing)
                {
                    var store = read.Ok ? new PreferenceStore(file) : null;
                    if (store == null || store.LoadedFrom != Path.GetFullPath(file) || store.DroppedKeys.Count > 0)
                    {
                        torn++;
                        continue;
                    }
                    saved = store.GetInt("GoldCurrent");
                }
                lost.Add(Math.Max(0, seen - saved) / Earner.GoldPerKill);
            }
        }
        finally { Directory.Delete(dir, true); }
        return new Result(kills, torn, lost.Count > 0 ? lost.ToArray() : [0], coalesceOnly);
    }
}
