/*
 * Checks what rays report against terrain, boxes, spheres and capsules in the physics world. Each
 * test builds its scene inside its own Runtime with the shared fixture helpers, casts straight
 * down and compares collider, point and distance with values known from the scene. Besides plain
 * hits it covers masks, triggers, unusable input, allocation and collider bounds. The last test
 * holds two ways of finding the ground against each other, before and after the scene changes.
 */
using System.Numerics;
using Tallgrass.Engine.Physics;
using static Tallgrass.Engine.Tests.PhysicsFixture;
using Phys = Tallgrass.Engine.Physics.Physics;

namespace Tallgrass.Engine.Tests;

public class RaycastTests
{
    [Theory]
    [InlineData(10.3f, 20.7f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(62.9f, 3.1f)]
    [InlineData(31.5f, 31.5f)]
    public void Ray_down_hits_the_terrain_at_its_height(float x, float z)
    {
        using var rt = new Runtime();
        // 64 samples 1 m apart span 63 m, so x = 62.9 falls in the last cell. The terrain is
        // lowered by 3, and SampleHeight has to include that to match the world-space hit.
        var terrain = Terrain(64, 1f, Hills, new Vector3(0f, -3f, 0f));
        Assert.True(Phys.Raycast(new Vector3(x, 100f, z), -Vector3.UnitY, 500f, LayerMask.All, out var hit));
        Assert.Same(terrain, hit.Collider);
        Assert.Equal(terrain.SampleHeight(x, z), hit.Point.Y, 2);
        Assert.Equal(100f - hit.Point.Y, hit.Distance, 2);
        // An upward part above 0.8 keeps the normal within about 37 degrees of vertical, so it
        // must point out of the ground.
        Assert.True(hit.Normal.Y > 0.8f);
    }

    /// <summary>
    /// The expected index is row * 3 + column. For (10, 190) the column is 0 and the row is 2,
    /// because 190 / 75 is a little over 2.5, which gives 6. At x = 150 chunks 1 and 2 meet, and 2
    /// is the higher.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 0)]     // first chunk
    [InlineData(100f, 10f, 1)]    // one over, across a grid cell boundary
    [InlineData(10f, 190f, 6)]    // two up
    [InlineData(187.5f, 187.5f, 8)] // middle of the far corner chunk
    [InlineData(150f, 10f, 2)]    // on the seam of two: the nearer (higher) one
    [InlineData(-10f, 10f, -1)]   // off every chunk
    public void Rays_down_over_ground_made_of_chunks_meet_the_chunk_below(float x, float z, int chunk)
    {
        // 3 x 3 flat chunks of 75 m, each at its own height.
        using var rt = new Runtime();
        var chunks = new List<TerrainCollider>();
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                int k = j * 3 + i;
                // 16 samples make 15 cells of 5 m, exactly the 75 m spacing, so neighbours share
                // an edge. The chunk's number is also its height, so the hit point confirms which
                // one was met.
                chunks.Add(Terrain(16, 5f, (_, _) => k, new Vector3(i * 75f, 0f, j * 75f), $"Chunk {k}"));
            }
        rt.Steps(1);
        bool hitSomething = Phys.Raycast(new Vector3(x, 50f, z), -Vector3.UnitY, 100f, LayerMask.All, out var hit);
        // Off the chunks there is no ground for the walker either, so the case ends here.
        if (chunk < 0) { Assert.False(hitSomething); return; }
        Assert.True(hitSomething);
        Assert.Same(chunks[chunk], hit.Collider);
        Assert.Equal(chunk, hit.Point.Y, 3);

        // A walker over that chunk stands on it.
        var w = Capsule(new Vector3(x, chunk + 0.5f, z));
        // The walker is dropped from half a metre up and has 60 steps to settle. In the seam case
        // it must stay on the higher chunk.
        w.AddComponent<Walker>().Speed = 2f;
        rt.Steps(60);
        Assert.InRange(w.Transform.Position.Y, chunk - 0.05f, chunk + 0.1f);
    }

