using Tallgrass.Engine.Physics;
using Tallgrass.World.Meshes;

namespace Tallgrass.World.Landscape;

/// <summary>What <see cref="LandscapeBuilder.Build"/> put into a scene, for the game's own wiring.</summary>
public sealed class LandscapeObjects
{
    public required WorldMap Map { get; init; }
    public required SceneObject Root { get; init; }
    /// <summary>Terrain chunks, each on the layer of its main kind of ground.</summary>
    public required IReadOnlyList<SceneObject> Chunks { get; init; }
    /// <summary>One object per drinkable water area (ponds and river pieces), positioned at its centre.</summary>
    public required IReadOnlyList<SceneObject> Waters { get; init; }
    public required SceneObject Base { get; init; }
    /// <summary>The yard inside the fence: centre and radius in <see cref="WorldMap.Base"/>.</summary>
    public required SceneObject BaseYard { get; init; }
    public required IReadOnlyList<SceneObject> Dens { get; init; }
    /// <summary>StartPoints[level]: an empty node with the start pose of that level.</summary>
    public required IReadOnlyList<SceneObject> StartPoints { get; init; }
    public required IReadOnlyList<SceneObject> Walls { get; init; }
    public required Light Sun { get; init; }
    /// <summary>Turns the far terrain and scenery colliders on over the first frames; set its Focus to the start point.</summary>
    public required StagedColliders Staging { get; init; }
    /// <summary>
    /// Spawn areas laid out for the spawner's locations: one child group per ground layer (on that layer), each
    /// child a box collider (switched off: it only marks a volume) over a stretch of that ground.
    /// </summary>
    public required SceneObject SpawnAreas { get; init; }
}

/// <summary>Builds the landscape's scene objects from the world map: terrain, water, scenery, base, dens, start points, walls, sun.</summary>
public static class LandscapeBuilder
{
    /// <summary>
    /// A cache of one entry, guarded by the gate: asking for another map replaces it, and going
    /// back to the first map builds its meshes again.
    /// </summary>
    static ChunkMeshes[]? cachedChunks;
    static WorldMap? cachedFor;
    static readonly object gate = new();

    /// <summary>The chunk meshes of a map, built once and shared by every scene that shows it.</summary>
    public static ChunkMeshes[] ChunksOf(WorldMap map)
    {
        // The build runs inside the lock, so a second caller waits and then gets the same array
        // instead of building its own. The array and its meshes are shared between scenes and must
        // not be changed by a caller.
        lock (gate)
        {
            if (cachedFor != map || cachedChunks == null)
            {
                cachedChunks = TerrainMeshes.BuildAll(map);
                cachedFor = map;
            }
            return cachedChunks;
        }
    }

    /// <summary>
    /// Starts making the shared world and its chunk meshes on worker threads, so that they are ready (or nearly)
    /// when the first scene asks for them: the window opens meanwhile. The same map and meshes either way.
    /// </summary>
    public static void WarmUp() => Task.Run(() => ChunksOf(WorldMap.Shared));

    /// <summary>How far each layer is drawn: scenery and grass give way to fog early.</summary>
    public static float[] CullDistances()
    {
        // One entry per scene layer, 0 to 31. The array is new on each call, which
        // DayNight.NightCullDistances relies on: it overwrites entries in the one it gets.
        var d = new float[32];
        d[WorldLayers.Props] = 300f;
        d[WorldLayers.Detail] = 75f;
        d[WorldLayers.Water] = 0f;
        return d;
    }

