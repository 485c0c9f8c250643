using Tallgrass.World.Meshes;

namespace Tallgrass.World.Landscape;

/// <summary>Swaps each terrain chunk between its near and far mesh by its distance from the main camera.</summary>
public sealed class TerrainLod : Component
{
    /// <summary>Chunks whose nearest edge is closer than this use the full mesh.</summary>
    public float NearDistance = 110f;

    /// <summary>Scenery farther than this shows only its simple trees and boulders.</summary>
    public float PropsNearDistance = 70f;

    /// <summary>Grass farther than this is thinned to about a third of its tufts (it is drawn to 75 m).</summary>
    public float DetailNearDistance = 30f;

    readonly List<(MeshRenderer renderer, ChunkMeshes meshes)> chunks = new();
    readonly List<(MeshRenderer renderer, ChunkMeshes meshes)> props = new();
    readonly List<(MeshRenderer renderer, ChunkMeshes meshes)> grass = new();

    public void Add(MeshRenderer r, ChunkMeshes c) => chunks.Add((r, c));
    public void AddProps(MeshRenderer r, ChunkMeshes c) => props.Add((r, c));
    public void AddDetail(MeshRenderer r, ChunkMeshes c) => grass.Add((r, c));

    protected override void OnStart() => Refresh();
    protected override void OnLateUpdate() => Refresh();

    /// <summary>Picks each chunk's mesh for the main camera now.</summary>
    public void Refresh()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var eye = cam.Transform.Position;
        float near2 = NearDistance * NearDistance;
        foreach (var (r, c) in chunks) r.Mesh = SqrDistance(eye, c) < near2 ? c.Near : c.Far;
        float pn2 = PropsNearDistance * PropsNearDistance;
        foreach (var (r, c) in props)
        {
            var m = SqrDistance(eye, c) < pn2 ? c.Props : c.PropsFar;
            r.Mesh = m;
            r.Enabled = m != null;
        }
        float gn2 = DetailNearDistance * DetailNearDistance;
        foreach (var (r, c) in grass)
        {
            var m = SqrDistance(eye, c) < gn2 ? c.Detail : c.DetailFar;
            r.Mesh = m;
            r.Enabled = m != null;
        }
    }

    /// <summary>Horizontal distance from the eye to the chunk's square, squared (a high camera does not drop to the coarse meshes).</summary>
    static float SqrDistance(System.Numerics.Vector3 eye, ChunkMeshes c)
    {
        float dx = MathF.Max(MathF.Abs(eye.X - c.Center.X) - TerrainMeshes.ChunkSize / 2, 0f);
        float dz = MathF.Max(MathF.Abs(eye.Z - c.Center.Z) - TerrainMeshes.ChunkSize / 2, 0f);
        return dx * dx + dz * dz;
    }
}
