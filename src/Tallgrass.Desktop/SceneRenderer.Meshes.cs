using System.Numerics;
using Raylib_cs;
using Tallgrass.Engine;
using EMesh = Tallgrass.Engine.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Tallgrass.Desktop;

// Meshes packed into GL buffers of our own.
unsafe partial class SceneRenderer
{
    GpuMesh? Upload(EMesh m)
    {
        if (m.Whole != null) return UploadPart(m);
        if (m.BackendHandle is GpuMesh g && g.Version == m.Version) return g.Valid ? g : null;
        if (m.BackendHandle is GpuMesh old)
        {
            if (old.Valid) UnloadFromRaylib(old.Mesh);
            uploaded.Remove(old);
        }
        var gpu = new GpuMesh { Version = m.Version, Of = new(m) };
        m.BackendHandle = gpu;
        uploaded.Add(gpu);
        if (m.VertexCount == 0 || m.TriangleCount == 0) return null;
        // Made here, with the upload, so that merging a mesh later allocates nothing.
        if (m.VertexCount <= MergeMaxVertices) gpu.Colors = ByteColors(m);
        var rm = UploadToRaylib(m, out gpu.Unpack);
        gpu.Mesh = rm;
        gpu.Valid = rm.VaoId != 0;
        if (!gpu.Valid) Log.Warn($"could not upload {m}");
        // The buffers hold it now; a mesh that can be made again need not keep its arrays (merged ones are read every frame).
        else if (m.VertexCount > MergeMaxVertices && m.ReleaseArrays()) releasedVertices += m.VertexCount;
        return gpu.Valid ? gpu : null;
    }
    // A part draws from its whole's buffers: the same raylib mesh with its own (smaller) counts.
    GpuMesh? UploadPart(EMesh m)
    {
        var whole = Upload(m.Whole!);
        if (m.BackendHandle is GpuMesh g && g.Version == m.Version && whole != null && g.Mesh.VaoId == whole.Mesh.VaoId) return g.Valid ? g : null;
        if (m.BackendHandle is not GpuMesh gpu || !gpu.Shared)
        {
            gpu = new GpuMesh { Shared = true, Of = new(m) };
            m.BackendHandle = gpu;
            uploaded.Add(gpu);
        }
        gpu.Version = m.Version;
        gpu.Valid = whole != null && m.TriangleCount > 0;
        if (!gpu.Valid) return null;
        gpu.Mesh = whole!.Mesh;
        gpu.Unpack = whole.Unpack;
        gpu.Mesh.VertexCount = m.VertexCount;
        gpu.Mesh.TriangleCount = m.TriangleCount;
        return gpu;
    }

    int sweptAtGen2 = -1;

