namespace Tallgrass.World.Meshes;

/// <summary>Bakes many placed copies of shared meshes into one mesh (a chunk's scenery is one draw).</summary>
public sealed class MeshMerger
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Color> colors = new();
    readonly List<ushort> indices = new();

    public int VertexCount => positions.Count;

    public void Append(Mesh mesh, Matrix4x4 transform, float shade = 1f)
    {
        int offset = positions.Count;
        if (offset + mesh.VertexCount > Mesh.MaxVertices) throw new InvalidOperationException("merged mesh would pass 16-bit indices");
        var pos = mesh.Positions;
        var nor = mesh.Normals;
        var col = mesh.Colors;
        for (int i = 0; i < pos.Length; i++)
        {
            positions.Add(Vector3.Transform(pos[i], transform));
            // Turned, not resized: a blade's half-length normal is its mark.
            normals.Add(Vector3.Normalize(Vector3.TransformNormal(nor[i], transform)) * nor[i].Length());
            var c = col != null ? col[i] : Color.White;
            colors.Add(new Color(c.R * shade, c.G * shade, c.B * shade, c.A));
        }
        foreach (var i in mesh.Indices) indices.Add((ushort)(i + offset));
    }

    public Mesh ToMesh(string name) => new(name, positions.ToArray(), normals.ToArray(), indices.ToArray(), colors.ToArray());
}
