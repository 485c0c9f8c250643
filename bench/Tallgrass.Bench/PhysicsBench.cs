/*
 * Measures what a physics step costs on a rolling terrain with 200 capsule walkers and 20 trigger
 * spheres, and what a downward ray costs. Run builds the scene and then calls PhysicsWorld.Step
 * directly, first single-threaded and then multithreaded, through its local functions Phase and
 * Walk. Both phases use the same world, so the second starts where the first left the walkers. The
 * rays are cast last, and the figures are printed and returned as one PhysicsBenchResult.
 */
using System.Diagnostics;
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Bench;

/// <summary>Figures of one physics bench run (times in milliseconds unless named otherwise).</summary>
public sealed record PhysicsBenchResult(
    double TerrainBuildSeconds,
    int TerrainTriangles,
    double StepMedianMs,
    double StepP95Ms,
    double StepMedianMsThreads,
    double StepP95MsThreads,
    double BytesPerStep,
    double BytesPerStepAllThreads,
    int Gen0Collections,
    double RayMicroseconds,
    double RayBytes,
    int TriggerEvents,
    double WalkerGapMin,
    double WalkerGapMax,
    double SyncMs,
    double SolveMs,
    double EventsMs);

/// <summary>A step of the ground (256×256 samples), 200 walkers moved by their nodes and 20 trigger zones.</summary>
public static class PhysicsBench
{
    /// <summary>
    /// Enter, stay and exit callbacks all add to the same number, so Events counts callbacks and
    /// not the walkers that visited a zone.
    /// </summary>
    sealed class Counter : Component
    {
        public int Events;
        protected internal override void OnTriggerEnter(Collider other) => Events++;
        protected internal override void OnTriggerStay(Collider other) => Events++;
        protected internal override void OnTriggerExit(Collider other) => Events++;
    }

    public static PhysicsBenchResult Run(bool quick = false)
    {
        // Jitter2 grows its pools while the walkers spread over new ground: warm up long enough to see the steady state.
        int warm = quick ? 100 : 2000, measure = quick ? 300 : 1500;
        using var rt = new Runtime();
        var scene = rt.ActiveScene;
        var world = scene.Service<PhysicsWorld>();

        const int n = 256;
        var heights = new float[n * n];
        // Samples are stored row by row: x = 3, z = 2 lands at 2 * 256 + 3 = 515. The wave
        // amplitudes 2 and 1.2 keep heights within ±3.2.
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                heights[z * n + x] = 2f * MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.05f) + 1.2f * MathF.Sin((x + z) * 0.11f);
        var ground = new SceneObject("Terrain");
        var terrain = ground.AddComponent<TerrainCollider>();
        var sw = Stopwatch.StartNew();
        // Only this call is timed. It must come before the walkers and zones are placed, because
        // their start heights are read with SampleHeight.
        terrain.SetHeights(heights, n, n, 1f);
        double build = sw.Elapsed.TotalSeconds;