    // A scene's own meshes (its animals' parts, its signs) die with it, but their buffers would stay in the
    // driver's memory for good: after each full collection the buffers of collected meshes are freed.
    void FreeDeadMeshes()
    {
        int gen2 = GC.CollectionCount(2);
        if (gen2 == sweptAtGen2) return;
        sweptAtGen2 = gen2;
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            var g = uploaded[i];
            if (g.Of.TryGetTarget(out _)) continue;
            if (g.Valid && !g.Shared) UnloadFromRaylib(g.Mesh);
            g.Valid = false;
            uploaded[i] = uploaded[^1];
            uploaded.RemoveAt(uploaded.Count - 1);
        }
    }

    static RColor[] ByteColors(EMesh m)
    {
        var cols = new RColor[m.VertexCount];
        if (m.Colors != null) for (int i = 0; i < cols.Length; i++) cols[i] = ToRl(m.Colors[i]);
        else Array.Fill(cols, new RColor(255, 255, 255, 255));
        return cols;
    }

    /// <summary>
    /// Puts a mesh into GL buffers of our own packing and hands raylib a mesh over them (also used by the
    /// bench's bare loop): positions as 16-bit fractions of the mesh's extent (<paramref name="unpack"/> turns
    /// them back: put it before the object's matrix), normals as four signed bytes, colours as four bytes, in
    /// one interleaved buffer of 16 B a vertex (raylib's own: three buffers, 28 B, and a copy in the C heap). The
    /// software renderer keeps every buffer in memory, so this is most of what the landscape weighs in a window.
    /// Free it with <see cref="UnloadFromRaylib"/>.
    /// </summary>
    internal static RMesh UploadToRaylib(EMesh m, out Matrix4x4 unpack)
    {
        int n = m.VertexCount;
        var rm = new RMesh(n, m.TriangleCount);
        if (packed.Length < n) packed = new PackedVertex[Math.Max(n, packed.Length * 2)];
        // Positions as 16-bit fractions of the mesh's extent round its centre (a millimetre on a 64 m chunk);
        // the same scale on every axis, so normals need no correction.
        var b = m.Bounds;
        var center = (b.Min + b.Max) * 0.5f;
        var half = (b.Max - b.Min) * 0.5f;
        float extent = MathF.Max(MathF.Max(half.X, MathF.Max(half.Y, half.Z)), 1e-4f);
        unpack = Matrix4x4.CreateScale(extent) * Matrix4x4.CreateTranslation(center);
        float toUnit = 32767f / extent;
        var positions = m.Positions;
        var normals = m.Normals;
        var cols = m.Colors;
        var white = new RColor(255, 255, 255, 255);
        for (int i = 0; i < n; i++)
        {
            var q = (positions[i] - center) * toUnit;
            packed[i] = new PackedVertex(Short(q.X), Short(q.Y), Short(q.Z), 0, PackNormal(normals[i]), cols != null ? ToRl(cols[i]) : white);
        }

        rm.VaoId = Rlgl.LoadVertexArray();
        if (rm.VaoId == 0) return rm;
        Rlgl.EnableVertexArray(rm.VaoId);
        rm.VboId = (uint*)Raylib.MemAlloc(VboSlots * sizeof(uint));
        // One interleaved buffer: one allocation in the driver instead of three, and each vertex read in one place.
        fixed (PackedVertex* p = packed) rm.VboId[0] = Rlgl.LoadVertexBuffer(p, n * sizeof(PackedVertex), false);
        Rlgl.SetVertexAttribute(AttribPosition, 3, GlShort, true, sizeof(PackedVertex), 0);
        Rlgl.EnableVertexAttribute(AttribPosition);
        Rlgl.SetVertexAttribute(AttribNormal, 3, GlByte, true, sizeof(PackedVertex), 8);
        Rlgl.EnableVertexAttribute(AttribNormal);
        Rlgl.SetVertexAttribute(AttribColor, 4, GlUnsignedByte, true, sizeof(PackedVertex), 12);
        Rlgl.EnableVertexAttribute(AttribColor);
        fixed (ushort* p = m.Indices) rm.VboId[AttribIndices] = Rlgl.LoadVertexBufferElement(p, m.Indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        // raylib draws indexed only while it sees indices; it never reads them once they are in the buffer,
        // so one shared stand-in does (never freed by raylib: see UnloadFromRaylib).
        rm.Indices = IndicesStandIn;
        return rm;
    }

    static short Short(float v) => (short)Math.Clamp((int)MathF.Round(v), -32767, 32767);

    readonly record struct PackedVertex(short X, short Y, short Z, short Pad, uint Normal, RColor Color);

    /// <summary>Frees what <see cref="UploadToRaylib"/> made.</summary>
    internal static void UnloadFromRaylib(RMesh rm)
    {
        if (rm.Indices == IndicesStandIn) rm.Indices = null;
        Raylib.UnloadMesh(rm);
    }

    // raylib's attribute slots and buffer ids (rlgl's defaults), and more id slots than raylib walks when it frees them.
    const uint AttribPosition = 0, AttribNormal = 2, AttribColor = 3;
    const int AttribIndices = 6, VboSlots = 16;
    const int GlByte = 0x1400, GlUnsignedByte = 0x1401, GlShort = 0x1402;
    static readonly ushort* IndicesStandIn = (ushort*)System.Runtime.InteropServices.NativeMemory.AllocZeroed(sizeof(ushort) * 3);
    static PackedVertex[] packed = new PackedVertex[4096];

    static uint PackNormal(Vector3 v)
    {
        static uint B(float f) => (uint)(byte)(sbyte)Math.Clamp((int)MathF.Round(f * 127f), -127, 127);
        return B(v.X) | (B(v.Y) << 8) | (B(v.Z) << 16);
    }
}
