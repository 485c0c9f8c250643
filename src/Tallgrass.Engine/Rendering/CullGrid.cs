using System.Numerics;

namespace Tallgrass.Engine.Rendering;

/// <summary>
/// A render world's renderers for culling: those that moved lately are tested one by one every frame; those
/// that have stood still a while (the landscape, scenery, sleeping props) are filed in a grid of ground cells,
/// and a camera tests a cell's box before any of its renderers. A renderer leaves the grid the moment its node
/// or an ancestor moves or its mesh is swapped, so the grid never answers with an old place.
/// </summary>
public sealed class CullGrid
{
    const float CellSize = 64f;
    /// <summary>Frames a renderer stands still before it is filed.</summary>
    const int StillFrames = 30;

    internal sealed class Cell
    {
        public readonly List<MeshRenderer> Items = new(8);
        /// <summary>Covers every renderer in the cell (it grows as they come and is not shrunk as they go).</summary>
        public Bounds Box;
    }

    readonly List<MeshRenderer> loose = new();
    readonly Dictionary<long, Cell> byKey = new();
    readonly List<Cell> cells = new();
    readonly List<MeshRenderer> stale = new();

    /// <summary>Renderers tested one by one each frame.</summary>
    public int LooseCount => loose.Count;
    /// <summary>Renderers filed in the grid.</summary>
    public int FiledCount { get; private set; }

    internal void Add(MeshRenderer r)
    {
        if (r.cullGrid != null) return;
        r.cullGrid = this;
        r.cullCell = null;
        r.cullMoves = -1;
        r.cullSlot = loose.Count;
        loose.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        if (r.cullGrid != this) return;
        if (r.cullCell != null) Unfile(r, unlink: true);
        else SwapRemove(loose, r.cullSlot);
        r.cullGrid = null;
        r.cullSlot = -1;
    }

    /// <summary>Back to the loose list: it moved, or its mesh changed.</summary>
    internal void Evict(MeshRenderer r, bool unlink)
    {
        if (r.cullGrid != this || r.cullCell == null) return;
        Unfile(r, unlink);
        r.cullMoves = -1;
        r.cullSlot = loose.Count;
        loose.Add(r);
    }

    /// <summary>A node moved: every filed renderer on it goes back to the loose list.</summary>
    internal static void NodeMoved(Transform t)
    {
        var r = t.culled;
        t.culled = null;
        while (r != null)
        {
            var next = r.nextCulled;
            r.nextCulled = null;
            r.cullGrid?.Evict(r, unlink: false);
            r = next;
        }
    }

    void Unfile(MeshRenderer r, bool unlink)
    {
        var items = r.cullCell!.Items;
        SwapRemove(items, r.cullSlot);
        r.cullCell = null;
        FiledCount--;
        if (!unlink) return;
        var t = r.Transform;
        if (t.culled == r) { t.culled = r.nextCulled; r.nextCulled = null; return; }
        for (var p = t.culled; p != null; p = p.nextCulled)
            if (p.nextCulled == r) { p.nextCulled = r.nextCulled; r.nextCulled = null; return; }
    }

    static void SwapRemove(List<MeshRenderer> list, int slot)
    {
        int last = list.Count - 1;
        list[slot] = list[last];
        list[slot].cullSlot = slot;
        list.RemoveAt(last);
    }

    void File(MeshRenderer r, in Bounds b, int looseSlot)
    {
        var c = b.Center;
        long key = ((long)CellOf(c.X) << 32) | (uint)CellOf(c.Z);
        if (!byKey.TryGetValue(key, out var cell))
        {
            byKey[key] = cell = new Cell { Box = b };
            cells.Add(cell);
        }
        else cell.Box = cell.Items.Count == 0 ? b : cell.Box.Encapsulate(b);
        SwapRemove(loose, looseSlot);
        r.cullBounds = b;
        r.cullCell = cell;
        r.cullSlot = cell.Items.Count;
        cell.Items.Add(r);
        FiledCount++;
        var t = r.Transform;
        r.nextCulled = t.culled;
        t.culled = r;
    }

    static int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -1e9f, 1e9f);

    /// <summary>
    /// Adds the renderers the camera draws: enabled with a mesh, in <paramref name="mask"/>, within their layer's
    /// distance (<paramref name="sqrDist"/>, squared) of <paramref name="eye"/> and inside <paramref name="frustum"/>.
    /// </summary>
    internal void Collect(List<MeshRenderer> into, in Frustum frustum, Vector3 eye, ReadOnlySpan<float> sqrDist, LayerMask mask)
    {
        float reach = 0f;
        for (int i = 0; i < 32; i++)
            if (mask.Contains(i)) reach = MathF.Max(reach, sqrDist[i]);
        int frame = Time.FrameCount;
        // Backwards: filing one moves the last into its slot, which has been seen already.
        for (int i = loose.Count - 1; i >= 0; i--)
        {
            var r = loose[i];
            var mesh = r.Mesh;
            // A far figure's hidden parts (most of a crowd's renderers): not even their boxes are worked out.
            if (mesh == null || r.lodHidden) continue;
            var b = r.WorldBounds;
            int moves = r.Transform.moves;
            if (moves != r.cullMoves || mesh != r.cullMesh || mesh.Version != r.cullVersion)
            {
                r.cullMoves = moves; r.cullMesh = mesh; r.cullVersion = mesh.Version; r.cullSince = frame;
            }
            else if (frame - r.cullSince >= StillFrames && IsFinite(b))
            {
                File(r, b, i); // its cell is tested below
                continue;
            }
            Test(r, b, into, frustum, eye, sqrDist, mask);
        }
        for (int k = 0; k < cells.Count; k++)
        {
            var cell = cells[k];
            var items = cell.Items;
            if (items.Count == 0 || cell.Box.SqrDistance(eye) > reach || !frustum.Intersects(cell.Box)) continue;
            for (int i = 0; i < items.Count; i++)
            {
                var r = items[i];
                var mesh = r.Mesh;
                // A mesh changed in place no longer fits its box: tested afresh, then unfiled.
                if (mesh != null && mesh.Version != r.cullVersion) { stale.Add(r); Test(r, r.WorldBounds, into, frustum, eye, sqrDist, mask); }
                else Test(r, r.cullBounds, into, frustum, eye, sqrDist, mask);
            }
        }
        for (int i = 0; i < stale.Count; i++) Evict(stale[i], unlink: true);
        stale.Clear();
    }

    static void Test(MeshRenderer r, in Bounds b, List<MeshRenderer> into, in Frustum frustum, Vector3 eye, ReadOnlySpan<float> sqrDist, LayerMask mask)
    {
        if (r.Mesh == null || r.Color.A <= 0f || r.lodHidden) return;
        int layer = r.Object.Layer;
        if (!mask.Contains(layer)) return;
        if (b.SqrDistance(eye) > sqrDist[layer]) return;
        if (!frustum.Intersects(b)) return;
        into.Add(r);
    }

    static bool IsFinite(in Bounds b) =>
        float.IsFinite(b.Min.X) && float.IsFinite(b.Min.Y) && float.IsFinite(b.Min.Z)
        && float.IsFinite(b.Max.X) && float.IsFinite(b.Max.Y) && float.IsFinite(b.Max.Z);
}