        var walkers = new Transform[200];
        var speeds = new float[200];
        for (int i = 0; i < walkers.Length; i++)
        {
            // Twenty columns by ten rows: i = 45 is column 5, row 2, so x = 72.5 and z = 62. The
            // last walker starts at x = 219.5, z = 209, inside the limits where Walk turns walkers
            // round.
            float x = 20f + (i % 20) * 10.5f, z = 20f + (i / 20) * 21f;
            var o = new SceneObject("Walker");
            o.Transform.Position = new Vector3(x, terrain.SampleHeight(x, z) + 0.05f, z);
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f);
            var rb = o.AddComponent<RigidBody>();
            rb.FreezeRotation = true;
            var c = o.AddComponent<CapsuleCollider>();
            // The centre lies at half of Height, which puts the foot of the capsule at the
            // object's origin. The gap measured in Phase relies on this when it compares
            // Position.Y with the ground.
            c.Radius = 0.4f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f);
            walkers[i] = o.Transform;
            speeds[i] = 3f + i % 5;
        }
        var counters = new Counter[20];
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("Zone");
            float x = 25f + (i % 5) * 50f, z = 30f + (i / 5) * 60f;
            o.Transform.Position = new Vector3(x, terrain.SampleHeight(x, z), z);
            var s = o.AddComponent<SphereCollider>();
            s.IsTrigger = true;
            s.Radius = 8f;
            counters[i] = o.AddComponent<Counter>();
        }

        // Both phases overwrite this buffer, so Phase reduces it to a median and a percentile
        // before it returns. Creating it here keeps it out of the measured bytes.
        var samples = new double[measure];
        double sync = 0, solve = 0, evts = 0;
        double gapMin = double.MaxValue, gapMax = double.MinValue;
        void Walk(float dt)
        {
            for (int i = 0; i < walkers.Length; i++)
            {
                var t = walkers[i];
                var p = t.Position;
                var f = t.Forward;
                // Only a walker that is past an edge and still heading outwards turns; one at X =
                // 246 with a negative forward X is already coming back and walks on.
                if ((p.X > 245f && f.X > 0) || (p.X < 10f && f.X < 0) || (p.Z > 245f && f.Z > 0) || (p.Z < 10f && f.Z < 0))
                    t.Rotate(Vector3.UnitY, 197f, worldSpace: true);
                // Forward is read again because a turn just above makes f stale.
                t.Position = p + t.Forward * speeds[i] * dt;
            }
        }
        // Runs the warm-up steps, then the measured ones, and returns the median step time. The
        // timing sums and gap limits change only when track is set, so they describe the
        // single-threaded phase.
        double Phase(bool threads, bool track, out long bytes, out long bytesAll, out int gen0, out double p95)
        {
            world.Multithreaded = threads;
            for (int s = 0; s < warm; s++) { Walk(Time.FixedStep); world.Step(Time.FixedStep); }
            // The collection is forced before the counters are read, so it does not count towards
            // gen0 itself.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            int g0 = GC.CollectionCount(0);
            long a0 = GC.GetAllocatedBytesForCurrentThread(), t0 = GC.GetTotalAllocatedBytes(true);
            for (int s = 0; s < measure; s++)
            {
                Walk(Time.FixedStep);
                // The clock starts after Walk, so step times leave out moving the walkers, whereas
                // the byte counts around the whole loop include it.
                long start = Stopwatch.GetTimestamp();
                world.Step(Time.FixedStep);
                samples[s] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (track) { var lt = world.LastTimings; sync += lt.Sync; solve += lt.Solve; evts += lt.Events; }
                // Step 0 qualifies, so the gap limits receive real values; 1500 steps give 60
                // rounds of 200 walkers. The check lies outside the timed span.
                if (track && s % 25 == 0)
                    for (int i = 0; i < walkers.Length; i++)
                    {
                        var p = walkers[i].Position;
                        double g = p.Y - terrain.SampleHeight(p.X, p.Z);
                        gapMin = Math.Min(gapMin, g); gapMax = Math.Max(gapMax, g);
                    }
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            bytesAll = GC.GetTotalAllocatedBytes(true) - t0;
            gen0 = GC.CollectionCount(0) - g0;
            p95 = Stats.Percentile(samples, 0.95);
            return Stats.Median(samples);
        }

        double st = Phase(false, true, out long bytes, out long bytesAll, out int gen0, out double stP95);
        double mt = Phase(true, false, out _, out _, out _, out double mtP95);
        world.Multithreaded = false;

        // Rays straight down across the ground.
        const int rays = 2000;
        // One ray goes ahead of the clock and the byte count, so first-call costs stay out of the
        // average.
        world.Raycast(new Vector3(5f, 100f, 5f), -Vector3.UnitY, 500f, LayerMask.All, out _);
        var rsw = new Stopwatch();
        long ra = GC.GetAllocatedBytesForCurrentThread();
        rsw.Start();
        for (int i = 0; i < rays; i++)
            world.Raycast(new Vector3(3.3f + (i % 50) * 4.9f, 100f, 3.7f + (i / 50) * 6.1f), -Vector3.UnitY, 500f, LayerMask.All, out _);
        double rayUs = rsw.Elapsed.TotalMilliseconds * 1000.0 / rays;
        long rayBytes = GC.GetAllocatedBytesForCurrentThread() - ra;

        // The counters are not reset between phases, so the total covers warm-up and measured
        // steps of both: 7000 steps in a full run, 800 in a quick one.
        int events = 0;
        foreach (var c in counters) events += c.Events;
        // With 256 by 256 samples there are 255 * 255 cells of two triangles, 130050 in all. The
        // sync, solve and event sums become means per step, while the step times are medians.
        var r = new PhysicsBenchResult(
            Stats.Round(build), (terrain.SamplesX - 1) * (terrain.SamplesZ - 1) * 2,
            Stats.Round(st), Stats.Round(stP95), Stats.Round(mt), Stats.Round(mtP95),
            Stats.Round((double)bytes / measure, 2), Stats.Round((double)bytesAll / measure, 2), gen0,
            Stats.Round(rayUs), (double)rayBytes / rays, events,
            Stats.Round(gapMin), Stats.Round(gapMax),
            Stats.Round(sync / measure), Stats.Round(solve / measure), Stats.Round(evts / measure));
        Console.WriteLine($"physics: terrain {r.TerrainTriangles} triangles built in {r.TerrainBuildSeconds:F3} s; step {r.StepMedianMs:F2} ms median " +
                          $"({r.StepP95Ms:F2} p95) single-threaded, {r.StepMedianMsThreads:F2} ({r.StepP95MsThreads:F2}) threaded; " +
                          $"{r.BytesPerStep:F1} B/step ({r.BytesPerStepAllThreads:F1} all threads), {r.Gen0Collections} gen0; ray {r.RayMicroseconds:F2} us, {r.RayBytes} B; " +
                          $"walker gap {r.WalkerGapMin:F3}..{r.WalkerGapMax:F3} m; mean split sync {r.SyncMs:F2} / solver {r.SolveMs:F2} / poses+events {r.EventsMs:F2} ms");
        return r;
    }
}
