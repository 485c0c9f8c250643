using Tallgrass.World.Landscape;

namespace Tallgrass.World.Meshes;

/// <summary>The meshes of one terrain chunk: a near and a far level of detail, its water, its scenery.</summary>
public sealed class ChunkMeshes
{
    public int X, Z;
    public Vector3 Center;
    public required Mesh Near;
    public required Mesh Far;
    public Mesh? Water;
    public Mesh? Props;
    public Mesh? Detail;
    /// <summary>About a third of the grass, for the far ring where single tufts are a few pixels.</summary>
    public Mesh? DetailFar;
    /// <summary>Trees and boulders only, in their simple far forms.</summary>
    public Mesh? PropsFar;
    public GroundKind Ground;
}

/// <summary>
/// Cuts the heightfield into square chunks of flat-shaded triangles (16-bit indices each), with a
/// coarse copy for the distance and skirts that hide the seams between the two.
/// </summary>
public static class TerrainMeshes
{
    /// <summary>Cells along a chunk's side at full detail.</summary>
    public const int ChunkCells = 16;
    public const float ChunkSize = ChunkCells * WorldMap.Spacing;
    public const int ChunksPerSide = (WorldMap.Samples - 1) / ChunkCells;
    /// <summary>Samples skipped per coarse cell.</summary>
    public const int FarStep = 4;
    const float SkirtDepth = 2.5f;

    public static ChunkMeshes[] BuildAll(WorldMap map)
    {
        var props = BucketProps(map);
        var chunks = new ChunkMeshes[ChunksPerSide * ChunksPerSide];
        Parallel.For(0, chunks.Length, i =>
        {
            int cx = i % ChunksPerSide, cz = i / ChunksPerSide;
            chunks[i] = BuildChunk(map, cx, cz, props[i]);
        });
        return chunks;
    }

    public static ChunkMeshes BuildChunk(WorldMap map, int cx, int cz, List<PropInstance>? props = null)
    {
        float minX = -WorldMap.Half + cx * ChunkSize, minZ = -WorldMap.Half + cz * ChunkSize;
        // Every mesh knows how to make itself again, so a window can let the arrays go once they are uploaded.
        var c = new ChunkMeshes
        {
            X = cx,
            Z = cz,
            Center = new Vector3(minX + ChunkSize / 2, map.HeightAt(minX + ChunkSize / 2, minZ + ChunkSize / 2), minZ + ChunkSize / 2),
            Near = Again(() => Surface(map, cx, cz, 1, $"Terrain {cx},{cz}"))!,
            Far = Again(() => Surface(map, cx, cz, FarStep, $"Terrain far {cx},{cz}"))!,
            Water = Again(() => WaterSurface(map, cx, cz)),
            Ground = map.DominantGround(minX, minZ, ChunkSize),
        };
        if (props != null && props.Count > 0)
        {
            c.Props = Again(() => Merge(props, false, $"Props {cx},{cz}"));
            c.Detail = Again(() => MergeGrass(props, $"Detail {cx},{cz}"));
            // The thinned grass is the first part of the full grass: no mesh of its own to hold or upload.
            var (farVertices, farTriangles) = FarPart(props);
            if (c.Detail != null && farTriangles > 0) c.DetailFar = Mesh.PrefixOf(c.Detail, farVertices, farTriangles, $"Detail far {cx},{cz}");
            c.PropsFar = Again(() => MergeFar(props, $"Props far {cx},{cz}"));
        }
        return c;
    }

    static Mesh? Again(Func<Mesh?> make)
    {
        var m = make();
        if (m != null) m.Source = () => make()!;
        return m;
    }

    static List<PropInstance>[] BucketProps(WorldMap map)
    {
        var lists = new List<PropInstance>[ChunksPerSide * ChunksPerSide];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<PropInstance>();
        foreach (var p in map.Props)
        {
            int cx = Math.Clamp((int)((p.Position.X + WorldMap.Half) / ChunkSize), 0, ChunksPerSide - 1);
            int cz = Math.Clamp((int)((p.Position.Z + WorldMap.Half) / ChunkSize), 0, ChunksPerSide - 1);
            lists[cz * ChunksPerSide + cx].Add(p);
        }
        return lists;
    }

