using System.Diagnostics;
using Tallgrass.Engine;
using Tallgrass.World;
using Tallgrass.World.Landscape;
using Tallgrass.World.Meshes;

namespace Tallgrass.Bench;

/// <summary>How long building the world takes: map, meshes and scene objects, from nothing (goal: under 2 s).</summary>
public static class WorldBench
{
    /// <summary>Seconds to build the whole landscape into a fresh scene, first time in the process.</summary>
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
        // The first frame registers every collider with the physics world.
        rt.Frame(1f / 60f);
        double total = sw.Elapsed.TotalSeconds;
        long tris = 0, trisFar = 0;
        foreach (var c in chunks) { tris += c.Near.TriangleCount; trisFar += c.Far.TriangleCount; }
        long props = chunks.Sum(c => (long)(c.Props?.TriangleCount ?? 0)), detail = chunks.Sum(c => (long)(c.Detail?.TriangleCount ?? 0));
        Console.WriteLine($"world: {total:F2} s (map {tMap:F2} s, meshes {tMesh:F2} s, scene {tScene:F2} s, first frame {total - tMap - tMesh - tScene:F2} s); " +
                          $"{chunks.Length} chunks, terrain {tris} near / {trisFar} far triangles, scenery {props}, grass {detail}, {map.Props.Count} props");
        return total;
    }
}
