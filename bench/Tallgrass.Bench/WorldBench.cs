using System.Diagnostics;
using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;
using Tallgrass.World;
using Tallgrass.World.Landscape;
using Tallgrass.World.Meshes;

namespace Tallgrass.Bench;

/// <summary>How long building the world takes: map, meshes, scene objects and every collider switched on, from nothing (goal: under 2 s).</summary>
public static class WorldBench
{
    /// <summary>Seconds to build the whole landscape into a fresh scene, first time in the process, to the frame its last collider is on.</summary>
    public static double Run()
    {
        var sw = Stopwatch.StartNew();
        var map = WorldMap.Generate(WorldMap.DefaultSeed);
        double tMap = sw.Elapsed.TotalSeconds;
        var chunks = LandscapeBuilder.ChunksOf(map);
        double tMesh = sw.Elapsed.TotalSeconds - tMap;
        using var rt = new Runtime();
        rt.Scenes.Register("bench", s => LandscapeBuilder.Build(s, map));
        rt.Scenes.LoadNow("bench");
        double tScene = sw.Elapsed.TotalSeconds - tMap - tMesh;
        // The first frame registers the colliders near the start with the physics world; the rest are switched
        // on a few a frame after it. The world is built when the last one is on.
        rt.Frame(1f / 60f);
        double tFirst = sw.Elapsed.TotalSeconds - tMap - tMesh - tScene;
        var staging = rt.ActiveScene.FindFirst<StagedColliders>(includeInactive: true);
        int staged = 0;
        double slowest = 0;
        var frameTimes = new List<double>();
        var frameGcs = new List<string>();
        while (staging != null && staging.Enabled && staging.Pending > 0 && staged < 10_000)
        {
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(1f / 60f);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            frameTimes.Add(ms);
            frameGcs.Add(GC.CollectionCount(2) > g2 ? " (gen2 GC)" : GC.CollectionCount(1) > g1 ? " (gen1 GC)" : GC.CollectionCount(0) > g0 ? " (gen0 GC)" : "");
            slowest = Math.Max(slowest, ms);
            staged++;
        }
        double total = sw.Elapsed.TotalSeconds;
        long tris = 0, trisFar = 0;
        foreach (var c in chunks) { tris += c.Near.TriangleCount; trisFar += c.Far.TriangleCount; }
        long props = chunks.Sum(c => (long)(c.Props?.TriangleCount ?? 0)), detail = chunks.Sum(c => (long)(c.Detail?.TriangleCount ?? 0));
        // What the chunks' meshes weigh on the managed heap (positions, normals, colours, indices): most of it large arrays.
        // A part of another mesh (the thinned grass) holds none of its own.
        static long Bytes(Mesh? m) => m == null || m.Whole != null ? 0 : m.VertexCount * (12L + 12L + (m.HasColors ? 16L : 0L)) + m.TriangleCount * 6L;
        long meshBytes = 0, grassBytes = 0;
        foreach (var c in chunks)
        {
            meshBytes += Bytes(c.Near) + Bytes(c.Far) + Bytes(c.Water) + Bytes(c.Props) + Bytes(c.PropsFar) + Bytes(c.Detail) + Bytes(c.DetailFar);
            grassBytes += Bytes(c.Detail) + Bytes(c.DetailFar);
        }
        // The slowest staging frames by their place (the last one also compacts the heap).
        var worst = frameTimes.Select((ms, i) => (ms, i)).OrderByDescending(x => x.ms).Take(5).Select(x => $"#{x.i + 1} {x.ms:F1}{frameGcs[x.i]}").ToList();
        int over = frameTimes.Count(ms => ms > 16.7);
        frameTimes.Sort();
        double p95 = frameTimes.Count > 0 ? frameTimes[(int)Math.Min(frameTimes.Count - 1, Math.Ceiling(frameTimes.Count * 0.95) - 1)] : 0;
        Console.WriteLine($"world: {total:F2} s to every collider on (map {tMap:F2} s, meshes {tMesh:F2} s, scene {tScene:F2} s, first frame {tFirst:F2} s, " +
                          $"then {staged} frames switching colliders on: p95 {p95:F1} ms, slowest {slowest:F1} ms, {over} over 16.7 ms, slowest {string.Join(", ", worst)}; load {DrawBench.LoadNow():F1}); " +
                          $"{chunks.Length} chunks, terrain {tris} near / {trisFar} far triangles, scenery {props}, grass {detail}, {map.Props.Count} props; " +
                          $"chunk meshes {meshBytes / 1e6:F0} MB managed ({grassBytes / 1e6:F0} MB of it grass)");
        return total;
    }
}
