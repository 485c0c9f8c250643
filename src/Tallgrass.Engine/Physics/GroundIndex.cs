using System.Runtime.InteropServices;
using Jitter2.LinearMath;

namespace Tallgrass.Engine.Physics;

/// <summary>
/// The solid static colliders (rocks, trunks, fences; not the terrain) over each ground cell. A walker's
/// ground ray tests the few shapes of its cell directly: walking the physics tree for it visited the
/// terrain's triangles on the way, and the height grid answers for those alone.
/// </summary>
internal sealed class GroundIndex
{
    const float Cell = 8f;
    /// <summary>Colliders wider than this many cells are listed for everywhere instead of cell by cell.</summary>
    const int MaxCells = 4096;

    // A cell's list stays when it empties: a static collider moving every frame costs no garbage.
    readonly Dictionary<long, List<Collider>> cells = new(4096);
    readonly List<Collider> everywhere = new();

    internal struct Cells
    {
        public int MinX, MinZ, MaxX, MaxZ;
        public bool Indexed, Everywhere;
    }

    public void Add(Collider c, float minX, float minZ, float maxX, float maxZ)
    {
        ref var cl = ref c.groundCells;
        Remove(c);
        if (!(float.IsFinite(minX) && float.IsFinite(minZ) && float.IsFinite(maxX) && float.IsFinite(maxZ)))
        {
            cl.Indexed = cl.Everywhere = true;
            everywhere.Add(c);
            return;
        }
        int x0 = CellOf(minX), z0 = CellOf(minZ), x1 = CellOf(maxX), z1 = CellOf(maxZ);
        cl.Indexed = true;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCells)
        {
            cl.Everywhere = true;
            everywhere.Add(c);
            return;
        }
        cl.Everywhere = false;
        cl.MinX = x0; cl.MinZ = z0; cl.MaxX = x1; cl.MaxZ = z1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                ref var list = ref CollectionsMarshal.GetValueRefOrAddDefault(cells, Key(x, z), out _);
                (list ??= new List<Collider>(2)).Add(c);
            }
    }

    public void Remove(Collider c)
    {
        ref var cl = ref c.groundCells;
        if (!cl.Indexed) return;
        cl.Indexed = false;
        if (cl.Everywhere)
        {
            everywhere.Remove(c);
            return;
        }
        for (int x = cl.MinX; x <= cl.MaxX; x++)
            for (int z = cl.MinZ; z <= cl.MaxZ; z++)
                if (cells.TryGetValue(Key(x, z), out var list)) list.Remove(c);
    }

    /// <summary>Whether a solid static collider may stand over or under the point (x, z).</summary>
    public bool MayHold(float x, float z)
    {
        if (everywhere.Count > 0) return true;
        if (!float.IsFinite(x) || !float.IsFinite(z)) return true;
        return cells.TryGetValue(Key(CellOf(x), CellOf(z)), out var list) && list.Count > 0;
    }

    /// <summary>
    /// The nearest of the colliders over (origin.X, origin.Z) hit by a ray straight down, nearer than
    /// <paramref name="maxLambda"/>: each shape's own ray test, so the same hit the physics tree gives.
    /// </summary>
    public bool RayDown(JVector origin, float maxLambda, out Collider? hit, out JVector normal, out float lambda)
    {
        hit = null; normal = default; lambda = maxLambda;
        if (everywhere.Count > 0) NearestBelow(everywhere, origin, ref hit, ref normal, ref lambda);
        if (float.IsFinite(origin.X) && float.IsFinite(origin.Z)
            && cells.TryGetValue(Key(CellOf(origin.X), CellOf(origin.Z)), out var list))
            NearestBelow(list, origin, ref hit, ref normal, ref lambda);
        return hit != null;
    }

    static void NearestBelow(List<Collider> list, in JVector origin, ref Collider? hit, ref JVector normal, ref float lambda)
    {
        var down = new JVector(0f, -1f, 0f);
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i].shape;
            if (s == null) continue;
            // A ray straight down meets only a shape whose box lies over the point: the box test is far cheaper than the shape's.
            var box = s.WorldBoundingBox;
            if (origin.X < box.Min.X || origin.X > box.Max.X || origin.Z < box.Min.Z || origin.Z > box.Max.Z) continue;
            if (!s.RayCast(origin, down, out var n, out float l) || !(l < lambda)) continue;
            hit = list[i]; normal = n; lambda = l;
        }
    }

    static int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v / Cell), -1e9f, 1e9f);

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}

/// <summary>
/// The terrains over each patch of ground. A world of many terrain chunks would otherwise test every chunk for
/// every walker's ground ray. Terrains do not move once attached, so the grid is rebuilt only when one comes or goes.
/// </summary>
internal sealed class TerrainGrid
{
    const float Cell = 64f;
    const int MaxCells = 1 << 16;

    // The patches the terrains span, as one block of cells (a level's chunks tile a rectangle): an index, no hashing.
    List<TerrainCollider>?[] cells = Array.Empty<List<TerrainCollider>?>();
    int minX, minZ, width, depth, keptWidth, keptDepth;
    static readonly List<TerrainCollider> none = new();
    bool dirty = true, useAll;

    public void Invalidate() => dirty = true;

    /// <summary>The terrains that may cover (x, z): a vertical ray there can hit no other.</summary>
    public List<TerrainCollider> At(List<TerrainCollider> all, float x, float z)
    {
        if (dirty) Rebuild(all);
        if (useAll || !float.IsFinite(x) || !float.IsFinite(z)) return all;
        int cx = CellOf(x) - minX, cz = CellOf(z) - minZ;
        if ((uint)cx >= (uint)width || (uint)cz >= (uint)depth) return none;
        return cells[cx * depth + cz] ?? none;
    }

    void Rebuild(List<TerrainCollider> all)
    {
        dirty = false;
        useAll = false;
        foreach (var l in cells) l?.Clear();
        width = depth = 0;
        if (all.Count == 0) return;
        int x0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, z1 = int.MinValue;
        long total = 0;
        foreach (var t in all)
        {
            var o = t.Transform.Position;
            var e = t.Extent;
            if (!float.IsFinite(o.X) || !float.IsFinite(o.Z)) { useAll = true; return; }
            int ax = CellOf(o.X), az = CellOf(o.Z), bx = CellOf(o.X + e.X), bz = CellOf(o.Z + e.Y);
            total += (long)(bx - ax + 1) * (bz - az + 1);
            x0 = Math.Min(x0, ax); z0 = Math.Min(z0, az); x1 = Math.Max(x1, bx); z1 = Math.Max(z1, bz);
        }
        long span = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
        if (total > MaxCells || span > MaxCells) { useAll = true; return; }
        // The same block as before (a chunk switched on inside it) keeps its lists, emptied above.
        bool same = x0 == minX && z0 == minZ && x1 - x0 + 1 == keptWidth && z1 - z0 + 1 == keptDepth;
        minX = x0; minZ = z0; width = keptWidth = x1 - x0 + 1; depth = keptDepth = z1 - z0 + 1;
        if (!same) cells = new List<TerrainCollider>?[width * depth];
        foreach (var t in all)
        {
            var o = t.Transform.Position;
            var e = t.Extent;
            for (int x = CellOf(o.X); x <= CellOf(o.X + e.X); x++)
                for (int z = CellOf(o.Z); z <= CellOf(o.Z + e.Y); z++)
                    (cells[(x - minX) * depth + (z - minZ)] ??= new List<TerrainCollider>(2)).Add(t);
        }
    }

    static int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v / Cell), -1e9f, 1e9f);
}