    public static LandscapeObjects Build(Scene scene, WorldMap? map = null)
    {
        map ??= WorldMap.Shared;
        var root = new SceneObject("World", scene);
        var chunks = ChunksOf(map);
        List<SceneObject> chunkObjects = [], waters = [], starts = [], walls = [];

        var terrain = new SceneObject("Terrain", scene, root.Transform);
        var lod = terrain.AddComponent<TerrainLod>();
        var staging = root.AddComponent<StagedColliders>();
        var water = new SceneObject("Water", scene, root.Transform) { Layer = WorldLayers.Water };
        var preload = RenderWorld.Of(scene).Preload;
        var scenery = new SceneObject("Scenery", scene, root.Transform);
        foreach (var c in chunks)
        {
            var go = new SceneObject($"Chunk {c.X},{c.Z}", scene, terrain.Transform) { Layer = WorldLayers.LayerOf(c.Ground) };
            go.Transform.Position = TerrainMeshes.OriginOf(c.X, c.Z);
            var ground = go.AddComponent<TerrainCollider>();
            ground.SetHeights(ChunkHeights(map, c.X, c.Z), TerrainMeshes.ChunkCells + 1, TerrainMeshes.ChunkCells + 1, WorldMap.Spacing);
            staging.Add(ground);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = c.Far;
            lod.Add(r, c);
            chunkObjects.Add(go);
            // The forms the level of detail swaps in: uploaded ahead like the rest, so a window holds only its copies.
            foreach (var m in (Mesh?[])[c.Near, c.Far, c.Props, c.PropsFar, c.Detail, c.DetailFar])
                if (m != null) preload.Add(m);
            if (c.Water != null)
            {
                var w = new SceneObject($"Water {c.X},{c.Z}", scene, water.Transform) { Layer = WorldLayers.Water };
                var wr = w.AddComponent<MeshRenderer>();
                wr.Mesh = c.Water;
                wr.Color = new Color(1f, 1f, 1f, 0.82f);
            }
            if (c.Props != null)
            {
                var p = new SceneObject($"Props {c.X},{c.Z}", scene, scenery.Transform) { Layer = WorldLayers.Props };
                var pr = p.AddComponent<MeshRenderer>();
                pr.Mesh = c.Props;
                pr.CutAway = true;
                lod.AddProps(pr, c);
            }
            if (c.Detail != null)
            {
                var p = new SceneObject($"Detail {c.X},{c.Z}", scene, scenery.Transform) { Layer = WorldLayers.Detail };
                var gr = p.AddComponent<MeshRenderer>();
                gr.Mesh = c.Detail;
                // Blades are single faces seen from both sides.
                gr.DoubleSided = true;
                lod.AddDetail(gr, c);
            }
        }

        var waterAreas = new SceneObject("Water areas", scene, root.Transform) { Layer = WorldLayers.Water };
        foreach (var a in map.Waters)
        {
            var w = new SceneObject(a.Name, scene, waterAreas.Transform) { Layer = WorldLayers.Water, Tag = "water" };
            w.Transform.Position = a.Center;
            // Reaches a little over the shore so an animal at the edge is inside.
            var trig = w.AddComponent<SphereCollider>();
            trig.Radius = a.Radius + (a.IsRiver ? 3f : 2.5f);
            trig.IsTrigger = true;
            waters.Add(w);
        }

        BuildSceneryColliders(scene, root, map, staging);
        var spawnAreas = BuildSpawnAreas(scene, root, map, chunks);
        var (baseObject, yard) = BuildBase(scene, root, map);
        var dens = BuildDens(scene, root, map);

        var startsRoot = new SceneObject("Start points", scene, root.Transform);
        foreach (var s in map.StartPoints)
        {
            var go = new SceneObject($"Start {s.Level}", scene, startsRoot.Transform);
            go.Transform.SetPositionAndRotation(s.Position + new Vector3(0, 0.1f, 0), s.Rotation);
            starts.Add(go);
        }

        var wallsRoot = new SceneObject("Walls", scene, root.Transform) { Layer = WorldLayers.Bounds };
        float e = WorldMap.PlayableHalf;
        (string, Vector3, Vector3)[] sides =
        [
            ("Wall north", new(0, 40, e + 1), new(2 * e + 4, 160, 2)),
            ("Wall south", new(0, 40, -e - 1), new(2 * e + 4, 160, 2)),
            ("Wall east", new(e + 1, 40, 0), new(2, 160, 2 * e + 4)),
            ("Wall west", new(-e - 1, 40, 0), new(2, 160, 2 * e + 4)),
        ];
        foreach (var (name, pos, size) in sides)
        {
            var w = new SceneObject(name, scene, wallsRoot.Transform) { Layer = WorldLayers.Bounds };
            w.Transform.Position = pos;
            w.AddComponent<BoxCollider>().Size = size;
            walls.Add(w);
        }

        var sun = new SceneObject("Sun", scene, root.Transform);
        sun.Transform.Rotation = MathX.Euler(48f, 135f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        var rs = RenderSettings.Of(scene);
        rs.Sun = light;
        DayNight.Apply(scene, light, night: false);
        return new LandscapeObjects
        {
            Map = map, Root = root, Chunks = chunkObjects, Waters = waters, Base = baseObject, BaseYard = yard, Dens = dens,
            StartPoints = starts, Walls = walls, Sun = light, Staging = staging, SpawnAreas = spawnAreas,
        };
    }

    /// <summary>The base (its fence, gate and props) and the yard inside it.</summary>
    static (SceneObject Base, SceneObject Yard) BuildBase(Scene scene, SceneObject root, WorldMap map)
    {
        var b = map.Base;
        var go = new SceneObject("Base", scene, root.Transform) { Layer = WorldLayers.Props };
        go.Transform.Position = b.Center;
        var yard = new SceneObject("Base yard", scene, go.Transform);
        yard.Transform.LocalPosition = Vector3.Zero;
        var yardTrigger = yard.AddComponent<SphereCollider>();
        yardTrigger.Radius = b.InnerRadius;
        yardTrigger.IsTrigger = true;

        var mb = new MeshBuilder();
        var wood = Palette.Wood.ToColor();
        var dark = Palette.WoodDark.ToColor();
        float r = b.Radius;
        int posts = 36;
        float gateHalf = 12f; // degrees either side of the gate
        var fence = new List<(Vector3 a, Vector3 c)>();
        for (int i = 0; i < posts; i++)
        {
            float yaw = 360f * i / posts;
            float d = MathF.Abs(MathX.DeltaAngle(yaw, b.GateYaw));
            bool gatePost = d < gateHalf + 360f / posts && d >= gateHalf;
            if (d < gateHalf) continue;
            var p = Ring(b.Center, r, yaw);
            float y = map.HeightAt(p.X, p.Z) - b.Center.Y;
            var local = new Vector3(p.X - b.Center.X, y - 0.3f, p.Z - b.Center.Z);
            float tall = gatePost ? 3.2f : 1.9f;
            LowPoly.Prism(mb, local, 0.16f, 0.13f, tall + 0.3f, 5, gatePost ? dark : wood, phase: i);
            if (gatePost) LowPoly.Prism(mb, local + new Vector3(0, tall + 0.3f, 0), 0.22f, 0f, 0.5f, 5, dark);
            float nextYaw = 360f * (i + 1) / posts;
            if (MathF.Abs(MathX.DeltaAngle(nextYaw, b.GateYaw)) < gateHalf) continue;
            var q = Ring(b.Center, r, nextYaw);
            var lq = new Vector3(q.X - b.Center.X, map.HeightAt(q.X, q.Z) - b.Center.Y - 0.3f, q.Z - b.Center.Z);
            fence.Add((local, lq));
            foreach (float rail in (float[])[0.85f, 1.55f])
                Beam(mb, local + new Vector3(0, rail, 0), lq + new Vector3(0, rail, 0), 0.09f, wood);
        }
        // A shelter at the back of the yard and a trough by it.
        var back = ShelterOffset(b);
        for (int i = 0; i < 4; i++)
        {
            var corner = back + new Vector3(i % 2 == 0 ? -3f : 3f, 0, i < 2 ? -2f : 2f);
            LowPoly.Prism(mb, corner, 0.18f, 0.15f, i < 2 ? 2.6f : 3.4f, 5, dark);
        }
        var straw = Palette.Straw.ToColor();
        mb.AddQuad(back + new Vector3(-3.6f, 2.6f, -2.6f), back + new Vector3(-3.6f, 3.5f, 2.6f), back + new Vector3(3.6f, 3.5f, 2.6f), back + new Vector3(3.6f, 2.6f, -2.6f), Vector3.UnitY, straw);
        mb.AddQuad(back + new Vector3(-3.6f, 2.6f, -2.6f), back + new Vector3(3.6f, 2.6f, -2.6f), back + new Vector3(3.6f, 3.5f, 2.6f), back + new Vector3(-3.6f, 3.5f, 2.6f), -Vector3.UnitY, LowPoly.Shade(straw, 0.7f));
        LowPoly.Blob(mb, back + new Vector3(0, 0.1f, 0.5f), new(2.2f, 0.35f, 1.4f), straw, 5, 0.15f, -0.3f);
        var trough = back + new Vector3(5.5f, 0, -1f);
        LowPoly.TaperedBox(mb, trough, new(0.9f, 2.4f), new(1.1f, 2.6f), 0.6f, dark);
        mb.AddQuad(trough + new Vector3(-0.45f, 0.55f, -1.2f), trough + new Vector3(-0.45f, 0.55f, 1.2f), trough + new Vector3(0.45f, 0.55f, 1.2f), trough + new Vector3(0.45f, 0.55f, -1.2f), Vector3.UnitY, Palette.Water.ToColor());
        // A banner pole, seen from far off so the way home is easy to find.
        var pole = Ring(Vector3.Zero, r * 0.3f, b.GateYaw + 140f);
        LowPoly.Prism(mb, pole, 0.14f, 0.1f, 9f, 5, dark);
        LowPoly.Card(mb, pole + new Vector3(0, 8.8f, 0), pole + new Vector3(0, 7.2f, 0), pole + new Vector3(2.6f, 7.5f, 0.2f), pole + new Vector3(2.6f, 8.6f, 0.2f), Rgb.Hex(0xD8482E).ToColor());
        var vis = new SceneObject("Fence", scene, go.Transform) { Layer = WorldLayers.Props };
        var visR = vis.AddComponent<MeshRenderer>();
        visR.Mesh = mb.ToMesh("Base");
        visR.CutAway = true; // the shelter's roof is seen through, like the crowns

        var segs = new SceneObject("Fence segments", scene, go.Transform) { Layer = WorldLayers.Props };
        int k = 0;
        foreach (var (a, c) in fence)
        {
            var s = new SceneObject($"Fence {k++}", scene, segs.Transform) { Layer = WorldLayers.Props };
            var mid = (a + c) / 2f + new Vector3(0, 1.0f, 0);
            s.Transform.LocalPosition = mid;
            s.Transform.LocalRotation = MathX.LookRotation(MathX.Flat(c - a));
            s.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 2.4f, Vector3.Distance(a, c));
        }
        return (go, yard);
    }

