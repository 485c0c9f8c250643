using System.Runtime.InteropServices;

namespace Tallgrass.Engine.Physics;

/// <summary>
/// Which ground cells hold a solid static collider (rocks, trunks, fences; not the terrain). A walker's ground
/// ray only needs the physics tree where one might be under it; elsewhere the height grid answers alone.
/// </summary>
internal sealed class GroundIndex
{
    const float Cell = 8f;
    /// <summary>Colliders wider than this many cells are counted everywhere instead of cell by cell.</summary>
    const int MaxCells = 4096;

    readonly Dictionary<long, int> counts = new(4096);
    int everywhere;

    internal struct Cells
    {
        public int MinX, MinZ, MaxX, MaxZ;
        public bool Indexed, Everywhere;
    }

    public void Add(ref Cells cells, float minX, float minZ, float maxX, float maxZ)
    {
        Remove(ref cells);
        if (!(float.IsFinite(minX) && float.IsFinite(minZ) && float.IsFinite(maxX) && float.IsFinite(maxZ)))
        {
            cells.Indexed = cells.Everywhere = true;
            everywhere++;
            return;
        }
        int x0 = CellOf(minX), z0 = CellOf(minZ), x1 = CellOf(maxX), z1 = CellOf(maxZ);
        cells.Indexed = true;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCells)
        {
            cells.Everywhere = true;
            everywhere++;
            return;
        }
        cells.Everywhere = false;
        cells.MinX = x0; cells.MinZ = z0; cells.MaxX = x1; cells.MaxZ = z1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                CollectionsMarshal.GetValueRefOrAddDefault(counts, Key(x, z), out _)++;
    }

    public void Remove(ref Cells cells)
    {
        if (!cells.Indexed) return;
        cells.Indexed = false;
        if (cells.Everywhere)
        {
            everywhere--;
            return;
        }
        for (int x = cells.MinX; x <= cells.MaxX; x++)
            for (int z = cells.MinZ; z <= cells.MaxZ; z++)
            {
                long k = Key(x, z);
                ref int n = ref CollectionsMarshal.GetValueRefOrNullRef(counts, k);
                if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref n)) continue;
                if (--n <= 0) counts.Remove(k);
            }
    }

    /// <summary>Whether a solid static collider may stand over or under the point (x, z).</summary>
    public bool MayHold(float x, float z)
    {
        if (everywhere > 0) return true;
        if (!float.IsFinite(x) || !float.IsFinite(z)) return true;
        return counts.ContainsKey(Key(CellOf(x), CellOf(z)));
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

    readonly Dictionary<long, List<TerrainCollider>> cells = new();
    static readonly List<TerrainCollider> none = new();
    bool dirty = true, useAll;

    public void Invalidate() => dirty = true;

    /// <summary>The terrains that may cover (x, z): a vertical ray there can hit no other.</summary>
    public List<TerrainCollider> At(List<TerrainCollider> all, float x, float z)
    {
        if (dirty) Rebuild(all);
        if (useAll || !float.IsFinite(x) || !float.IsFinite(z)) return all;
        return cells.TryGetValue(Key(CellOf(x), CellOf(z)), out var list) ? list : none;
    }

    void Rebuild(List<TerrainCollider> all)
    {
        dirty = false;
        useAll = false;
        foreach (var l in cells.Values) l.Clear();
        long total = 0;
        foreach (var t in all)
        {
            var o = t.Transform.Position;
            var e = t.Extent;
            if (!float.IsFinite(o.X) || !float.IsFinite(o.Z)) { useAll = true; return; }
            int x0 = CellOf(o.X), z0 = CellOf(o.Z), x1 = CellOf(o.X + e.X), z1 = CellOf(o.Z + e.Y);
            total += (long)(x1 - x0 + 1) * (z1 - z0 + 1);
            if (total > MaxCells) { useAll = true; return; }
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    long k = Key(x, z);
                    if (!cells.TryGetValue(k, out var list)) cells[k] = list = new List<TerrainCollider>(2);
                    list.Add(t);
                }
        }
    }

    static int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v / Cell), -1e9f, 1e9f);

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
