using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tallgrass.Engine.Physics;

/// <summary>
/// Ground from a grid of heights: <see cref="SamplesX"/> × <see cref="SamplesZ"/> samples, row by row
/// (index = z × SamplesX + x), <see cref="CellSize"/> apart, the first sample at the node's position
/// (node rotation and scale are ignored). Always static; never reported to trigger volumes.
/// </summary>
public sealed class TerrainCollider : Collider
{
    [Configured] float[]? heights;
    [Configured] int samplesX, samplesZ;
    [Configured] float cellSize = 1f;
    float minHeight, maxHeight;

    internal List<RigidBodyShape>? shapes;

    public int SamplesX => samplesX;
    public int SamplesZ => samplesZ;
    public float CellSize => cellSize;
    public ReadOnlySpan<float> Heights => heights;
    /// <summary>Extent of the grid along X and Z.</summary>
    public Vector2 Extent => new((samplesX - 1) * cellSize, (samplesZ - 1) * cellSize);

    /// <summary>Sets the grid (the array is kept, not copied). Takes effect at the next physics step.</summary>
    public void SetHeights(float[] heights, int samplesX, int samplesZ, float cellSize)
    {
        ArgumentNullException.ThrowIfNull(heights);
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentOutOfRangeException(nameof(samplesX), "at least 2×2 samples");
        if (heights.Length < samplesX * samplesZ) throw new ArgumentException("fewer heights than samples", nameof(heights));
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        this.heights = heights;
        this.samplesX = samplesX;
        this.samplesZ = samplesZ;
        this.cellSize = cellSize;
        RefreshRange();
        Changed();
    }

    void RefreshRange()
    {
        minHeight = float.MaxValue; maxHeight = float.MinValue;
        if (heights == null) { minHeight = maxHeight = 0f; return; }
        int n = samplesX * samplesZ;
        for (int i = 0; i < n; i++)
        {
            float h = heights[i];
            if (!float.IsFinite(h)) heights[i] = h = 0f;
            if (h < minHeight) minHeight = h;
            if (h > maxHeight) maxHeight = h;
        }
    }

    /// <summary>True when the point lies over the grid.</summary>
    public bool Covers(float worldX, float worldZ)
    {
        var o = Transform.Position;
        float x = worldX - o.X, z = worldZ - o.Z;
        var e = Extent;
        return heights != null && x >= 0 && z >= 0 && x <= e.X && z <= e.Y;
    }

    /// <summary>World height of the surface at (x, z), following the same triangles the bodies walk on (clamped to the grid).</summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        var o = Transform.Position;
        if (heights == null) return o.Y;
        float fx = Math.Clamp((worldX - o.X) / cellSize, 0f, samplesX - 1);
        float fz = Math.Clamp((worldZ - o.Z) / cellSize, 0f, samplesZ - 1);
        int ix = Math.Min((int)fx, samplesX - 2), iz = Math.Min((int)fz, samplesZ - 2);
        float u = fx - ix, v = fz - iz;
        float h00 = heights[iz * samplesX + ix], h10 = heights[iz * samplesX + ix + 1];
        float h01 = heights[(iz + 1) * samplesX + ix], h11 = heights[(iz + 1) * samplesX + ix + 1];
        // Same split as the mesh: the diagonal runs from (x+1, z) to (x, z+1).
        float h = u + v <= 1f
            ? h00 + (h10 - h00) * u + (h01 - h00) * v
            : h11 + (h01 - h11) * (1f - u) + (h10 - h11) * (1f - v);
        return o.Y + h;
    }

    internal override RigidBodyShape CreateLocalShape(Vector3 scale, out Vector3 localOffset) =>
        throw new InvalidOperationException("terrain builds a mesh");

    /// <summary>The triangles, in the node's frame, wound so their faces look up.</summary>
    internal List<RigidBodyShape> BuildShapes()
    {
        if (heights == null) return new List<RigidBodyShape>();
        int cx = samplesX - 1, cz = samplesZ - 1;
        var verts = new Jitter2.LinearMath.JVector[samplesX * samplesZ];
        for (int z = 0; z < samplesZ; z++)
            for (int x = 0; x < samplesX; x++)
                verts[z * samplesX + x] = new Jitter2.LinearMath.JVector(x * cellSize, heights[z * samplesX + x], z * cellSize);
        var idx = new int[cx * cz * 6];
        int k = 0;
        for (int z = 0; z < cz; z++)
            for (int x = 0; x < cx; x++)
            {
                int i00 = z * samplesX + x, i10 = i00 + 1, i01 = i00 + samplesX, i11 = i01 + 1;
                idx[k++] = i00; idx[k++] = i01; idx[k++] = i10;
                idx[k++] = i10; idx[k++] = i01; idx[k++] = i11;
            }
        var mesh = new TriangleMesh(verts, idx, true);
        var list = new List<RigidBodyShape>(cx * cz * 2);
        foreach (var s in TriangleShape.CreateAllShapes(mesh)) list.Add(s);
        return list;
    }

    internal override Bounds ComputeBounds(in Matrix4x4 world)
    {
        var o = world.Translation;
        var e = Extent;
        return Bounds.FromMinMax(o + new Vector3(0, minHeight, 0), o + new Vector3(e.X, maxHeight, e.Y));
    }

    protected internal override void OnCopiedFrom(Component source)
    {
        RefreshRange();
    }
}
