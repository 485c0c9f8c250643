using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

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
    /// <summary>
    /// Derived from the heights by RefreshRange. Ray rejects anything outside this range, so after
    /// writing into the kept array, call SetHeights again.
    /// </summary>
    float minHeight, maxHeight;

    internal TerrainPatch? patch;

    public int SamplesX => samplesX;
    public int SamplesZ => samplesZ;
    public float CellSize => cellSize;
    public ReadOnlySpan<float> Heights => heights;
    /// <summary>The grid's triangles (two a cell): the ground bodies stand on.</summary>
    public int TriangleCount => heights == null ? 0 : 2 * Math.Max(0, samplesX - 1) * Math.Max(0, samplesZ - 1);
    /// <summary>Extent of the grid along X and Z.</summary>
    public Vector2 Extent => new((samplesX - 1) * cellSize, (samplesZ - 1) * cellSize);

    /// <summary>Sets the grid (the array is kept, not copied). Takes effect at the next physics step.</summary>
    public void SetHeights(float[] heights, int samplesX, int samplesZ, float cellSize)
    {
        ArgumentNullException.ThrowIfNull(heights);
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentOutOfRangeException(nameof(samplesX), "at least 2×2 samples");
        // A longer array is accepted; the samples past samplesX × samplesZ are not read.
        if (heights.Length < samplesX * samplesZ) throw new ArgumentException("fewer heights than samples", nameof(heights));
        // Written as a negated comparison so that NaN is rejected too.
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        this.heights = heights;
        this.samplesX = samplesX;
        this.samplesZ = samplesZ;
        this.cellSize = cellSize;
        // Must follow the assignments above, because it reads the stored fields.
        RefreshRange();
        Changed();
    }

    void RefreshRange()
    {
        // Starts inverted so that the first sample sets both ends.
        minHeight = float.MaxValue; maxHeight = float.MinValue;
        if (heights == null) { minHeight = maxHeight = 0f; return; }
        int n = samplesX * samplesZ;
        for (int i = 0; i < n; i++)
        {
            float h = heights[i];
            // Replaces NaN or infinity with 0 in the caller's own array. NaN would fail both
            // comparisons below and then spread through interpolation and the mesh.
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
        // Extent is a Vector2, so its Y is the size along Z.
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
        // The last row and column belong to the cell before them, keeping the +1 lookups inside
        // the array. With 5 samples 2 apart, an offset of 7 gives fx 3.5, cell 3, u 0.5; an offset
        // of 20 clamps to fx 4, cell 3, u 1.
        int ix = Math.Min((int)fx, samplesX - 2), iz = Math.Min((int)fz, samplesZ - 2);
        float u = fx - ix, v = fz - iz;
        // The near triangle is measured from h00, the far one from h11. With heights h00 = 0, h10
        // = 2, h01 = 4, h11 = 10 and u = v = 0.75, the far one gives 10 - 1.5 - 2 = 6.5.
        float h00 = heights[iz * samplesX + ix], h10 = heights[iz * samplesX + ix + 1];
        float h01 = heights[(iz + 1) * samplesX + ix], h11 = heights[(iz + 1) * samplesX + ix + 1];
        // Same split as the mesh: the diagonal runs from (x+1, z) to (x, z+1).
        float h = u + v <= 1f
            ? h00 + (h10 - h00) * u + (h01 - h00) * v
            : h11 + (h01 - h11) * (1f - u) + (h10 - h11) * (1f - v);
        return o.Y + h;
    }

    /// <summary>
    /// Ray against the height grid (faces seen from above only). Exact on vertices and edges, where the
    /// triangle tree can let a ray slip between faces.
    /// </summary>
    internal bool Ray(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = Vector3.UnitY;
        if (heights == null) return false;
        var o = origin - Transform.Position;
        var e = Extent;
        // The stretch of the ray still in play, in multiples of dir; each Clip narrows it.
        float t0 = 0f, t1 = maxDistance;
        if (!Clip(o.X, dir.X, 0f, e.X, ref t0, ref t1)) return false;
        if (!Clip(o.Z, dir.Z, 0f, e.Y, ref t0, ref t1)) return false;
        // The 0.01 margin gives a flat grid some thickness, so rounding does not discard hits on
        // its surface.
        if (!Clip(o.Y, dir.Y, minHeight - 0.01f, maxHeight + 0.01f, ref t0, ref t1)) return false;
        int cx = samplesX - 1, cz = samplesZ - 1;
        var p = o + dir * t0;
        // A ray entering exactly at the far edge would floor to cx, one past the last cell, hence
        // the clamp.
        int ix = Math.Clamp((int)MathF.Floor(p.X / cellSize), 0, cx - 1);
        int iz = Math.Clamp((int)MathF.Floor(p.Z / cellSize), 0, cz - 1);
        int sx = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0, sz = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
        // tdx is the ray parameter needed to cross one cell, tmx the one at the next X boundary.
        // With cellSize 2, o.X 1 and dir.X 0.5, tdx is 4 and tmx goes 2, 6, 10. Infinity keeps an
        // axis without movement from being chosen over one that moves.
        float tdx = sx != 0 ? cellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
        float tdz = sz != 0 ? cellSize / MathF.Abs(dir.Z) : float.PositiveInfinity;
        float tmx = sx > 0 ? ((ix + 1) * cellSize - o.X) / dir.X : sx < 0 ? (ix * cellSize - o.X) / dir.X : float.PositiveInfinity;
        float tmz = sz > 0 ? ((iz + 1) * cellSize - o.Z) / dir.Z : sz < 0 ? (iz * cellSize - o.Z) / dir.Z : float.PositiveInfinity;
        for (int guard = 0; guard < cx + cz + 2; guard++)
        {
            // Cells are visited in order along the ray, so the first hit is the nearest.
            if (Cell(ix, iz, o, dir, t0, t1, out distance, out normal)) return true;
            if (tmx < tmz) { ix += sx; if (tmx > t1) break; tmx += tdx; }
            else { iz += sz; if (tmz > t1) break; tmz += tdz; }
            if (ix < 0 || iz < 0 || ix >= cx || iz >= cz) break;
        }
        return false;
    }

    static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        // A ray parallel to the slab is inside it for its whole length or not at all, and dividing
        // by d would be meaningless.
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        // A negative direction meets hi first: o = 5, d = -1, slab 0 to 4 gives 5 and 1, swapped
        // to 1 and 5.
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    bool Cell(int ix, int iz, Vector3 o, Vector3 d, float t0, float t1, out float t, out Vector3 n)
    {
        var h = heights!;
        float x0 = ix * cellSize, z0 = iz * cellSize, x1 = x0 + cellSize, z1 = z0 + cellSize;
        var v00 = new Vector3(x0, h[iz * samplesX + ix], z0);
        var v10 = new Vector3(x1, h[iz * samplesX + ix + 1], z0);
        var v01 = new Vector3(x0, h[(iz + 1) * samplesX + ix], z1);
        var v11 = new Vector3(x1, h[(iz + 1) * samplesX + ix + 1], z1);
        bool a = Tri(v00, v01, v10, o, d, out float ta, out var na);
        bool b = Tri(v10, v01, v11, o, d, out float tb, out var nb);
        // Takes the nearer triangle if both are hit. The small slack before t0 keeps a hit lying
        // right on the clip boundary.
        if (a && (!b || ta <= tb) && ta >= t0 - 1e-4f && ta <= t1) { t = ta; n = na; return true; }
        if (b && tb >= t0 - 1e-4f && tb <= t1) { t = tb; n = nb; return true; }
        t = 0f; n = Vector3.UnitY;
        return false;
    }

    // Faces look up; the edges are shared inclusively so nothing slips through.
    static bool Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        t = 0f;
        var e1 = b - a; var e2 = c - a;
        n = Vector3.Cross(e1, e2);
        if (n.Y < 0) n = -n;
        // Möller–Trumbore intersection: u and v are the hit's weights along e1 and e2, and t its
        // ray parameter.
        var pv = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, pv);
        if (MathF.Abs(det) < 1e-12f) return false;
        // Drops rays that rise through the face. Only the sign matters, so n is normalized later,
        // for hits alone.
        if (Vector3.Dot(n, d) >= 0f) return false;
        float inv = 1f / det;
        var tv = o - a;
        float u = Vector3.Dot(tv, pv) * inv;
        const float eps = 1e-5f;
        if (u < -eps || u > 1f + eps) return false;
        var qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
        t = Vector3.Dot(e2, qv) * inv;
        if (t < 0f) return false;
        n = Vector3.Normalize(n);
        return true;
    }

    internal override RigidBodyShape CreateLocalShape(Vector3 scale, out Vector3 localOffset) =>
        throw new InvalidOperationException("terrain is a grid, not a shape");

    /// <summary>Lowest and highest sample, relative to the node.</summary>
    internal void HeightRange(out float lo, out float hi)
    {
        lo = minHeight; hi = maxHeight;
    }

    /// <summary>
    /// The cells under a box given in the node's frame (x and z), clamped to the grid; false when the box
    /// lies beside it.
    /// </summary>
    internal bool CellsUnder(float x0, float z0, float x1, float z1, out int ix0, out int iz0, out int ix1, out int iz1)
    {
        ix0 = iz0 = ix1 = iz1 = 0;
        var e = Extent;
        if (heights == null || !(x1 >= 0f) || !(z1 >= 0f) || !(x0 <= e.X) || !(z0 <= e.Y)) return false;
        int cx = samplesX - 1, cz = samplesZ - 1;
        ix0 = Math.Clamp((int)MathF.Floor(x0 / cellSize), 0, cx - 1);
        iz0 = Math.Clamp((int)MathF.Floor(z0 / cellSize), 0, cz - 1);
        ix1 = Math.Clamp((int)MathF.Floor(x1 / cellSize), 0, cx - 1);
        iz1 = Math.Clamp((int)MathF.Floor(z1 / cellSize), 0, cz - 1);
        return true;
    }

    /// <summary>
    /// Triangle <paramref name="k"/> (0 or 1) of cell (ix, iz), in the node's frame, wound so its face looks up:
    /// the cell is split along its diagonal from (x+1, z) to (x, z+1).
    /// </summary>
    internal void Triangle(int ix, int iz, int k, out JVector a, out JVector b, out JVector c)
    {
        var h = heights!;
        int i00 = iz * samplesX + ix, i10 = i00 + 1, i01 = i00 + samplesX, i11 = i01 + 1;
        float x0 = ix * cellSize, x1 = (ix + 1) * cellSize, z0 = iz * cellSize, z1 = (iz + 1) * cellSize;
        if (k == 0)
        {
            a = new JVector(x0, h[i00], z0);
            b = new JVector(x0, h[i01], z1);
            c = new JVector(x1, h[i10], z0);
        }
        else
        {
            a = new JVector(x1, h[i10], z0);
            b = new JVector(x0, h[i01], z1);
            c = new JVector(x1, h[i11], z1);
        }
    }

    internal override Bounds ComputeBounds(in Matrix4x4 world)
    {
        var o = world.Translation;
        var e = Extent;
        return Bounds.FromMinMax(o + new Vector3(0, minHeight, 0), o + new Vector3(e.X, maxHeight, e.Y));
    }

    protected internal override void OnCopiedFrom(Component source)
    {
        // The range is not a configured field, so it is worked out again from this component's own
        // grid.
        RefreshRange();
    }
}
