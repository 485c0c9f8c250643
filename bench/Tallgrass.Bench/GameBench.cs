using System.Diagnostics;
using Tallgrass.Engine;
using Tallgrass.Game;

namespace Tallgrass.Bench;

/// <summary>
/// Headless frame cost (update + physics + routines, no drawing) and managed allocations per frame of the
/// "game" scene, level 1, bot playing, at several populations. Populations are measured round-robin and
/// each round reloads the scene, so a burst of load on the shared machine hits every population alike.
/// </summary>
public static class GameBench
{
    public static readonly int[] Populations = { 25, 50, 100, 200, 400, 800, 1000, 1600, 3000 };
    public const int Reference = 50;
    public const double GrowthGoal = 6.5;
    /// <summary>Largest median frame allowed at these populations (ms).</summary>
    static readonly (int Population, double Ms)[] FrameGoals = { (1000, 8.0), (1600, 16.7), (3000, 6.0) };
    /// <summary>Most the frame may grow from 1600 to 3000 animals, and most a frame may cost over the physics package's own step at 1000.</summary>
    const double Growth3000Goal = 2.4, JitterRatioGoal = 2.5;

    public sealed class Sample
    {
        public int Population;
        public int Round;
        public double LoadMs;
        public List<double> FrameMs = new(4096);
        public List<double> PhysicsMs = new(4096);
        public List<double> UpdateMs = new(4096);
        public List<double> LateMs = new(4096);
        public long AllocBytes;
        public int MeasuredFrames;
        public int PhysicsFrames;
        public int SettleFrames;
        /// <summary>Milliseconds per physics step in each stage of the library's step (its own timings), averaged.</summary>
        public Dictionary<string, double> JitterStageMs = new();
        public int Gen0, Gen1, Gen2;
        public int OutMin = int.MaxValue, OutMax;
        public double OutMean;
        public string? State;
        public string? Failure;
        public RadarBench.Result? Radar;
        /// <summary>The 1-minute load average at the start and the end of the measured frames.</summary>
        public double LoadBefore = double.NaN, LoadAfter = double.NaN;
        /// <summary>The physics package's own step, milliseconds a frame (its stages summed, times steps a frame).</summary>
        public double JitterMsPerFrame = double.NaN;
    }

    static int[] RadarPopulations => Populations.Where(n => n == 400 || n == Populations[^1]).Distinct().ToArray();

