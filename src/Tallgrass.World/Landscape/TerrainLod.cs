using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;
using Tallgrass.World.Meshes;

namespace Tallgrass.World.Landscape;

/// <summary>Swaps each terrain chunk between its near and far mesh by its distance from the main camera.</summary>
public sealed class TerrainLod : Component
{
    /// <summary>Chunks whose nearest edge is closer than this use the full mesh.</summary>
    public float NearDistance = 110f;

    /// <summary>Scenery farther than this shows only its simple trees and boulders.</summary>
    public float PropsNearDistance = 70f;

    readonly List<(MeshRenderer renderer, ChunkMeshes meshes)> chunks = new();
    readonly List<(MeshRenderer renderer, ChunkMeshes meshes)> props = new();

    public void Add(MeshRenderer r, ChunkMeshes c) => chunks.Add((r, c));
    public void AddProps(MeshRenderer r, ChunkMeshes c) => props.Add((r, c));

    protected override void OnStart() => Refresh();
    protected override void OnLateUpdate() => Refresh();

    /// <summary>Picks each chunk's mesh for the main camera now.</summary>
    public void Refresh()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var eye = cam.Transform.Position;
        float near2 = NearDistance * NearDistance;
        foreach (var (r, c) in chunks)
        {
            // Horizontal distance to the chunk square, so a high camera does not drop to the coarse mesh.
            float dx = MathF.Max(MathF.Abs(eye.X - c.Center.X) - TerrainMeshes.ChunkSize / 2, 0f);
            float dz = MathF.Max(MathF.Abs(eye.Z - c.Center.Z) - TerrainMeshes.ChunkSize / 2, 0f);
            r.Mesh = dx * dx + dz * dz < near2 ? c.Near : c.Far;
        }
        float pn2 = PropsNearDistance * PropsNearDistance;
        foreach (var (r, c) in props)
        {
            float dx = MathF.Max(MathF.Abs(eye.X - c.Center.X) - TerrainMeshes.ChunkSize / 2, 0f);
            float dz = MathF.Max(MathF.Abs(eye.Z - c.Center.Z) - TerrainMeshes.ChunkSize / 2, 0f);
            var m = dx * dx + dz * dz < pn2 ? c.Props : c.PropsFar;
            r.Mesh = m;
            r.Enabled = m != null;
        }
    }
}
