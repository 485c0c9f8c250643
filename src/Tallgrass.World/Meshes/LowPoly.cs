namespace Tallgrass.World.Meshes;

/// <summary>Faceted shapes for the world's low-poly look: every face flat, so light shows the facets.</summary>
public static class LowPoly
{
    /// <summary>
    /// While set (on this thread), round shapes are built with fewer facets: blobs as eight faces, loaves and
    /// many-sided prisms with fewer sides. For figures seen small (an animal's far form).
    /// </summary>
    internal static bool Coarse { get => coarse; set => coarse = value; }
    [ThreadStatic] static bool coarse;

    const float CoarseBlobRadius = 0.15f;

    static int Sides(int sides) => !Coarse ? sides : sides >= 6 ? Math.Max(3, sides - 3) : sides;

    /// <summary>A flat-sided prism or frustum along Y from <paramref name="bottom"/> up (a cone when the top radius is 0).</summary>
    public static void Prism(MeshBuilder b, Vector3 bottom, float rBottom, float rTop, float height, int sides, Color color,
        float phase = 0f, bool capTop = true, bool capBottom = false, Vector3 topShift = default)
    {
        sides = Sides(sides);
        var top = bottom + new Vector3(0, height, 0) + topShift;
        Span<Vector3> lo = stackalloc Vector3[sides], hi = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = phase + MathF.Tau * i / sides;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            lo[i] = bottom + d * rBottom;
            hi[i] = top + d * rTop;
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            var mid = (lo[i] + lo[j] + hi[i] + hi[j]) * 0.25f;
            var axis = (bottom + top) * 0.5f;
            var far = rTop <= 1e-4f ? top : hi[i];
            var n = Vector3.Cross(lo[j] - lo[i], far - lo[i]);
            if (Vector3.Dot(n, mid - axis) < 0) n = -n;
            if (rTop <= 1e-4f) b.AddTriangle(lo[i], lo[j], top, n, color);
            else b.AddQuad(lo[i], lo[j], hi[j], hi[i], n, color);
        }
        if (capTop && rTop > 1e-4f)
            for (int i = 1; i < sides - 1; i++) b.AddTriangle(hi[0], hi[i], hi[i + 1], Vector3.UnitY, color);
        if (capBottom && rBottom > 1e-4f)
            for (int i = 1; i < sides - 1; i++) b.AddTriangle(lo[0], lo[i], lo[i + 1], -Vector3.UnitY, color);
    }

    static readonly Vector3[] icoVerts = MakeIco();
    static readonly int[] icoFaces =
    [
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    ];

    // The coarse blob: an octahedron reaching as far along each axis as the twenty-faced one (0.85 of the radius).
    static readonly Vector3[] octVerts = [new(0.85f, 0, 0), new(-0.85f, 0, 0), new(0, 0.85f, 0), new(0, -0.85f, 0), new(0, 0, 0.85f), new(0, 0, -0.85f)];
    static readonly int[] octFaces = [0, 2, 4, 4, 2, 1, 1, 2, 5, 5, 2, 0, 0, 4, 3, 4, 1, 3, 1, 5, 3, 5, 0, 3];

    static Vector3[] MakeIco()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]);
        return v;
    }

    /// <summary>A 20-faced blob (crowns, bushes, rocks), optionally lumpy, optionally with a flat underside.</summary>
    public static void Blob(MeshBuilder b, Vector3 center, Vector3 radii, Color color, int lumpSeed = 0, float lumpiness = 0f,
        float flattenBelow = -2f, float shadeSpread = 0.12f)
    {
        // Only small ones go coarse: a big one (a mane) keeps its bulk and outline.
        bool coarse = Coarse && MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z)) < CoarseBlobRadius;
        var verts = coarse ? octVerts : icoVerts;
        var faces = coarse ? octFaces : icoFaces;
        Span<Vector3> v = stackalloc Vector3[12];
        for (int i = 0; i < verts.Length; i++)
        {
            var p = verts[i];
            if (lumpiness > 0f)
            {
                float k = 1f + lumpiness * (Hash01(lumpSeed, i) * 2f - 1f);
                p *= k;
            }
            if (p.Y < flattenBelow) p.Y = flattenBelow;
            v[i] = center + p * radii;
        }
        for (int f = 0; f < faces.Length / 3; f++)
        {
            var a = v[faces[f * 3]];
            var c1 = v[faces[f * 3 + 1]];
            var c2 = v[faces[f * 3 + 2]];
            var n = Vector3.Cross(c1 - a, c2 - a);
            if (Vector3.Dot(n, (a + c1 + c2) / 3f - center) < 0) n = -n;
            // Faces facing up read lighter, like sun on foliage.
            float shade = 1f - shadeSpread + shadeSpread * 2f * Hash01(lumpSeed + 7, f);
            b.AddTriangle(a, c1, c2, n, Shade(color, shade));
        }
    }

    /// <summary>A box whose top face is smaller/shifted: legs, necks, bodies.</summary>
    public static void TaperedBox(MeshBuilder b, Vector3 bottomCenter, Vector2 bottomSize, Vector2 topSize, float height, Color color,
        Vector3 topShift = default, bool limb = false)
    {
        var bh = bottomSize / 2f;
        var th = topSize / 2f;
        var t = bottomCenter + new Vector3(0, height, 0) + topShift;
        Vector3 B(float x, float z) => bottomCenter + new Vector3(x * bh.X, 0, z * bh.Y);
        Vector3 T(float x, float z) => t + new Vector3(x * th.X, 0, z * th.Y);
        var c = (bottomCenter + t) / 2f;
        void Q(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
        {
            var n = Vector3.Cross(p1 - p0, p2 - p0);
            if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(p2 - p0, p3 - p0);
            if (Vector3.Dot(n, (p0 + p1 + p2 + p3) / 4f - c) < 0) n = -n;
            b.AddQuad(p0, p1, p2, p3, n, color);
        }
        // Coarse, a limb's ends go: its top is inside what it hangs from, its foot's underside on the ground.
        if (!(Coarse && limb))
        {
            Q(T(-1, -1), T(-1, 1), T(1, 1), T(1, -1));
            Q(B(-1, -1), B(1, -1), B(1, 1), B(-1, 1));
        }
        Q(B(-1, -1), B(-1, 1), T(-1, 1), T(-1, -1));
        Q(B(1, -1), T(1, -1), T(1, 1), B(1, 1));
        Q(B(-1, 1), B(1, 1), T(1, 1), T(-1, 1));
        Q(B(-1, -1), T(-1, -1), T(1, -1), B(1, -1));
    }

    /// <summary>A thin triangle seen from both sides (grass blades, leaves).</summary>
    /// <summary>How far a blade's normal leans up (the scene shader's blade lighting assumes this figure).</summary>
    public const float BladeLean = 0.8f;
    const float BladeNormal = 0.5f;

    /// <summary>
    /// One triangle for both sides of a blade, for a double-sided renderer: its normal leans up so blades do
    /// not go black from behind, and is half as long, which tells the shader it is a blade (lit from behind as
    /// the other side leaning up). Half the vertices of two faces: grass is most of the landscape's.
    /// </summary>
    public static void Blade(MeshBuilder b, Vector3 a, Vector3 c, Vector3 tip, Color color)
    {
        var n = Vector3.Cross(c - a, tip - a);
        if (n.LengthSquared() < 1e-12f) return;
        var up = Vector3.Normalize(n) + Vector3.UnitY * BladeLean;
        int i0 = b.AddVertex(a, up, color, BladeNormal), i1 = b.AddVertex(c, up, color, BladeNormal), i2 = b.AddVertex(tip, up, Shade(color, 1.15f), BladeNormal);
        b.AddTriangle(i0, i1, i2);
    }

    /// <summary>A flat quad seen from both sides (leaves, ears, fins).</summary>
    public static void Card(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color color, float backShade = 0.9f)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        b.AddQuad(p0, p1, p2, p3, n, color);
        b.AddQuad(p0, p3, p2, p1, -n, Shade(color, backShade));
    }

    /// <summary>
    /// A faceted loaf along +Z (bodies, necks, heads, tails): rings of <paramref name="sides"/> corners, each ring
    /// scaled by <paramref name="profile"/> (z from 0 at the back to 1 at the front) and coloured by <paramref name="paint"/>
    /// (given the ring segment, the face's outward normal and the segment count).
    /// </summary>
    public static void Loaf(MeshBuilder b, Vector3 back, float length, float width, float height, int sides, int rings,
        Func<float, float> profile, Func<int, Vector3, int, Color> paint, Func<float, float>? lift = null)
    {
        if (Coarse && sides > 4) sides = Math.Max(4, sides - 2);
        var ringPts = new Vector3[rings + 1][];
        for (int r = 0; r <= rings; r++)
        {
            float u = r / (float)rings;
            float k = profile(u);
            float y = lift?.Invoke(u) ?? 0f;
            var pts = new Vector3[sides];
            for (int i = 0; i < sides; i++)
            {
                float a = MathF.Tau * (i + 0.5f) / sides;
                pts[i] = back + new Vector3(MathF.Sin(a) * width * 0.5f * k, MathF.Cos(a) * height * 0.5f * k + y, u * length);
            }
            ringPts[r] = pts;
        }
        for (int r = 0; r < rings; r++)
        {
            var c0 = (ringPts[r].Aggregate(Vector3.Zero, (s, p) => s + p) + ringPts[r + 1].Aggregate(Vector3.Zero, (s, p) => s + p)) / (2f * sides);
            for (int i = 0; i < sides; i++)
            {
                int j = (i + 1) % sides;
                var p0 = ringPts[r][i]; var p1 = ringPts[r][j]; var p2 = ringPts[r + 1][j]; var p3 = ringPts[r + 1][i];
                var n = Vector3.Cross(p1 - p0, p3 - p0);
                if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(p2 - p1, p0 - p1);
                if (Vector3.Dot(n, (p0 + p1 + p2 + p3) * 0.25f - c0) < 0) n = -n;
                b.AddQuad(p0, p1, p2, p3, n, paint(r, Vector3.Normalize(n), rings));
            }
        }
        // End caps.
        for (int end = 0; end < 2; end++)
        {
            var ring = ringPts[end == 0 ? 0 : rings];
            var centre = ring.Aggregate(Vector3.Zero, (s, p) => s + p) / sides;
            if (profile(end) < 1e-3f) continue;
            var n = (end == 0 ? -Vector3.UnitZ : Vector3.UnitZ) * MathF.Sign(length);
            var col = paint(end == 0 ? 0 : rings - 1, n, rings);
            for (int i = 0; i < sides; i++) b.AddTriangle(centre, ring[i], ring[(i + 1) % sides], n, col);
        }
    }

    public static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    public static float Hash01(int seed, int i)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)i * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h >> 8) * (1f / (1 << 24));
    }
}