    /// <summary>A throw-away load first, long enough for tiered compilation to settle: JIT and first-touch costs
    /// land here, not in the first population measured.</summary>
    static void WarmUp(BenchOptions o)
    {
        using var h = GameHarness.Start();
        h.Frame();
        h.ForcePopulation(200, out _);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < (o.Quick ? 1 : 4)) h.Frame();
    }

    /// <summary>
    /// Only the allocation rows that play makes: the reference population (steady), the player model beside it,
    /// and real play with nothing reserved; the same measures as the "game" section, in a few minutes.
    /// </summary>
    public static SectionResult RunAlloc(BenchOptions o)
    {
        var r = new SectionResult();
        int rounds = o.Quick ? 1 : 3, warm = o.Quick ? 60 : 300, frames = o.Quick ? 120 : 360;
        WarmUp(o);
        var steady = new List<Sample>();
        var novice = new List<Sample>();
        for (int round = 0; round < rounds; round++)
        {
            steady.Add(Measure(Reference, round, warm, frames));
            novice.Add(Measure(Reference, round, warm, frames, GameHarness.StartWithNovice));
        }
        double perFrame = steady.Sum(s => s.AllocBytes) / (double)Math.Max(1, steady.Sum(s => s.MeasuredFrames));
        r.Add(new Row
        {
            Id = $"alloc.{Reference}", Label = $"allocated per frame, {Reference} animals (steady, bot playing)", Value = Math.Round(perFrame, 1), Unit = "B",
            Goal = "0 B", Pass = perFrame == 0,
            Note = $"gen0 GCs {steady.Sum(s => s.Gen0)} in {steady.Sum(s => s.MeasuredFrames)} frames; {Load(steady)}",
        });
        AddVariantRows(r, novice, Stats.Median(steady.SelectMany(s => s.FrameMs).ToList()), "novice",
            $"{Reference} animals, the player model playing (--bot novice)", "novice playing", "with the scripted bot");
        AddPlayRow(r, o, steady);
        return r;
    }

    public static SectionResult Run(BenchOptions o)
    {
        var r = new SectionResult();
        int rounds = o.Quick ? 1 : 3;
        int warm = o.Quick ? 60 : 300;
        int frames = o.Quick ? 120 : 360;
        r.Detail("settings", new { rounds, warmupFrames = warm, measuredFrames = frames, level = 1, bot = true, dt = 1 / 60.0 });

        WarmUp(o);

        var samples = new List<Sample>();
        var herdSamples = new List<Sample>();
        var noviceSamples = new List<Sample>();
        var crowdedSamples = new List<Sample>();
        string? unavailable = null;
        for (int round = 0; round < rounds && unavailable == null; round++)
        {
            foreach (int n in Populations)
            {
                var s = Measure(n, round, warm, frames);
                samples.Add(s);
                if (s.Failure != null) { unavailable = s.Failure; break; }
            }
            if (unavailable == null) herdSamples.Add(Measure(Reference, round, warm, frames, GameHarness.StartWithFullHerd));
            if (unavailable == null) noviceSamples.Add(Measure(Reference, round, warm, frames, GameHarness.StartWithNovice));
            // The largest crowd again with the spawners' cap by area lifted: what a land too full costs.
            if (unavailable == null) crowdedSamples.Add(Measure(Populations[^1], round, warm, frames, crowded: true));
        }

        r.Detail("samples", samples.Select(s => new
        {
            s.Population, s.Round, loadMs = Math.Round(s.LoadMs, 1), s.MeasuredFrames,
            medianMs = Stats.Round(Stats.Median(s.FrameMs), 4), p95Ms = Stats.Round(Stats.Percentile(s.FrameMs, 0.95), 4),
            meanMs = Stats.Round(s.FrameMs.Count > 0 ? s.FrameMs.Average() : double.NaN, 4),
            physicsMedianMs = Stats.Round(Stats.Median(s.PhysicsMs), 4), updateMedianMs = Stats.Round(Stats.Median(s.UpdateMs), 4),
            lateMedianMs = Stats.Round(Stats.Median(s.LateMs), 4),
            allocPerFrame = s.MeasuredFrames > 0 ? Math.Round(s.AllocBytes / (double)s.MeasuredFrames, 1) : double.NaN,
            s.SettleFrames, s.JitterStageMs, jitterMsPerFrame = Stats.Round(s.JitterMsPerFrame, 4), loadBefore = s.LoadBefore, loadAfter = s.LoadAfter, s.PhysicsFrames, s.Gen0, s.Gen1, s.Gen2, outMin = s.OutMin == int.MaxValue ? 0 : s.OutMin, s.OutMax, outMean = Math.Round(s.OutMean, 1), s.State, s.Failure,
        }).ToList());

        if (unavailable != null)
        {
            foreach (int n in Populations)
            {
                r.Add(Row.NotAvailable($"frame.{n}", $"headless frame, {n} animals (median / p95)", unavailable));
                r.Add(Row.NotAvailable($"alloc.{n}", $"allocated per frame, {n} animals", unavailable, "0 B"));
            }
            r.Add(Row.NotAvailable("frame.growth", $"frame cost growth, 400 / {Reference} animals", unavailable, $"<= {GrowthGoal}"));
            // The scene itself still has a cost worth knowing while the animals are missing.
            var bare = samples.FirstOrDefault();
            if (bare != null && bare.FrameMs.Count > 0)
                r.Add(new Row
                {
                    Id = "frame.scene", Label = "headless frame, game scene as it is (no forced population)",
                    Display = $"{Report.Format(Stats.Median(bare.FrameMs))} / {Report.Format(Stats.Percentile(bare.FrameMs, 0.95))} ms",
                    Value = Stats.Median(bare.FrameMs), Unit = "ms",
                    Note = $"{bare.AllocBytes / (double)Math.Max(1, bare.MeasuredFrames):F0} B/frame",
                });
            return r;
        }

        var byPop = Populations.ToDictionary(n => n, n => samples.Where(s => s.Population == n).ToList());
        double Med(int n) => Stats.Median(byPop[n].SelectMany(s => s.FrameMs).ToList());
        double P95(int n) => Stats.Percentile(byPop[n].SelectMany(s => s.FrameMs).ToList(), 0.95);
        double refMed = Med(Reference);
        foreach (int n in Populations)
        {
            double ratio = Med(n) / refMed;
            var ss = byPop[n];
            var goal = FrameGoals.FirstOrDefault(g => g.Population == n);
            r.Add(new Row
            {
                Id = $"frame.{n}", Label = $"headless frame, {n} animals (median / p95)", Value = Stats.Round(Med(n), 4), Unit = "ms",
                Display = $"{Report.Format(Med(n))} / {Report.Format(P95(n))} ms  x{ratio:F2}"
                    + (ss.Max(s => s.OutMax) < n ? $" ({ss.Max(s => s.OutMax)} out: the land's hold)" : ""),
                Goal = goal.Population == n ? $"<= {goal.Ms} ms" : null,
                Pass = goal.Population == n ? Med(n) <= goal.Ms : null,
                Note = $"x{ratio:F2} of {Reference}; {Load(ss)}; out {ss.Min(s => s.OutMin)}-{ss.Max(s => s.OutMax)}; {ss.Last().State}",
            });
        }
        // On a shared machine a busy moment slows the bigger populations most (longer frames, more cache), so
        // the goal is judged on each population's least disturbed round (best of the rounds); the ratio of the
        // pooled medians and the ratio within each round are shown beside it.
        double Best(int n) => byPop[n].Min(x => Stats.Median(x.FrameMs));
        double growth = Best(400) / Best(Reference);
        double pooled = Med(400) / refMed;
        var perRound = Enumerable.Range(0, rounds)
            .Select(k => Stats.Median(byPop[400][k].FrameMs) / Stats.Median(byPop[Reference][k].FrameMs)).ToList();
        r.Detail("growth", new { bestOfRounds = Math.Round(growth, 2), pooledMedians = Math.Round(pooled, 2), perRound = perRound.Select(g => Math.Round(g, 2)).ToList() });
        r.Add(new Row
        {
            Id = "frame.growth", Label = $"frame cost growth, 400 / {Reference} animals (best round)", Value = Math.Round(growth, 2), Unit = "x",
            Goal = $"<= {GrowthGoal} x", Pass = growth <= GrowthGoal,
            Note = $"pooled medians x{pooled:F2}; rounds {perRound.Min():F1}-{perRound.Max():F1}; linear would be 8 less the scene's fixed cost",
        });
        int top = Populations[^1];
        double growthTop = Med(top) / Med(1600);
        // The exponent of each step up: 1 is linear, what a crowd kept apart at any size should show.
        var steps = Populations.Zip(Populations.Skip(1)).Where(p => p.First >= Reference)
            .Select(p => $"{p.First}-{p.Second}: {Math.Log(Med(p.Second) / Med(p.First)) / Math.Log(p.Second / (double)p.First):F2}").ToList();
        r.Detail("growthExponents", steps);
        r.Add(new Row
        {
            Id = $"frame.growth.{top}", Label = $"frame cost growth, {top} / 1600 animals (pooled medians)", Value = Math.Round(growthTop, 2), Unit = "x",
            Goal = $"<= {Growth3000Goal} x", Pass = growthTop <= Growth3000Goal,
            Note = $"{top} / {Reference}: x{Med(top) / refMed:F1}; exponents {string.Join(", ", steps)}",
        });
        var s1000 = byPop[1000].Where(x => double.IsFinite(x.JitterMsPerFrame) && x.JitterMsPerFrame > 0).ToList();
        if (s1000.Count > 0)
        {
            double jitter = Stats.Median(s1000.Select(x => x.JitterMsPerFrame).ToList());
            double jr = Med(1000) / jitter;
            r.Add(new Row
            {
                Id = "frame.jitter.1000", Label = "headless frame / the physics package's own step, 1000 animals", Value = Math.Round(jr, 2), Unit = "x",
                Goal = $"<= {JitterRatioGoal} x", Pass = jr <= JitterRatioGoal,
                Note = $"frame {Report.Format(Med(1000))} ms, the package's step {Report.Format(jitter)} ms a frame; {Load(byPop[1000])}",
            });
        }
        foreach (int n in Populations)
        {
            var ss = byPop[n];
            double perFrame = ss.Sum(s => s.AllocBytes) / (double)Math.Max(1, ss.Sum(s => s.MeasuredFrames));
            r.Add(new Row
            {
                Id = $"alloc.{n}", Label = $"allocated per frame, {n} animals (steady, bot playing)", Value = Math.Round(perFrame, 1), Unit = "B",
                Goal = "0 B", Pass = perFrame == 0,
                Note = $"gen0 GCs {ss.Sum(s => s.Gen0)} in {ss.Sum(s => s.MeasuredFrames)} frames",
            });
        }

        AddVariantRows(r, herdSamples, refMed, "herd", $"{Reference} animals and a full herd (6 allies, 3 babies)", "bot playing", "without a herd");
        AddVariantRows(r, noviceSamples, refMed, "novice", $"{Reference} animals, the player model playing (--bot novice)", "novice playing", "with the scripted bot");
        AddVariantRows(r, crowdedSamples, refMed, $"{Populations[^1]}.crowded", $"{Populations[^1]} animals out, the cap by area lifted (a crowded land)", "bot playing", "");

        // The radar alone, at 400 animals and at the largest population.
        foreach (int n in RadarPopulations)
        {
            var radars = byPop[n].Select(x => x.Radar).OfType<RadarBench.Result>().ToList();
            string label = $"radar, allocated per frame, {n} animals out";
            if (radars.Count == 0) { r.Add(Row.NotAvailable($"radar.alloc.{n}", label, "no HUD to put a radar on", "0 B")); continue; }
            double perFrame = radars.Sum(x => x.AllocBytes) / (double)radars.Sum(x => x.Frames);
            var last = radars[^1];
            r.Add(new Row
            {
                Id = $"radar.alloc.{n}", Label = label, Value = Math.Round(perFrame, 1), Unit = "B",
                Goal = "0 B", Pass = perFrame == 0,
                Note = $"{radars.Average(x => x.MeanUs):F1} µs a frame; {last.Animals} animals listed, {last.Shown} of {last.Capacity} blips shown{(last.AddedForBench ? "; panel added by the bench" : "")}",
            });
        }

        // Where a frame's time goes, by the runtime's own phase split, at the reference and the largest population.
        foreach (int n in new[] { Reference, 400, 1600 })
        {
            var ss = byPop[n];
            r.Detail($"phases{n}", new
            {
                physicsMs = Stats.Round(Stats.Median(ss.SelectMany(s => s.PhysicsMs).ToList()), 4),
                updateMs = Stats.Round(Stats.Median(ss.SelectMany(s => s.UpdateMs).ToList()), 4),
                lateMs = Stats.Round(Stats.Median(ss.SelectMany(s => s.LateMs).ToList()), 4),
            });
        }
        r.Detail("sceneLoadMs", Stats.Round(Stats.Median(samples.Select(s => s.LoadMs).ToList()), 1));

        AddPlayRow(r, o, byPop[Reference]);

        if (samples.Any(s => s.AllocBytes > 0))
            r.Detail("allocationsByType", AllocationProfile.Run(Reference, warm, o.Quick ? 600 : 3000));
        return r;
    }

    /// <summary>
    /// Real play: the game's own population, nothing reserved or warmed by the bench, every byte of every frame
    /// after the world is built (new animals' first outings, rewards, saves and messages included).
    /// </summary>
    static void AddPlayRow(SectionResult r, BenchOptions o, List<Sample> steady)
    {
        using var h = GameHarness.Start();
        h.Frame();
        int settle = h.Settle();
        int frames = o.Quick ? 1200 : 7200;
        double load0 = DrawBench.LoadNow();
        long alloc = 0;
        int g0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            h.Runtime.Frame(1f / 60f);
            alloc += GC.GetAllocatedBytesForCurrentThread() - a0;
            h.KeepPlaying();
        }
        double perFrame = alloc / (double)frames;
        double steadyPerFrame = steady.Sum(x => x.AllocBytes) / (double)Math.Max(1, steady.Sum(x => x.MeasuredFrames));
        r.Add(new Row
        {
            Id = "alloc.play", Label = "allocated per frame in real play (game's own population, nothing reserved)", Value = Math.Round(perFrame, 1), Unit = "B",
            Goal = "0 B", Pass = alloc == 0,
            Note = $"{frames} frames after the {settle} of the world build; steady figure at {Reference} animals {steadyPerFrame:F1} B; gen0 GCs {GC.CollectionCount(0) - g0}; {h.AnimalsOut} animals out; {DrawBench.LoadNote(new[] { load0, DrawBench.LoadNow() })}; {h.PlayerState()}",
        });
    }

    /// <summary>
    /// The reference population played another way (the fullest herd beside the player, the player model at the
    /// keys): what that costs a frame, and what it allocates.
    /// </summary>
    static void AddVariantRows(SectionResult r, List<Sample> herd, double refMed, string id, string label, string playing, string against)
    {
        if (herd.Count == 0 || herd.Any(x => x.Failure != null))
        {
            string why = herd.FirstOrDefault(x => x.Failure != null)?.Failure ?? "not measured";
            r.Add(Row.NotAvailable($"frame.{id}", $"headless frame, {label}", why));
            r.Add(Row.NotAvailable($"alloc.{id}", $"allocated per frame, {label}", why, "0 B"));
            return;
        }
        var all = herd.SelectMany(x => x.FrameMs).ToList();
        double med = Stats.Median(all);
        r.Add(new Row
        {
            Id = $"frame.{id}", Label = $"headless frame, {label} (median / p95)", Value = Stats.Round(med, 4), Unit = "ms",
            Display = $"{Report.Format(med)} / {Report.Format(Stats.Percentile(all, 0.95))} ms  x{med / refMed:F2}",
            Note = $"x{med / refMed:F2} of {Reference} {against}, same level and seed; {herd.Last().State}",
        });
        double perFrame = herd.Sum(x => x.AllocBytes) / (double)Math.Max(1, herd.Sum(x => x.MeasuredFrames));
        r.Add(new Row
        {
            Id = $"alloc.{id}", Label = $"allocated per frame, {label} (steady, {playing})", Value = Math.Round(perFrame, 1), Unit = "B",
            Goal = "0 B", Pass = perFrame == 0,
            Note = $"gen0 GCs {herd.Sum(x => x.Gen0)} in {herd.Sum(x => x.MeasuredFrames)} frames",
        });
    }

    static Sample Measure(int n, int round, int warm, int frames, Func<GameHarness>? start = null, bool crowded = false)
    {
        var s = new Sample { Population = n, Round = round };
        using var h = (start ?? (() => GameHarness.Start()))();
        s.LoadMs = h.LoadMs;
        h.Frame();
        // Every staged collider on first: far ground without its collider turns the spawner's rays away.
        s.SettleFrames = h.Settle();
        if (!h.ForcePopulation(n, out var why, crowded))
        {
            s.Failure = why;
            // Still time the scene as it stands, for the record.
            for (int i = 0; i < warm; i++) h.Frame();
            TimeFrames(h, s, frames);
            return s;
        }
        for (int i = 0; i < warm; i++) h.Frame();
        TimeFrames(h, s, frames);
        if (RadarPopulations.Contains(n)) s.Radar = RadarBench.Measure(h, frames);
        s.State = $"{h.PlayerState()}; {h.Spread()}; {h.PhysicsCounts()}";
        if (MainConroller.Instance?.ally_controller is { } herd && herd.HerdSummary() is var hs && hs["tamed"] + hs["children"] > 0)
            s.State += $"; herd {hs["tamed"]} tamed, {hs["children"]} babies, {hs["alive"]} up, {hs["following"]} following";
        if (h.Exceptions > 0) s.State += $"; {h.Exceptions} exceptions: {string.Join(" | ", h.Problems.Take(3))}";
        return s;
    }

    static string Load(List<Sample> ss) => DrawBench.LoadNote(ss.SelectMany(x => new[] { x.LoadBefore, x.LoadAfter }).ToList());

    static void TimeFrames(GameHarness h, Sample s, int frames)
    {
        s.LoadBefore = DrawBench.LoadNow();
        var rt = h.Runtime;
        // Nothing of the bench's own may allocate inside the measured frames: lists are pre-sized, the counter cached.
        var animalsOut = h.AnimalsOutCounter();
        var jw = h.JitterWorld();
        var stages = new double[Enum.GetValues<Jitter2.World.Timings>().Length];
        int stageSteps = 0;
        long outSum = 0;
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long alloc = 0;
        int physicsFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            // Only the frame itself counts, not the bench's own keeping the game going in between.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            rt.Frame(1f / 60f);
            long e = Stopwatch.GetTimestamp() - t;
            alloc += GC.GetAllocatedBytesForCurrentThread() - a0;
            h.KeepPlaying();
            s.FrameMs.Add(e * 1000.0 / Stopwatch.Frequency);
            var f = rt.LastFrame;
            s.PhysicsMs.Add(f.Physics);
            s.UpdateMs.Add(f.Update);
            s.LateMs.Add(f.Late);
            if (f.PhysicsSteps > 0)
            {
                physicsFrames++;
                if (jw != null)
                {
                    var dt = jw.DebugTimings;
                    for (int k = 0; k < stages.Length && k < dt.Length; k++) stages[k] += dt[k];
                    stageSteps++;
                }
            }
            if ((i & 31) == 0)
            {
                int o = animalsOut();
                outSum += o;
                s.OutMin = Math.Min(s.OutMin, o);
                s.OutMax = Math.Max(s.OutMax, o);
            }
        }
        s.LoadAfter = DrawBench.LoadNow();
        s.AllocBytes = alloc;
        s.PhysicsFrames = physicsFrames;
        if (stageSteps > 0)
        {
            foreach (var t in Enum.GetValues<Jitter2.World.Timings>())
                if ((int)t < stages.Length) s.JitterStageMs[t.ToString()] = Math.Round(stages[(int)t] / stageSteps, 4);
            s.JitterMsPerFrame = stages.Sum() / frames;
        }
        s.MeasuredFrames = frames;
        s.Gen0 = GC.CollectionCount(0) - g0;
        s.Gen1 = GC.CollectionCount(1) - g1;
        s.Gen2 = GC.CollectionCount(2) - g2;
        s.OutMean = outSum / (double)((frames + 31) / 32);
    }
}
