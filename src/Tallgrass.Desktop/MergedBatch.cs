using System.Numerics;
using Raylib_cs;
using EMesh = Tallgrass.Engine.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Tallgrass.Desktop;

/// <summary>
/// Many small meshes put into world space on the CPU and drawn as one: a dynamic Raylib mesh that is
/// refilled every frame. All of a batch shares one tint, one lighting amount and one two-sidedness, so it
/// draws exactly as its parts drawn one by one would (the shader's model matrix is the identity).
/// </summary>
internal sealed unsafe class MergedBatch : IDisposable
{
    /// <summary>Indices are 16-bit.</summary>
    public const int MaxVertices = 65535;

    public float Lit;
    public bool DoubleSided;
    public RColor Tint;
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int Renderers { get; private set; }

    RMesh mesh;
    bool onGpu, allocated;
    int vertexCapacity, indexCapacity;
    readonly int firstVertices, firstIndices;

    /// <summary>The buffers are made on first use.</summary>
    public MergedBatch(int vertexCapacity = 8192, int indexCapacity = 16384)
    {
        firstVertices = vertexCapacity;
        firstIndices = indexCapacity;
    }

    public void Begin(float lit, bool doubleSided, RColor tint)
    {
        if (!allocated) Allocate(firstVertices, firstIndices);
        Lit = lit;
        DoubleSided = doubleSided;
        Tint = tint;
        VertexCount = IndexCount = Renderers = 0;
    }

    public bool Fits(EMesh m) => VertexCount + m.VertexCount <= MaxVertices;

    /// <summary>Appends a mesh at a world matrix; <paramref name="normalMatrix"/> is the inverse transpose of it.</summary>
    public void Add(EMesh m, ReadOnlySpan<RColor> colors, in Matrix4x4 world, in Matrix4x4 normalMatrix)
    {
        int v0 = VertexCount, i0 = IndexCount;
        int nv = m.VertexCount, ni = m.Indices.Length;
        if (v0 + nv > vertexCapacity || i0 + ni > indexCapacity) Grow(v0 + nv, i0 + ni);
        var pos = mesh.VerticesAs<Vector3>().Slice(v0, nv);
        var nrm = mesh.NormalsAs<Vector3>().Slice(v0, nv);
        var col = mesh.ColorsAs<RColor>().Slice(v0, nv);
        var src = m.Positions;
        var srcN = m.Normals;
        for (int i = 0; i < nv; i++)
        {
            pos[i] = Vector3.Transform(src[i], world);
            // The shader normalises, as it did for the part drawn alone.
            nrm[i] = Vector3.TransformNormal(srcN[i], normalMatrix);
        }
        colors.CopyTo(col);
        var idx = mesh.IndicesAs<ushort>().Slice(i0, ni);
        var srcI = m.Indices;
        for (int i = 0; i < ni; i++) idx[i] = (ushort)(srcI[i] + v0);
        VertexCount += nv;
        IndexCount += ni;
        Renderers++;
    }

    /// <summary>Sends what was added to the GPU and returns the mesh to draw (valid until the next frame's fill).</summary>
    public RMesh Upload()
    {
        if (!onGpu)
        {
            Raylib.UploadMesh(ref mesh, true);
            onGpu = mesh.VaoId != 0;
        }
        Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexVertices, mesh.Vertices, VertexCount * 12, 0);
        Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexNormals, mesh.Normals, VertexCount * 12, 0);
        Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexColors, mesh.Colors, VertexCount * 4, 0);
        Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexIndices, mesh.Indices, IndexCount * 2, 0);
        var draw = mesh;
        draw.VertexCount = VertexCount;
        draw.TriangleCount = IndexCount / 3;
        return draw;
    }

    public bool Valid => onGpu;

    void Allocate(int vertices, int indices)
    {
        vertexCapacity = Math.Min(vertices, MaxVertices);
        indexCapacity = indices - indices % 3;
        mesh = new RMesh(vertexCapacity, indexCapacity / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        onGpu = false;
        allocated = true;
    }

    // Bigger buffers keep what was filled so far (a batch only grows in its first busy frames).
    void Grow(int vertices, int indices)
    {
        var old = mesh;
        bool wasOnGpu = onGpu;
        int oldV = VertexCount, oldI = IndexCount;
        Allocate(Math.Max(vertices, vertexCapacity * 2), Math.Max(indices, indexCapacity * 2));
        new ReadOnlySpan<Vector3>(old.Vertices, oldV).CopyTo(mesh.VerticesAs<Vector3>());
        new ReadOnlySpan<Vector3>(old.Normals, oldV).CopyTo(mesh.NormalsAs<Vector3>());
        new ReadOnlySpan<RColor>(old.Colors, oldV).CopyTo(mesh.ColorsAs<RColor>());
        new ReadOnlySpan<ushort>(old.Indices, oldI).CopyTo(mesh.IndicesAs<ushort>());
        if (wasOnGpu) Raylib.UnloadMesh(old);
        else Free(old);
    }

    static void Free(RMesh m)
    {
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.Colors);
        Raylib.MemFree(m.Indices);
    }

    public void Dispose()
    {
        if (onGpu) Raylib.UnloadMesh(mesh);
        else if (allocated) Free(mesh);
        onGpu = allocated = false;
        mesh = default;
    }
}