    [Fact]
    public void Masks_decide_what_a_ray_sees()
    {
        using var rt = new Runtime();
        var terrain = Terrain(16, 1f, (_, _) => 0f);
        var roof = new SceneObject("Roof") { Layer = 8 };
        roof.Transform.Position = new Vector3(5f, 3f, 5f);
        var box = roof.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 1f, 4f);
        // The trigger lies between the ray's start at 10 and the roof, so a ray that counted
        // triggers would stop here first.
        var zone = TriggerSphere(new Vector3(5f, 6f, 5f), 1f);
        var from = new Vector3(5f, 10f, 5f);

        Assert.True(Phys.Raycast(from, -Vector3.UnitY, 100f, LayerMask.All, out var hit));
        Assert.Same(box, hit.Collider);
        // The box is centred at 3 and 1 high, so its top is at 3.5.
        Assert.Equal(3.5f, hit.Point.Y, 3);

        Assert.True(Phys.Raycast(from, -Vector3.UnitY, 100f, LayerMask.Of(0), out hit));
        Assert.Same(terrain, hit.Collider);

        Assert.True(Phys.Raycast(from, -Vector3.UnitY, 100f, LayerMask.Of(8), out hit));
        Assert.Same(box, hit.Collider);

        Assert.False(Phys.Raycast(from, -Vector3.UnitY, 100f, LayerMask.Of(3), out _));
        // The ray is 5 long and ends at y 5, short of the ground at 0.
        Assert.False(Phys.Raycast(from, -Vector3.UnitY, 5f, LayerMask.Of(0), out _));
        Assert.True(Phys.World.Raycast(from, -Vector3.UnitY, 100f, LayerMask.All, out hit, hitTriggers: true));
        Assert.Same(zone, hit.Collider);

        // Layers are read live.
        roof.Layer = 0;
        // No step runs after the layer change, so the ray has to read the layer at the moment it
        // is cast.
        Assert.True(Phys.Raycast(from, -Vector3.UnitY, 100f, LayerMask.Of(0), out hit));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void Bad_rays_miss_quietly()
    {
        using var rt = new Runtime();
        Terrain(8, 1f, (_, _) => 0f);
        // A zero direction, a NaN origin and a negative length each give false instead of an
        // exception.
        Assert.False(Phys.Raycast(new Vector3(2f, 5f, 2f), Vector3.Zero, 10f, LayerMask.All, out _));
        Assert.False(Phys.Raycast(new Vector3(float.NaN, 5f, 2f), -Vector3.UnitY, 10f, LayerMask.All, out _));
        Assert.False(Phys.Raycast(new Vector3(2f, 5f, 2f), -Vector3.UnitY, -1f, LayerMask.All, out _));
        // The direction is 7 long, yet the distance comes back as 5 metres, so it is measured in
        // world units and not in multiples of the vector.
        Assert.True(Phys.Raycast(new Vector3(2f, 5f, 2f), -Vector3.UnitY * 7f, out var hit));
        Assert.Equal(5f, hit.Distance, 3);
    }

