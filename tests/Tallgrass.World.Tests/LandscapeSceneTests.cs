/*
 * Checks the built landscape as a scene: ground colliders, grass detail, walls, trigger zones and
 * spawn areas, each held against the WorldMap it was made from. Load registers and loads a scene,
 * sets the staging focus and runs frames until the colliders are on; tests that cast rays or read
 * colliders depend on that. The mesh test works on the chunks directly and loads a plain scene
 * only for its last check.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Rendering;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Tests;

public class LandscapeSceneTests
{
    /// <summary>
    /// The builder runs inside the scene's load callback, so the landscape is carried out through a
    /// captured variable. Staging needs a focus before the frames run. The loop stops at 400
    /// frames, so colliders that never come on fail a test instead of hanging it.
    /// </summary>
    static LandscapeObjects Load(Runtime rt)
    {
        LandscapeObjects world = null!;
        rt.Scenes.Register("t", s => world = LandscapeBuilder.Build(s));
        rt.Scenes.LoadNow("t");
        world.Staging.Focus = world.Map.StartPoints[1].Position;
        // Let the staged colliders all come on.
        for (int i = 0; i < 400 && world.Staging.Pending > 0; i++) rt.Frame(1 / 60f);
        rt.Frame(1 / 60f);
        return world;
    }

    [Fact]
    public void Ground_rays_land_on_the_drawn_surface_and_name_its_kind_of_ground()
    {
        using var rt = new Runtime();
        var world = Load(rt);
        var map = world.Map;
        Assert.Equal(0, world.Staging.Pending);
        // Points spread over the map, the last one 3 m beside the middle of the base.
        foreach (var (x, z) in new[] { (10f, 20f), (-250f, 240f), (250f, -200f), (300f, 300f), (-400f, -400f), (map.Base.Center.X + 3, map.Base.Center.Z) })
        {
            // From a height of 300 the ray reaches down to -700, and the mask lets it hit ground
            // layers only.
            Assert.True(Physics.Raycast(new Vector3(x, 300f, z), -Vector3.UnitY, 1000f, WorldLayers.GroundMask, out var hit), $"no ground under {x},{z}");
            Assert.Equal(map.HeightAt(x, z), hit.Point.Y, 1);
            Assert.True(WorldLayers.IsGround(hit.Object!.Layer));
            // The patch's layer is the kind covering most of it.
            var o = hit.Object.Transform.Position;
            // The patch's position and its size of 64 are what the map needs to work out the
            // prevailing kind again.
            Assert.Equal(map.DominantGround(o.X, o.Z, 64f), WorldLayers.KindOfLayer(hit.Object.Layer));
        }
    }

    [Fact]
    public void Grass_is_thinned_and_scenery_simplified_away_from_the_camera()
    {
        using var rt = new Runtime();
        var world = Load(rt);
        // The tag makes this the main camera. One frame has to pass after it is placed, so that
        // the near or far grass is chosen for its position.
        var cam = new SceneObject("Camera") { Tag = Camera.MainTag };
        cam.AddComponent<Camera>();
        var at = world.Map.StartPoints[1].Position;
        cam.Transform.Position = at + new Vector3(0f, 3f, 0f);
        rt.Frame(1 / 60f);
        int nearGrass = 0, farGrass = 0;
        foreach (var r in rt.ActiveScene.FindAll<MeshRenderer>(includeInactive: true))
        {
            if (r.Object.Layer != WorldLayers.Detail || r.Mesh == null) continue;
            var b = r.WorldBounds;
            // Distance along the ground from the camera to the patch's box, 0 when inside it. A
            // box from X 10 to 20 seen from X 4 gives dx 6; with a dz of 8 the distance is 10.
            float dx = MathF.Max(MathF.Max(b.Min.X - at.X, at.X - b.Max.X), 0f), dz = MathF.Max(MathF.Max(b.Min.Z - at.Z, at.Z - b.Max.Z), 0f);
            float d = MathF.Sqrt(dx * dx + dz * dz);
            bool far = r.Mesh.Name.StartsWith("Detail far", StringComparison.Ordinal);
            // Between 20 and 40 m nothing is asserted, so the change may come anywhere in that
            // band.
            if (d < 20f) { Assert.False(far, $"{r.Name} at {d:F0} m is thinned"); nearGrass++; }
            if (d > 40f) { Assert.True(far, $"{r.Name} at {d:F0} m is not thinned"); farGrass++; }
        }
        // Without patches on both sides the loop would have proved nothing.
        Assert.True(nearGrass > 0 && farGrass > 0, $"{nearGrass} near, {farGrass} far grass patches");
        var chunk = LandscapeBuilder.ChunksOf(world.Map).First(c => c.Detail != null && c.DetailFar != null);
        // The thinned mesh keeps between a fifth and a half of the triangles: 200 to 500 out of
        // 1000.
        Assert.InRange(chunk.DetailFar!.TriangleCount, chunk.Detail!.TriangleCount / 5, chunk.Detail.TriangleCount / 2);
    }

    // A window lets the landscape's arrays go once uploaded and makes them again for a new window: the
    // source must give back the very same mesh, or the second window would draw something else (or throw).
    [Fact]
    public void Chunk_meshes_are_made_again_the_same_from_their_source()
    {
        var chunks = LandscapeBuilder.ChunksOf(WorldMap.Shared);
        // A chunk with grass, props and water, so that all seven meshes below exist.
        var chunk = chunks.First(c => c.Detail != null && c.Props != null && c.Water != null);
        foreach (var m in new[] { chunk.Near, chunk.Far, chunk.Water, chunk.Props, chunk.PropsFar, chunk.Detail, chunk.DetailFar })
        {
            Assert.NotNull(m);
            // Copied before the release, because afterwards the mesh's own arrays are made anew.
            // Reading Positions and the rest then compares the remade data with these copies.
            // Colors may be null, and must then be null again.
            var (p, n, c, i) = (m!.Positions.ToArray(), m.Normals.ToArray(), m.Colors?.ToArray(), m.Indices.ToArray());
            Assert.True(m.ReleaseArrays(), $"{m.Name} has no source");
            Assert.Equal(p, m.Positions);
            Assert.Equal(n, m.Normals);
            Assert.Equal(c, m.Colors);
            Assert.Equal(i, m.Indices);
        }
        // Grass blades are single faces: drawn from both sides, their half-length normals mark them for the shader.
        Assert.Contains(chunk.Detail!.Normals, v => MathF.Abs(v.Length() - 0.5f) < 0.01f);
        using var rt = new Runtime();
        rt.Scenes.Register("t", s => LandscapeBuilder.Build(s));
        rt.Scenes.LoadNow("t");
        // Inactive renderers are included, so patches that are switched off have to be double
        // sided as well.
        Assert.All(rt.ActiveScene.FindAll<MeshRenderer>(includeInactive: true).Where(r => r.Object.Layer == WorldLayers.Detail), r => Assert.True(r.DoubleSided));
    }

    [Fact]
    public void The_world_is_walled_and_its_places_are_trigger_zones()
    {
        using var rt = new Runtime();
        var world = Load(rt);
        var map = world.Map;
        // Starts 2 m above the ground at X 400 and looks 200 m along X, far enough to meet the
        // wall, which must stand within 1 m of the edge of the playable area.
        var from = map.GroundPoint(400f, 0f) + new Vector3(0, 2, 0);
        Assert.True(Physics.Raycast(from, Vector3.UnitX, 200f, LayerMask.Of(WorldLayers.Bounds), out var wall));
        Assert.InRange(wall.Point.X, WorldMap.PlayableHalf - 1, WorldMap.PlayableHalf + 1);
        Assert.Equal(map.Waters.Count, world.Waters.Count);
        Assert.All(world.Waters, w => Assert.True(w.GetComponent<SphereCollider>()!.IsTrigger));
        // A den's collider may sit on a child object, unlike those of the waters and the yard.
        Assert.All(world.Dens, d => Assert.True(d.GetComponentInChildren<SphereCollider>()!.IsTrigger));
        Assert.True(world.BaseYard.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.Equal(WorldMap.LevelCount, world.StartPoints.Count);
        Assert.NotNull(RenderSettings.Of(rt.ActiveScene).Sun);
    }

    [Fact]
    public void Spawn_areas_are_grouped_by_ground_layer_and_lie_over_that_ground()
    {
        using var rt = new Runtime();
        var world = Load(rt);
        var map = world.Map;
        int total = 0;
        foreach (var group in world.SpawnAreas.Transform.Children)
        {
            // The group's layer gives the kind of ground, and each area in it must lie over a
            // patch of that kind.
            var kind = WorldLayers.KindOfLayer(group.Object.Layer);
            foreach (var area in group.Children)
            {
                var b = area.Object.GetComponent<BoxCollider>()!.Bounds;
                Assert.True(map.InPlayableArea(b.Min.X, b.Min.Z) && map.InPlayableArea(b.Max.X, b.Max.Z));
                // The box starts 4 m in from its patch's corner, so 4 is taken off to ask about
                // the full 64 m patch.
                Assert.Equal(kind, map.DominantGround(b.Min.X - 4f, b.Min.Z - 4f, 64f));
                // The ground at the middle is inside the box's height range.
                float h = map.HeightAt(b.Center.X, b.Center.Z);
                // Ground below 0 counts as 0: at a height of -2 the box has to contain 0, not -2.
                Assert.InRange(MathF.Max(h, 0f), b.Min.Y, b.Max.Y);
                total++;
            }
        }
        Assert.True(total > 100);
        // The groups are found by the name of their kind, so renaming a GroundKind value has to
        // reach the group's name too. Swamp is only asked to have big game in the species table.
        foreach (var k in (GroundKind[])[GroundKind.Grassland, GroundKind.Savanna, GroundKind.Forest])
            Assert.NotEmpty(world.SpawnAreas.Transform.Find(k.ToString())!.Children);
        Assert.NotEmpty(Content.AnimalTable.BigGameByGround[(int)GroundKind.Swamp]);
    }
}