    static Mesh Surface(WorldMap map, int cx, int cz, int step, string name)
    {
        var b = new MeshBuilder();
        int ix0 = cx * ChunkCells, iz0 = cz * ChunkCells;
        float s = WorldMap.Spacing;
        // Vertices are relative to the chunk's first sample, where its object (and collider) stands.
        Vector3 P(int ix, int iz) => new((ix - ix0) * s, map.Heights[iz * WorldMap.Samples + ix], (iz - iz0) * s);
        var origin = OriginOf(cx, cz);
        for (int j = 0; j < ChunkCells; j += step)
            for (int i = 0; i < ChunkCells; i += step)
            {
                int ix = ix0 + i, iz = iz0 + j;
                var p00 = P(ix, iz);
                var p10 = P(ix + step, iz);
                var p01 = P(ix, iz + step);
                var p11 = P(ix + step, iz + step);
                Face(b, map, origin, p00, p01, p10);
                Face(b, map, origin, p10, p01, p11);
            }
        // Skirts: a strip hanging from each edge, so chunks of different detail never show a gap.
        for (int k = 0; k < ChunkCells; k += step)
        {
            Skirt(b, map, origin, P(ix0 + k, iz0), P(ix0 + k + step, iz0));
            Skirt(b, map, origin, P(ix0 + ChunkCells, iz0 + k), P(ix0 + ChunkCells, iz0 + k + step));
            Skirt(b, map, origin, P(ix0 + k + step, iz0 + ChunkCells), P(ix0 + k, iz0 + ChunkCells));
            Skirt(b, map, origin, P(ix0, iz0 + k + step), P(ix0, iz0 + k));
        }
        return b.ToMesh(name);
    }

    /// <summary>World position of a chunk's first sample.</summary>
    public static Vector3 OriginOf(int cx, int cz) => new(-WorldMap.Half + cx * ChunkSize, 0, -WorldMap.Half + cz * ChunkSize);

    static void Face(MeshBuilder b, WorldMap map, Vector3 origin, Vector3 a, Vector3 c1, Vector3 c2)
    {
        var n = Vector3.Normalize(Vector3.Cross(c1 - a, c2 - a));
        var mid = origin + (a + c1 + c2) / 3f;
        b.AddTriangle(a, c1, c2, n, GroundColor(map, mid, n).ToColor());
    }

    static void Skirt(MeshBuilder b, WorldMap map, Vector3 origin, Vector3 a, Vector3 c)
    {
        var down = new Vector3(0, SkirtDepth, 0);
        var col = GroundColor(map, origin + (a + c) / 2f, Vector3.UnitY).ToColor();
        // Faces outwards from the chunk, but lit as ground: where it shows through a seam it reads as the grass beside it.
        var outward = Vector3.Cross(Vector3.UnitY, c - a);
        int i0 = b.AddVertex(a, Vector3.UnitY, col), i1 = b.AddVertex(c, Vector3.UnitY, col);
        int i2 = b.AddVertex(c - down, Vector3.UnitY, col), i3 = b.AddVertex(a - down, Vector3.UnitY, col);
        if (Vector3.Dot(Vector3.Cross(c - a, (c - down) - a), outward) >= 0) { b.AddTriangle(i0, i1, i2); b.AddTriangle(i0, i2, i3); }
        else { b.AddTriangle(i0, i2, i1); b.AddTriangle(i0, i3, i2); }
    }

    /// <summary>The colour of a ground face: its kind, shores, depth under water, and a little variation.</summary>
    public static Rgb GroundColor(WorldMap map, Vector3 p, Vector3 n)
    {
        var kind = map.GroundAt(p.X, p.Z);
        Rgb c = Palette.OfGround(kind);
        float h = p.Y;
        if (h < WorldMap.WaterLevel + 0.9f)
        {
            // Shore and bed: sand on the rim of the water, mud below.
            float t = Math.Clamp((WorldMap.WaterLevel + 0.9f - h) / 1.2f, 0f, 1f);
            c = Rgb.Lerp(c, kind == GroundKind.Savanna ? Palette.Sand : Palette.Mud, t);
            if (h < WorldMap.WaterLevel - 0.5f) c = Rgb.Lerp(c, Palette.Sand, 0.35f);
        }
        if (kind == GroundKind.Rock && n.Y < 0.7f) c = Palette.RockDark;
        // Snow on the high rim, thickest on the flatter faces.
        if (h > 40f) c = Rgb.Lerp(c, Rgb.Hex(0xF2F4F6), Math.Clamp((h - 40f) / 12f, 0f, 1f) * Math.Clamp(n.Y * 1.3f, 0f, 1f));
        if (kind == GroundKind.Swamp && h > 0.9f)
        {
            float wet = 0.5f + 0.5f * MathF.Sin(p.X * 0.11f + p.Z * 0.07f);
            c = Rgb.Lerp(c, Palette.Grass, 0.25f * wet);
        }
        // Base yard: trodden earth.
        var bc = map.Base.Center;
        float bd = Vector2.Distance(new(p.X, p.Z), new(bc.X, bc.Z));
        if (bd < map.Base.Radius - 2f) c = Rgb.Lerp(c, Rgb.Hex(0xB09A6A), 0.55f);
        foreach (var d in map.Dens)
            if (Vector2.Distance(new(p.X, p.Z), new(d.Center.X, d.Center.Z)) < d.Radius - 1f) c = Rgb.Lerp(c, Rgb.Hex(0x9A8260), 0.5f);
        float jitter = LowPoly.Hash01((int)MathF.Floor(p.X * 3.1f), (int)MathF.Floor(p.Z * 2.7f));
        return c.Shade(0.95f + 0.1f * jitter);
    }