    static List<SceneObject> BuildDens(Scene scene, SceneObject root, WorldMap map)
    {
        var list = new List<SceneObject>();
        var dens = new SceneObject("Dens", scene, root.Transform);
        foreach (var d in map.Dens)
        {
            var go = new SceneObject(d.Name, scene, dens.Transform) { Layer = WorldLayers.Props };
            go.Transform.SetPositionAndRotation(d.Center, Quaternion.CreateFromAxisAngle(Vector3.UnitY, d.Yaw * MathX.Deg2Rad));
            var mb = new MeshBuilder();
            // A horseshoe of boulders around a bed of straw, open towards its facing.
            for (int i = 0; i < 7; i++)
            {
                float a = 60f + 240f * i / 6f;
                var p = Ring(Vector3.Zero, d.Radius * 0.85f, a);
                float size = 1.1f + 0.5f * LowPoly.Hash01(i, d.Name.Length);
                LowPoly.Blob(mb, p + new Vector3(0, size * 0.6f, 0), new(size * 1.3f, size * 1.1f, size * 1.1f), LowPoly.Shade(Palette.Rock.ToColor(), 0.9f + 0.15f * LowPoly.Hash01(i, 3)), i * 13 + d.Name.Length, 0.25f, -0.5f);
            }
            // A back wall of two big boulders, and the roof slab resting on them and on the horseshoe's ends,
            // thick and lumpy like split rock, so the den reads as a cave mouth rather than a floating lid.
            for (int i = 0; i < 2; i++)
            {
                var p = new Vector3((i == 0 ? -1f : 1f) * d.Radius * 0.3f, 1.1f, -d.Radius * 0.72f);
                LowPoly.Blob(mb, p, new(1.6f, 1.4f, 1.3f), LowPoly.Shade(Palette.Rock.ToColor(), 0.85f + 0.1f * i), 90 + i + d.Name.Length, 0.22f, -0.6f);
            }
            LowPoly.Blob(mb, new Vector3(0, 2.55f, -d.Radius * 0.38f), new(d.Radius * 0.9f, 0.75f, d.Radius * 0.62f), Palette.RockDark.ToColor(), 77, 0.3f, -0.45f);
            LowPoly.Blob(mb, new Vector3(0, 0.05f, -0.5f), new(2.0f, 0.28f, 1.6f), Palette.Straw.ToColor(), 5, 0.15f, -0.2f);
            go.AddComponent<MeshRenderer>().Mesh = mb.ToMesh(d.Name);
            var bed = new SceneObject("Sleep place", scene, go.Transform);
            var zone = bed.AddComponent<SphereCollider>();
            zone.Radius = d.Radius;
            zone.IsTrigger = true;
            list.Add(go);
        }
        return list;
    }

