using System.Numerics;
using Raylib_cs;
using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Desktop;

// Small meshes merged into a few big draws.
unsafe partial class SceneRenderer
{
    // A draw costs Mesa about as much as a few hundred vertices put into world space here, and most of a
    // frame's draws are small: the parts of animals, bars, food, boxes. Those are merged into a few big
    // meshes, one per tint, lighting and two-sidedness, in the same near-to-far order.
    public const int MergeMaxVerticesDefault = 256;
    /// <summary>Meshes with at most this many vertices are merged.</summary>
    public int MergeMaxVertices { get; set; } = MergeMaxVerticesDefault;
    // A few made up front (their buffers come with first use) so that a new tint mid-play allocates nothing.
    readonly List<MergedBatch> batches = Enumerable.Range(0, 8).Select(_ => new MergedBatch()).ToList();
    int batchesUsed;

    /// <summary>Off draws every mesh on its own (for side-by-side measurements).</summary>
    public bool MergeSmallMeshes { get; set; } = true;


    bool TryMerge(MeshRenderer r)
    {
        if (!MergeSmallMeshes || r.CutAway) return false;
        var m = r.Mesh!;
        // A part is drawn from its whole's buffers: merging would read (and so remake) the whole's arrays.
        if (m.VertexCount > MergeMaxVertices || m.Whole != null || m.TriangleCount == 0) return false;
        var gpu = Upload(m);
        if (gpu == null) return false;
        var colors = gpu.Colors ??= ByteColors(m);
        var world = r.Transform.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var inverse)) return true;  // squashed flat: nothing to see
        var tint = ToRl(r.Color);
        float lit = r.Lit;
        bool twoSided = r.DoubleSided;
        MergedBatch? batch = null;
        for (int i = 0; i < batchesUsed; i++)
        {
            var b = batches[i];
            if (b.Lit == lit && b.DoubleSided == twoSided && b.Tint.R == tint.R && b.Tint.G == tint.G && b.Tint.B == tint.B && b.Tint.A == tint.A && b.Fits(m))
            {
                batch = b;
                break;
            }
        }
        if (batch == null)
        {
            if (batchesUsed == batches.Count) batches.Add(new MergedBatch());
            batch = batches[batchesUsed++];
            batch.Begin(lit, twoSided, tint);
        }
        batch.Add(m, colors, world, Matrix4x4.Transpose(inverse));
        DrawnRenderers++;
        DrawnTriangles += m.TriangleCount;
        return true;
    }

    void DrawMerged(ref float lastLit)
    {
        for (int i = 0; i < batchesUsed; i++)
        {
            var b = batches[i];
            if (b.IndexCount == 0) continue;
            var mesh = b.Upload();
            if (!b.Valid) continue;
            if (b.Lit != lastLit)
            {
                lastLit = b.Lit;
                Raylib.SetShaderValue(lit, litU.Lit, MathX.Clamp01(b.Lit), ShaderUniformDataType.Float);
            }
            float twoSided = b.DoubleSided ? 1f : 0f;
            if (twoSided != lastTwoSided)
            {
                lastTwoSided = twoSided;
                Raylib.SetShaderValue(lit, litU.TwoSided, twoSided, ShaderUniformDataType.Float);
            }
            litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = b.Tint;
            if (b.DoubleSided) Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(mesh, litMaterial, Matrix4x4.Identity);
            if (b.DoubleSided) Rlgl.EnableBackfaceCulling();
            DrawCalls++;
            if (glFlush != null) glFlush();
        }
        batchesUsed = 0;
    }
}