    [Fact]
    public void Rays_allocate_nothing()
    {
        using var rt = new Runtime();
        Terrain(64, 1f, Hills);
        var w = Phys.World;
        int Rays()
        {
            int hits = 0;
            // x runs from 1 to 60 and z, by integer division, from 1 to 50. Both stay inside the
            // 63 m terrain, so all 1000 rays must hit.
            for (int i = 0; i < 1000; i++)
                if (w.Raycast(new Vector3(1f + (i % 60), 50f, 1f + (i / 20)), -Vector3.UnitY, 100f, LayerMask.All, out _)) hits++;
            return hits;
        }
        // Warmed up on the same rays: the runtime's own first-call and re-compilation bookkeeping is not the ray's.
        // A busy machine can put a tier-up in any one round, so the quietest of three rounds counts.
        Rays();
        long least = long.MaxValue;
        // Stops at the first round that allocates nothing.
        for (int round = 0; round < 3 && least > 0; round++)
        {
            // This counter covers the current thread only, so work on other threads does not
            // disturb the measurement.
            long before = GC.GetAllocatedBytesForCurrentThread();
            int hits = Rays();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(1000, hits);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void Bounds_are_world_boxes()
    {
        using var rt = new Runtime();
        var o = new SceneObject("Box");
        o.Transform.Position = new Vector3(10f, 0f, 0f);
        o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(1f, 0f, 0f);
        box.Size = new Vector3(2f, 2f, 2f);
        // Scale applies to centre and size: the centre moves 1 * 2 to x = 12 and the half width
        // becomes 2, giving 10 to 14.
        Assert.Equal(new Vector3(10f, -1f, -1f), box.Bounds.Min);
        Assert.Equal(new Vector3(14f, 1f, 1f), box.Bounds.Max);
        var p = new SceneObject("Pole");
        p.Transform.Position = new Vector3(0f, 5f, 0f);
        var cap = p.AddComponent<CapsuleCollider>();
        cap.Radius = 0.5f; cap.Height = 3f;
        // Height includes the round ends, so the pole reaches 1.5 either way from y = 5.
        Assert.Equal(new Vector3(-0.5f, 3.5f, -0.5f), cap.Bounds.Min);
        Assert.Equal(new Vector3(0.5f, 6.5f, 0.5f), cap.Bounds.Max);
    }

    [Fact]
    public void Walkers_ground_rays_meet_the_same_static_colliders_as_rays_through_the_tree()
    {
        // Turned boxes across cells of the ground index, a ball and a post; then one moved and one removed.
        using var rt = new Runtime();
        SceneObject Solid<T>(Vector3 at, float turnDeg, Action<T> shape) where T : Collider, new()
        {
            var o = new SceneObject("Rock");
            o.Transform.Position = at;
            // The axis leans away from vertical, so a turned box gets sloping faces and its hit
            // distance changes from ray to ray.
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.2f, 1f, 0.1f)), turnDeg * MathF.PI / 180f);
            shape(o.AddComponent<T>());
            return o;
        }
        var slab = Solid<BoxCollider>(new Vector3(8f, 0.2f, 8f), 30f, b => b.Size = new Vector3(6f, 0.4f, 3f));
        Solid<BoxCollider>(new Vector3(9f, 0.9f, 9.5f), 70f, b => b.Size = new Vector3(2f, 1f, 2f));
        var ball = Solid<SphereCollider>(new Vector3(20f, 0.5f, 4f), 0f, s => s.Radius = 1.3f);
        Solid<CapsuleCollider>(new Vector3(16f, 0f, 16f), 10f, c => { c.Radius = 0.6f; c.Height = 3f; });
        void Same()
        {
            // The step comes before the rays so that a move or removal made since the last call
            // has been taken in.
            rt.Steps(1);
            var world = Phys.World;
            int hits = 0;
            // The uneven spacings, 0.37 and 0.41, spread the rays over differing spots, and
            // starting at -1 takes in negative coordinates too.
            for (float x = -1f; x < 26f; x += 0.37f)
                for (float z = -1f; z < 26f; z += 0.41f)
                {
                    // Rays start at 2.5, above the ball's top at 0.5 + 1.3 = 1.8, and reach down
                    // to -0.5.
                    var o = new Vector3(x, 2.5f, z);
                    bool tree = Phys.Raycast(o, -Vector3.UnitY, 3f, LayerMask.All, out var th);
                    bool own = world.StaticGroundRay(o, 3f, out var c, out float d);
                    Assert.Equal(tree, own);
                    if (!tree) continue;
                    hits++;
                    Assert.Same(th.Collider, c);
                    // Compared without a tolerance: both routes must reach exactly the same
                    // distance, not just a close one.
                    Assert.Equal(th.Distance, d);
                }
            // About 4800 rays are cast, so these limits make sure that the comparison saw both
            // hits and misses.
            Assert.InRange(hits, 40, 4000);
        }
        Same();
        // The slab's new place is still inside the scanned square, so it has to be found there as
        // well as be gone from its old spot.
        slab.Transform.Position = new Vector3(22f, 0.2f, 20f);
        // Only the collider is destroyed; its object stays in the scene.
        Component.Destroy(ball.GetComponent<SphereCollider>()!);
        Same();
    }
}