    static SceneObject BuildSpawnAreas(Scene scene, SceneObject root, WorldMap map, ChunkMeshes[] chunks)
    {
        var areas = new SceneObject("Spawn areas", scene, root.Transform);
        var groups = new Dictionary<GroundKind, SceneObject>();
        // A group is made for each kind, even one no chunk uses, so the lookup by c.Ground below
        // finds its parent.
        foreach (var k in WorldLayers.AllKinds)
            groups[k] = new SceneObject(k.ToString(), scene, areas.Transform) { Layer = WorldLayers.LayerOf(k) };
        foreach (var c in chunks)
        {
            var o = TerrainMeshes.OriginOf(c.X, c.Z);
            const float inset = 4f;
            float x0 = o.X + inset, z0 = o.Z + inset, x1 = o.X + TerrainMeshes.ChunkSize - inset, z1 = o.Z + TerrainMeshes.ChunkSize - inset;
            // The area is drawn in by 4 from the chunk's edges, and two opposite corners are
            // tested; a chunk that fails at either one gets no area.
            if (!map.InPlayableArea(x0, z0) || !map.InPlayableArea(x1, z1)) continue;
            var b = c.Near.Bounds;
            var go = new SceneObject($"Area {c.X},{c.Z}", scene, groups[c.Ground].Transform) { Layer = WorldLayers.LayerOf(c.Ground) };
            // The floor is the lowest ground or the water level, whichever is higher, and the box
            // gets 1 extra on top. Ground from 2 to 10 above the water gives centre 6.5 and height
            // 9, so the box spans 2 to 11. On flat ground the height is still 2.
            go.Transform.Position = new Vector3((x0 + x1) / 2f, (MathF.Max(b.Min.Y, WorldMap.WaterLevel) + b.Max.Y) / 2f + 0.5f, (z0 + z1) / 2f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(x1 - x0, MathF.Max(1f, b.Max.Y - MathF.Max(b.Min.Y, WorldMap.WaterLevel)) + 1f, z1 - z0);
            box.IsTrigger = true;
            box.Enabled = false;
        }
        return areas;
    }

    static float[] ChunkHeights(WorldMap map, int cx, int cz)
    {
        // Copies the chunk's square out of the map's row-by-row height grid, one row at a time.
        // The last row and column are also the first of the next chunk: with 4 cells, chunk 0
        // takes samples 0 to 4 and chunk 1 takes 4 to 8. Neighbouring colliders therefore meet
        // without a step.
        int n = TerrainMeshes.ChunkCells + 1;
        var h = new float[n * n];
        for (int j = 0; j < n; j++)
            Array.Copy(map.Heights, (cz * TerrainMeshes.ChunkCells + j) * WorldMap.Samples + cx * TerrainMeshes.ChunkCells, h, j * n, n);
        return h;
    }

    /// <summary>Trunks and boulders are solid; bushes and grass are walked through.</summary>
    static void BuildSceneryColliders(Scene scene, SceneObject root, WorldMap map, StagedColliders staging)
    {
        var group = new SceneObject("Scenery colliders", scene, root.Transform) { Layer = WorldLayers.Props };
        foreach (var p in map.Props)
        {
            // A radius of zero marks a prop that can be walked through. Props outside the playable
            // area are skipped as well, since the walls stop anything from reaching them.
            if (p.Radius <= 0f || !map.InPlayableArea(p.Position.X, p.Position.Z)) continue;
            var go = new SceneObject(p.Kind.ToString(), scene, group.Transform) { Layer = WorldLayers.Props };
            go.Transform.Position = p.Position;
            if (p.Kind is PropKind.Rock or PropKind.Boulder)
            {
                var sc = go.AddComponent<SphereCollider>();
                sc.Radius = p.Radius;
                // Raised by 0.4 of the radius, so the rock is partly buried: radius 2 reaches 2.8
                // above its position and 1.2 below.
                sc.Center = new Vector3(0, p.Radius * 0.4f, 0);
                staging.Add(sc);
            }
            else
            {
                var cc = go.AddComponent<CapsuleCollider>();
                cc.Radius = p.Radius;
                cc.Height = 4f;
                cc.Center = new Vector3(0, 2f, 0);
                staging.Add(cc);
            }
        }
    }

    /// <summary>Where the yard's shelter stands, from the base's centre.</summary>
    public static Vector3 ShelterOffset(BaseArea b) => Ring(Vector3.Zero, b.Radius * 0.55f, b.GateYaw + 180f);

    /// <summary>
    /// The point at distance r from c, with yaw in degrees: 0 is +Z and 90 is +X. The height stays
    /// that of c, so callers that need the ground look it up themselves.
    /// </summary>
    static Vector3 Ring(Vector3 c, float r, float yaw) =>
        c + new Vector3(MathF.Sin(yaw * MathX.Deg2Rad) * r, 0, MathF.Cos(yaw * MathX.Deg2Rad) * r);

    /// <summary>A square beam between two points.</summary>
    public static void Beam(MeshBuilder mb, Vector3 a, Vector3 c, float thick, Color color)
    {
        var dir = c - a;
        float len = dir.Length();
        // Two points this close give no usable direction; dividing by the length would put invalid
        // numbers into the mesh.
        if (len < 1e-4f) return;
        var f = dir / len;
        // The side vector is level because it is perpendicular to world up, so a rail on a slope
        // does not roll. Both vectors are measured from the beam's axis, which makes thick half
        // the width: 0.09 gives a beam 0.18 across.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f)) * thick;
        var up = Vector3.Normalize(Vector3.Cross(f, side)) * thick;
        // Picks a corner: s and u are -1 or 1 for side and height, e is 0 for the end at a and 1
        // for the end at c.
        Vector3 P(int s, int u, int e) => (e == 0 ? a : c) + side * s + up * u;
        // Only the four long faces are made. The ends stay open, which does not show on the fence
        // because its rails end inside the posts.
        mb.AddQuad(P(-1, 1, 0), P(-1, 1, 1), P(1, 1, 1), P(1, 1, 0), up, color);
        mb.AddQuad(P(-1, -1, 0), P(1, -1, 0), P(1, -1, 1), P(-1, -1, 1), -up, color);
        mb.AddQuad(P(1, -1, 0), P(1, 1, 0), P(1, 1, 1), P(1, -1, 1), side, color);
        mb.AddQuad(P(-1, -1, 0), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, 0), -side, color);
    }
}
