/*
 * Gathers geometry in growing lists and hands it over as arrays through ToMesh. Every shape ends
 * in AddVertex, which applies the current Transform, and in the index form of AddTriangle. Flat
 * shapes settle their winding from the given normal before adding vertices, while spheres and
 * cylinders add shared vertices first and let AddOriented wind each triangle from the stored
 * normals. Most adding methods return the builder so calls can be chained; AddVertex returns the
 * new vertex's index instead. Set Transform before adding a shape, as vertices already stored do
 * not move.
 */
using System.Numerics;

namespace Tallgrass.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for a <see cref="Mesh"/>. Faces given with a normal are wound to
/// match it, so callers never think about winding. Flat-shaded shapes repeat vertices per face.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Positions, normals and colors run in parallel: entry i of each describes vertex i, so they
    /// must grow together. The Mesh constructor rejects lists of unequal length.
    /// </summary>
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Color> colors = new();
    readonly List<ushort> indices = new();

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    /// <summary>An optional transform applied to everything added after it is set.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    /// <summary>A vertex; its normal is made unit length, or kept at <paramref name="normalLength"/> (a mark the shader reads).</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color color, float normalLength = 1f)
    {
        // With at most 65535 vertices the highest index is 65534, which fits the 16-bit index
        // list.
        if (positions.Count >= Mesh.MaxVertices) throw new InvalidOperationException($"a mesh holds at most {Mesh.MaxVertices} vertices");
        positions.Add(Vector3.Transform(position, Transform));
        var n = Vector3.TransformNormal(normal, Transform);
        float len = n.Length();
        // Transform may scale the normal, so its length is set again after the transform. One too
        // short to have a direction becomes straight up, which avoids dividing by zero.
        normals.Add(len > 1e-12f ? n / len * normalLength : Vector3.UnitY * normalLength);
        colors.Add(color);
        return positions.Count - 1;
    }

    /// <summary>A triangle of existing vertices, as given (front when Cross(b-a, c-a) points outwards).</summary>
    public MeshBuilder AddTriangle(int a, int b, int c)
    {
        // The casts lose nothing for indices that AddVertex returned. No range check happens here;
        // the Mesh constructor throws on an index without a vertex.
        indices.Add((ushort)a); indices.Add((ushort)b); indices.Add((ushort)c);
        return this;
    }

    /// <summary>A flat triangle facing along <paramref name="normal"/>.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color)
    {
        // A cross product against the normal means the corners run the wrong way round, and
        // swapping two of them reverses the winding.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0) (b, c) = (c, b);
        int ia = AddVertex(a, normal, color), ib = AddVertex(b, normal, color), ic = AddVertex(c, normal, color);
        return AddTriangle(ia, ib, ic);
    }

    /// <summary>A flat quad of corners in order around its edge, facing along <paramref name="normal"/>.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        // Swapping b and d reverses the order around the edge yet keeps a and c opposite each
        // other, so the split along that diagonal below still covers the quad.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0) (b, d) = (d, b);
        int ia = AddVertex(a, normal, color), ib = AddVertex(b, normal, color), ic = AddVertex(c, normal, color), id = AddVertex(d, normal, color);
        AddTriangle(ia, ib, ic);
        return AddTriangle(ia, ic, id);
    }

    /// <summary>
    /// Adds 24 vertices and 12 triangles, four vertices to a face, because a corner shared by three
    /// faces needs three different normals to look flat.
    /// </summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color)
    {
        var h = size / 2f;
        // Picks a corner by signs: with size (2, 4, 6), P(1, -1, 1) is center + (1, -2, 3).
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY, color);
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY, color);
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX, color);
        AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -Vector3.UnitX, color);
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ, color);
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ, color);
        return this;
    }

    /// <summary>A smooth UV sphere.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int segments, int rings, Color color)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        // The builder may already hold other shapes, so the indices below count from here.
        int start = positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // Runs to segments inclusive, which repeats the first column at the end of each row;
            // the quads below can then use s + 1 without wrapping. With 12 segments and 8 rings
            // that makes 9 rows of 13, or 117 vertices.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                AddVertex(center + n * radius, n, color);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // Corners of one grid cell: a and b lie on this ring, c and d below them on the
                // next. With 13 to a row, r = 1 and s = 2 give a = start + 15, b = start + 16, c =
                // start + 28 and d = start + 29.
                int a = start + r * row + s, b = a + 1, c = a + row, d = c + 1;
                AddOriented(a, c, b);
                AddOriented(b, c, d);
            }
        return this;
    }

    /// <summary>A capped cylinder (or cone when a radius is 0) along Y, smooth sides, flat caps.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float bottomRadius, float topRadius, float height, int segments, Color color)
    {
        segments = Math.Max(3, segments);
        float h = height / 2f;
        // Tilts the side normals up when the top is narrower: radii 1 and 0 over height 1 give a
        // slope of 1, so the normals lean 45 degrees. The lower limit on height keeps a flat shape
        // from dividing by zero.
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        int start = positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            AddVertex(center + dir * bottomRadius - new Vector3(0, h, 0), n, color);
            AddVertex(center + dir * topRadius + new Vector3(0, h, 0), n, color);
        }
        for (int s = 0; s < segments; s++)
        {
            // Side vertices alternate bottom and top, so a and b are one edge of the strip and c
            // and d the next.
            int a = start + s * 2, b = a + 1, c = a + 2, d = a + 3;
            AddOriented(a, b, c);
            AddOriented(c, b, d);
        }
        for (int cap = 0; cap < 2; cap++)
        {
            float r = cap == 0 ? bottomRadius : topRadius;
            // The pointed end of a cone has no cap to draw.
            if (r <= 0f) continue;
            var n = cap == 0 ? -Vector3.UnitY : Vector3.UnitY;
            var y = new Vector3(0, cap == 0 ? -h : h, 0);
            // Caps get their own vertices, since the side vertices at the same rim carry outward
            // normals and would shade the edge as round.
            int mid = AddVertex(center + y, n, color);
            int ring = positions.Count;
            for (int s = 0; s < segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                AddVertex(center + y + new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta)) * r, n, color);
            }
            // A fan around the middle vertex. The ring has no repeated end vertex, so the
            // remainder leads the last triangle back to the first: with 12 segments, s = 11 joins
            // ring + 11 to ring + 0.
            for (int s = 0; s < segments; s++) AddOriented(mid, ring + s, ring + (s + 1) % segments);
        }
        return this;
    }

    /// <summary>Appends another builder's geometry.</summary>
    public MeshBuilder Append(MeshBuilder other)
    {
        int offset = positions.Count;
        if (offset + other.positions.Count > Mesh.MaxVertices) throw new InvalidOperationException($"a mesh holds at most {Mesh.MaxVertices} vertices");
        positions.AddRange(other.positions);
        normals.AddRange(other.normals);
        colors.AddRange(other.colors);
        // The other builder's indices count from its own first vertex, so they shift past those
        // already here: after 24 vertices, its index 3 becomes 27. The size check above keeps the
        // sum within 16 bits.
        foreach (var i in other.indices) indices.Add((ushort)(i + offset));
        return this;
    }

    // Winds a triangle of smooth vertices to face the way their normals point.
    void AddOriented(int a, int b, int c)
    {
        // Works on stored vertices, so positions and normals have both been through Transform. The
        // summed normals stand for the outward side; a triangle with no area gives a dot of 0 and
        // keeps its given order.
        var n = normals[a] + normals[b] + normals[c];
        var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(cross, n) < 0) AddTriangle(a, c, b);
        else AddTriangle(a, b, c);
    }

    /// <summary>
    /// Copies the lists, so the builder can go on growing without touching the mesh. Without
    /// colours the mesh gets null and reports HasColors as false.
    /// </summary>
    public Mesh ToMesh(string name, bool withColors = true) =>
        new(name, positions.ToArray(), normals.ToArray(), indices.ToArray(), withColors ? colors.ToArray() : null);
}
