using System.Numerics;

namespace Tallgrass.Engine.Rendering;

/// <summary>
/// Triangles built in code: positions, normals, optional per-vertex colours and 16-bit indices.
/// Front faces wind clockwise seen from outside (the left-handed world's usual rule), which is the
/// same as <c>Cross(b - a, c - a)</c> pointing out of the surface. The drawing backend uploads a mesh on first use
/// and keeps its handle in <see cref="BackendHandle"/>; call <see cref="MarkChanged"/> after editing the arrays.
/// Meshes are shared between copies of an object.
/// </summary>
public sealed class Mesh
{
    /// <summary>Indices are 16-bit; bigger surfaces are split into several meshes.</summary>
    public const int MaxVertices = 65535;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, ushort[] indices, Color[]? colors = null)
    {
        if (positions.Length > MaxVertices) throw new ArgumentException($"mesh '{name}' has {positions.Length} vertices; at most {MaxVertices}", nameof(positions));
        if (normals.Length != positions.Length) throw new ArgumentException("one normal per vertex", nameof(normals));
        if (colors != null && colors.Length != positions.Length) throw new ArgumentException("one colour per vertex", nameof(colors));
        if (indices.Length % 3 != 0) throw new ArgumentException("indices come in threes", nameof(indices));
        foreach (var i in indices)
            if (i >= positions.Length) throw new ArgumentException($"index {i} out of range", nameof(indices));
        Name = name;
        this.positions = positions;
        this.normals = normals;
        this.indices = indices;
        this.colors = colors;
        hasColors = colors != null;
        VertexCount = positions.Length;
        TriangleCount = indices.Length / 3;
        RecalculateBounds();
    }

    // A first part of another mesh: its first vertices and triangles, drawn from the whole's buffers.
    Mesh(Mesh whole, int vertices, int triangles, string name)
    {
        if (whole.Whole != null) throw new ArgumentException("a part of a part: take the part of the whole", nameof(whole));
        if (vertices < 0 || vertices > whole.VertexCount || triangles < 0 || triangles > whole.TriangleCount)
            throw new ArgumentOutOfRangeException(nameof(vertices), $"{vertices} vertices and {triangles} triangles do not fit in {whole}");
        var idx = whole.Indices;
        for (int i = 0; i < triangles * 3; i++)
            if (idx[i] >= vertices) throw new ArgumentException($"triangle {i / 3} of '{whole.Name}' reaches past the first {vertices} vertices", nameof(vertices));
        Name = name;
        Whole = whole;
        hasColors = whole.hasColors;
        VertexCount = vertices;
        TriangleCount = triangles;
        Source = () => new Mesh(name, whole.Positions[..vertices], whole.Normals[..vertices], whole.Indices[..(triangles * 3)], whole.Colors?[..vertices]);
        var pos = whole.Positions;
        if (vertices > 0)
        {
            var min = pos[0];
            var max = min;
            for (int i = 1; i < vertices; i++) { min = Vector3.Min(min, pos[i]); max = Vector3.Max(max, pos[i]); }
            Bounds = new Bounds(min, max);
        }
    }

    /// <summary>
    /// The first <paramref name="vertices"/> vertices and <paramref name="triangles"/> triangles of
    /// <paramref name="whole"/> (whose first triangles use only those vertices): a thinned level of detail
    /// that costs nothing but the whole, since the backend draws it from the whole's buffers. Its own arrays
    /// are copies made only when something reads them.
    /// </summary>
    public static Mesh PrefixOf(Mesh whole, int vertices, int triangles, string name) => new(whole, vertices, triangles, name);

    /// <summary>The mesh this one is the first part of (<see cref="PrefixOf"/>), else null.</summary>
    public Mesh? Whole { get; }

    Vector3[]? positions, normals;
    Color[]? colors;
    ushort[]? indices;
    readonly bool hasColors;

    public string Name { get; set; }
    public Vector3[] Positions => positions ?? Restore().positions!;
    public Vector3[] Normals => normals ?? Restore().normals!;
    public Color[]? Colors => hasColors ? colors ?? Restore().colors : null;
    public ushort[] Indices => indices ?? Restore().indices!;
    public Bounds Bounds { get; private set; }
    public int VertexCount { get; }
    public int TriangleCount { get; }

    /// <summary>
    /// How to make this very mesh again (the same arrays, deterministically). With one, the drawing backend
    /// lets the arrays go once they are uploaded (<see cref="ReleaseArrays"/>); reading them brings them back.
    /// The landscape's meshes are most of the heap and nothing reads them after the upload.
    /// </summary>
    public Func<Mesh>? Source { get; set; }

    public bool HasColors => hasColors;

    /// <summary>Whether the arrays are held now (false after <see cref="ReleaseArrays"/> until they are read).</summary>
    public bool HasArrays => positions != null;

    /// <summary>Drops the arrays when the mesh has a <see cref="Source"/>; false (and nothing dropped) otherwise.</summary>
    public bool ReleaseArrays()
    {
        if (Source == null) return false;
        positions = normals = null;
        colors = null;
        indices = null;
        return true;
    }

    Mesh Restore()
    {
        var again = Source?.Invoke() ?? throw new InvalidOperationException($"mesh '{Name}' has let its arrays go and has no source");
        if (again.VertexCount != VertexCount || again.TriangleCount != TriangleCount || again.hasColors != hasColors)
            throw new InvalidOperationException($"mesh '{Name}' came back different from its source");
        positions = again.positions;
        normals = again.normals;
        colors = again.colors;
        indices = again.indices;
        return this;
    }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    /// <summary>Owned by the drawing backend (its uploaded copy); the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Call after changing positions, normals or colours in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Positions.Length == 0) { Bounds = default; return; }
        var min = Positions[0];
        var max = min;
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Bounds = new Bounds(min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        Array.Clear(Normals);
        for (int t = 0; t < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            Normals[a] += n; Normals[b] += n; Normals[c] += n;
        }
        for (int i = 0; i < Normals.Length; i++)
        {
            float len = Normals[i].Length();
            Normals[i] = len > 1e-12f ? Normals[i] / len : Vector3.UnitY;
        }
        Version++;
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";

    #region Ready-made shapes
    public static Mesh Box(Vector3 size, Color? color = null) =>
        new MeshBuilder().AddBox(Vector3.Zero, size, color ?? Color.White).ToMesh("Box");

    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>A flat square in the XZ plane facing up.</summary>
    public static Mesh Plane(float width, float depth, Color? color = null)
    {
        float w = width / 2f, d = depth / 2f;
        return new MeshBuilder()
            .AddQuad(new(-w, 0, -d), new(-w, 0, d), new(w, 0, d), new(w, 0, -d), Vector3.UnitY, color ?? Color.White)
            .ToMesh("Plane");
    }

    /// <summary>
    /// A flat rectangle in the XY plane facing -Z, i.e. towards a camera that looks along +Z at it (bars,
    /// signs). <paramref name="pivot"/> is where the origin sits on it: (0, 0.5) for a bar that shrinks to its left end.
    /// </summary>
    public static Mesh Quad(float width, float height, Vector2? pivot = null, Color? color = null)
    {
        var p = pivot ?? new Vector2(0.5f, 0.5f);
        float x0 = -p.X * width, y0 = -p.Y * height, x1 = x0 + width, y1 = y0 + height;
        return new MeshBuilder()
            .AddQuad(new(x0, y0, 0), new(x0, y1, 0), new(x1, y1, 0), new(x1, y0, 0), -Vector3.UnitZ, color ?? Color.White)
            .ToMesh("Quad");
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 12, int rings = 8, Color? color = null) =>
        new MeshBuilder().AddSphere(Vector3.Zero, radius, segments, rings, color ?? Color.White).ToMesh("Sphere");

    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 12, Color? color = null) =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, radius, height, segments, color ?? Color.White).ToMesh("Cylinder");
    #endregion
}