    static Mesh? WaterSurface(WorldMap map, int cx, int cz)
    {
        var b = new MeshBuilder();
        int ix0 = cx * ChunkCells, iz0 = cz * ChunkCells;
        const int step = 2;
        var o = map.Origin;
        float s = WorldMap.Spacing, y = WorldMap.WaterLevel;
        for (int j = 0; j < ChunkCells; j += step)
            for (int i = 0; i < ChunkCells; i += step)
            {
                float min = float.MaxValue;
                for (int dz = 0; dz <= step; dz++)
                    for (int dx = 0; dx <= step; dx++)
                        min = MathF.Min(min, map.Heights[(iz0 + j + dz) * WorldMap.Samples + ix0 + i + dx]);
                if (min >= y) continue;
                float x0 = o.X + (ix0 + i) * s, z0 = o.Z + (iz0 + j) * s, x1 = x0 + step * s, z1 = z0 + step * s;
                float shimmer = LowPoly.Hash01(ix0 + i, iz0 + j);
                var col = Rgb.Lerp(Palette.Water, Palette.WaterDeep, 0.3f * shimmer).ToColor();
                b.AddQuad(new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), Vector3.UnitY, col);
            }
        return b.VertexCount == 0 ? null : b.ToMesh($"Water {cx},{cz}");
    }

    static Mesh? MergeFar(List<PropInstance> props, string name)
    {
        var b = new MeshMerger();
        foreach (var p in props)
        {
            var mesh = PropMeshes.GetFar(p.Kind);
            if (mesh == null || b.VertexCount + mesh.VertexCount > Mesh.MaxVertices) continue;
            var m = Matrix4x4.CreateScale(p.Scale) * Matrix4x4.CreateRotationY(p.Yaw * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(p.Position);
            b.Append(mesh, m, 0.9f + 0.2f * LowPoly.Hash01((int)(p.Position.X * 5), (int)(p.Position.Z * 3)));
        }
        return b.VertexCount == 0 ? null : b.ToMesh(name);
    }

    /// <summary>Share of the tufts kept in a chunk's far grass.</summary>
    public const float FarDetailShare = 0.35f;

    static Mesh? Merge(List<PropInstance> props, bool detail, string name)
    {
        var b = new MeshMerger();
        foreach (var p in props)
            if (p.IsDetail == detail && !Append(b, p)) break;
        return b.VertexCount == 0 ? null : b.ToMesh(name);
    }

    // A scattered pick, not every n-th, so the thinned ring shows no rows.
    static bool KeptFar(PropInstance p) => LowPoly.Hash01((int)(p.Position.X * 11), (int)(p.Position.Z * 17)) < FarDetailShare;

    /// <summary>A chunk's grass, the tufts the far ring keeps first: the thinned grass is its first part (<see cref="FarPart"/>).</summary>
    static Mesh? MergeGrass(List<PropInstance> props, string name)
    {
        var b = new MeshMerger();
        bool full = false;
        foreach (var p in props)
            if (p.IsDetail && KeptFar(p) && !Append(b, p)) { full = true; break; }
        if (!full)
            foreach (var p in props)
                if (p.IsDetail && !KeptFar(p) && !Append(b, p)) break;
        return b.VertexCount == 0 ? null : b.ToMesh(name);
    }

    /// <summary>How much of <see cref="MergeGrass"/>'s mesh the far ring keeps: its first vertices and triangles.</summary>
    static (int Vertices, int Triangles) FarPart(List<PropInstance> props)
    {
        int v = 0, t = 0;
        foreach (var p in props)
        {
            if (!p.IsDetail || !KeptFar(p)) continue;
            var mesh = PropMeshes.Get(p.Kind, Variant(p));
            if (v + mesh.VertexCount > Mesh.MaxVertices) break;
            v += mesh.VertexCount;
            t += mesh.TriangleCount;
        }
        return (v, t);
    }

    static int Variant(PropInstance p) => (int)(LowPoly.Hash01((int)p.Position.X * 7, (int)p.Position.Z * 13) * PropMeshes.Variants);

    /// <summary>One placed prop into the merged mesh; false when it would pass the 16-bit limit.</summary>
    static bool Append(MeshMerger b, PropInstance p)
    {
        var mesh = PropMeshes.Get(p.Kind, Variant(p));
        if (b.VertexCount + mesh.VertexCount > Mesh.MaxVertices) return false;
        var m = Matrix4x4.CreateScale(p.Scale) * Matrix4x4.CreateRotationY(p.Yaw * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(p.Position);
        float tint = 0.9f + 0.2f * LowPoly.Hash01((int)(p.Position.X * 5), (int)(p.Position.Z * 3));
        b.Append(mesh, m, tint);
        return true;
    }
}
