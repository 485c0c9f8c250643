/*
 * Checks bodies whose nodes are moved directly by game code, bypassing forces, while physics still
 * has to keep them on the ground and out of solid things. Walker writes a new node position every
 * frame; the tests build a scene with PhysicsFixture, advance it with Steps (one frame per 0.02 s
 * physics step) and then compare node and body poses with worked-out distances. Most scenes first
 * run a few steps so that bodies settle before anything is measured. The cases cover crowds on
 * hills, obstacles, shoves, decks, slopes, jumps, teleports and ground made of several terrains.
 */
using System.Numerics;
using Tallgrass.Engine.Physics;
using Xunit.Abstractions;
using static Tallgrass.Engine.Tests.PhysicsFixture;

namespace Tallgrass.Engine.Tests;

/// <summary>Moves its node the way animal code does: a step forward every frame, turning back at the edges.</summary>
internal sealed class Walker : Component
{
    public float Speed = 4f;
    /// <summary>
    /// One pair of limits serves both X and Z, so the walking area is a square.
    /// </summary>
    public float Min = 10f, Max = 245f;

    protected override void OnUpdate()
    {
        var t = Transform;
        var p = t.Position;
        // Turns only while outside and still heading outwards. Testing the position alone would
        // turn the walker again on its way back in, and it would jitter at the edge. The extra 17
        // degrees keep it from retracing its path; if the new heading still points out, the next
        // frame turns it again.
        if ((p.X > Max && t.Forward.X > 0) || (p.X < Min && t.Forward.X < 0) || (p.Z > Max && t.Forward.Z > 0) || (p.Z < Min && t.Forward.Z < 0))
            t.Rotate(Vector3.UnitY, 180f + 17f, worldSpace: true);
        t.Position += t.Forward * Speed * Time.DeltaTime;
    }
}

public class DirectMoveTests(ITestOutputHelper output)
{
    [Fact]
    public void Two_hundred_walkers_stay_on_hilly_ground_for_a_minute()
    {
        using var rt = new Runtime();
        var terrain = Terrain(256, 1f, Hills);
        var walkers = new List<SceneObject>();
        // Twenty columns by ten rows: the last walker, i = 199, starts at x = 219.5, z = 209, so
        // all start inside the Walker limits of 10 and 245.
        for (int i = 0; i < 200; i++)
        {
            float x = 20f + (i % 20) * 10.5f, z = 20f + (i / 20) * 21f;
            var w = Capsule(new Vector3(x, terrain.SampleHeight(x, z) + 0.05f, z));
            w.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f);
            w.AddComponent<Walker>().Speed = 3f + (i % 5);
            walkers.Add(w);
        }
        float low = float.MaxValue, high = float.MinValue, lowest = float.MaxValue;
        double travelled = 0;
        int crowded = 0;
        for (int s = 0; s < 3000; s += 10)
        {
            var before = walkers.Select(w => w.Transform.Position).ToArray();
            rt.Steps(10);
            // Skips the batches s = 0 to 40, which is 50 steps or one second, and leaves about 59
            // s of measured walking.
            if (s < 50) continue; // settling
            var now = walkers.Select(w => w.Transform.Position).ToArray();
            for (int i = 0; i < walkers.Count; i++)
            {
                var p = now[i];
                // Horizontal distance between samples 0.2 s apart. A turn between two samples is
                // cut short, so the sum can fall a little below speed times time.
                travelled += Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(before[i].X, before[i].Z));
                // Taken before the crowding check, so it covers walkers in a crowd as well, unlike
                // low and high below.
                lowest = MathF.Min(lowest, p.Y - terrain.SampleHeight(p.X, p.Z));
                // Two animals shoving each other may ride up on one another: judge the ground only when alone.
                bool alone = true;
                // Stops at the first neighbour found. Two capsules of radius 0.4 touch at 0.8, so
                // 1.2 leaves 0.4 m of clear space before a walker counts as alone.
                for (int j = 0; j < now.Length && alone; j++)
                    if (j != i && Vector3.DistanceSquared(now[j], p) < 1.2f * 1.2f) alone = false;
                if (!alone) { crowded++; continue; }
                float gap = p.Y - terrain.SampleHeight(p.X, p.Z);
                low = MathF.Min(low, gap);
                high = MathF.Max(high, gap);
            }
        }
        // Both counts are read once after the last step, so they describe that moment and not the
        // whole minute.
        var physics = terrain.Scene.Service<PhysicsWorld>();
        output.WriteLine($"gap {low:F3} .. {high:F3}, mean distance {travelled / walkers.Count:F1} m, {crowded} crowded samples; " +
            $"held {physics.HeldCount}, terrain contacts {physics.TerrainContactCount}");
        // Carried by their rays, the walkers leave the terrain out of the contact solver.
        Assert.True(physics.HeldCount >= 180, $"only {physics.HeldCount} of 200 held by their ground rays");
        Assert.True(physics.TerrainContactCount <= 20, $"{physics.TerrainContactCount} terrain contacts");
        // The upper limit matters too: walkers floating 0.05 above the ground for the whole run
        // would give low = 0.05 and fail.
        Assert.InRange(low, -0.1f, 0f);
        Assert.True(lowest > -0.15f, $"a crowded walker sank to {lowest}");
        Assert.InRange(high, 0f, 0.15f);
        // Speeds 3..7 m/s for ~59 s: they really walked.
        Assert.InRange(travelled / walkers.Count, 220.0, 300.0);
    }

    [Fact]
    public void Walker_stops_at_a_solid_prop_and_at_another_animal()
    {
        using var rt = new Runtime();
        Terrain(64, 1f, (_, _) => 0f);
        var wall = new SceneObject("Rock");
        wall.Transform.Position = new Vector3(20f, 1f, 10f);
        // The near face lies at x = 20 - 0.5 = 19.5, so a capsule of radius 0.4 should come to a
        // stop with its centre near 19.1.
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 6f);
        var w = Capsule(new Vector3(10f, 0.02f, 10f));
        w.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // facing +X
        w.AddComponent<Walker>().Speed = 6f;
        var other = Capsule(new Vector3(10f, 0.02f, 20f), name: "Deer");
        other.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        other.AddComponent<Walker>().Speed = 6f;
        var standing = Capsule(new Vector3(20f, 0.02f, 20f), name: "Cow");
        standing.GetComponent<RigidBody>()!.Mass = 50f;
        // Three seconds at 6 m/s would cover 18 m unhindered, well past both obstacles, which
        // stand 10 m away.
        rt.Steps(150);
        // Pressed into the rock at most a step's worth.
        Assert.InRange(w.Transform.Position.X, 19.5f - 0.4f - 0.05f, 19.5f - 0.4f + 0.15f);
        Assert.InRange(w.Transform.Position.Y, -0.05f, 0.1f);
        // Measured from where the cow is now, since it may have been pushed along. Touching
        // capsules are 0.8 apart, so 0.6 allows 0.2 of overlap.
        Assert.True(other.Transform.Position.X < standing.Transform.Position.X - 0.6f);
    }

    [Fact]
    public void A_shoved_walker_standing_on_the_terrain_slides_to_a_stop()
    {
        using var rt = new Runtime();
        Terrain(64, 1f, (_, _) => 0f);
        var w = Capsule(new Vector3(20f, 0.02f, 20f));
        rt.Steps(20);
        var rb = w.GetComponent<RigidBody>()!;
        // No Walker is attached here, so nothing renews the speed and only friction can bring it
        // down.
        rb.Velocity = new Vector3(3f, 0f, 0f);
        rt.Steps(100);
        var p = w.Transform.Position;
        // Held on its ground ray it touches no terrain, yet it rubs the ground as it would lying on it.
        Assert.True(rb.Velocity.Length() < 0.05f, $"still sliding at {rb.Velocity}");
        // The lower limit proves that the shove moved it at all. Without friction, 3 m/s over 2 s
        // would carry it 6 m.
        Assert.InRange(p.X - 20f, 0.2f, 3f);
        Assert.InRange(p.Y, -0.05f, 0.1f);

        // A drift too small to square must stop it, not break it (a broken speed throws in the contact test with the rock).
        var rock = new SceneObject("Rock");
        // Half the rock (0.5) plus the capsule radius (0.4) puts the rock's face right against the
        // capsule's side, so the next steps run a contact test between them.
        rock.Transform.Position = p + new Vector3(0f, 0.5f, 0.4f + 0.5f);
        rock.AddComponent<BoxCollider>().Size = Vector3.One;
        rt.Steps(1);
        // The walker has come to rest by now, and a sleeping body would not take the tiny speed
        // through the solver.
        rb.WakeUp();
        // Written straight to the Jitter body. 1e-23 squared is 1e-46, below the smallest float
        // (about 1.4e-45), so it rounds to zero: the length comes out as 0 although the components
        // are not, and dividing by it would give infinities.
        rb.link!.Body.Velocity = new Jitter2.LinearMath.JVector(1e-23f, 0f, -1e-23f);
        rt.Steps(3);
        Assert.True(JitterConvert.IsFinite(rb.Velocity) && JitterConvert.IsFinite(w.Transform.Position), $"{rb.Velocity} at {w.Transform.Position}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walker_keeps_its_pace_on_a_static_deck_even_one_moved_there_in_play(bool moved)
    {
        // The ground under a walker is found by a ray; a missed deck shows as ground friction eating the pace.
        using var rt = new Runtime();
        Terrain(64, 1f, (_, _) => 0f);
        var deck = new SceneObject("Deck");
        // The moved deck starts far outside the terrain, which spans 0 to 63, so the ray can only
        // find it if the later move reached the physics side.
        deck.Transform.Position = moved ? new Vector3(200f, 0.5f, 200f) : new Vector3(30f, 0.5f, 10f);
        var box = deck.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 1f, 4f);
        box.Friction = 1f;
        // Lets physics take in the deck at its first place, so that the next line is a real move
        // and not part of the setup.
        rt.Steps(2);
        if (moved) deck.Transform.Position = new Vector3(30f, 0.5f, 10f);
        rt.Steps(2);
        // The deck's top is at y = 1 and it spans x = 10 to 50, so the walker starts just above it
        // and stays on it for the whole test.
        var w = Capsule(new Vector3(12f, 1.02f, 10f));
        w.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // along the deck
        var walker = w.AddComponent<Walker>();
        walker.Speed = 4f;
        walker.Max = 1000f;
        rt.Steps(25);
        float x0 = w.Transform.Position.X;
        rt.Steps(100);                                    // two seconds
        // Two seconds at 4 m/s make 8 m, with 0.2 m to spare either way.
        Assert.InRange(w.Transform.Position.X - x0, 7.8f, 8.2f);
        Assert.InRange(w.Transform.Position.Y, 0.95f, 1.1f);
    }

    [Fact]
    public void Stopping_the_moves_stops_the_body_and_a_jump_while_walking_still_lands()
    {
        using var rt = new Runtime();
        Terrain(64, 1f, (x, _) => 0.2f * x);
        var w = Capsule(new Vector3(10f, 2.02f, 10f));
        w.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var walker = w.AddComponent<Walker>();
        rt.Steps(50);
        walker.Enabled = false;
        // Gives the body a tenth of a second to stop before its place is noted; the 2 s after that
        // must hardly move it.
        rt.Steps(5);
        var stop = w.Transform.Position;
        rt.Steps(100);
        // Stands on the 0.2 slope without sliding.
        Assert.InRange(Vector3.Distance(stop, w.Transform.Position), 0f, 0.05f);

        walker.Enabled = true;
        var rb = w.GetComponent<RigidBody>()!;
        rb.Velocity = new Vector3(0f, 5f, 0f);
        float peak = 0f;
        for (int i = 0; i < 120; i++)
        {
            rt.Steps(1);
            var p = w.Transform.Position;
            // Height above the slope, not above zero. The ground rises 0.8 m/s under a walker
            // doing 4 m/s, so a 5 m/s jump gains on it at 4.2 m/s and peaks near 4.2² / 19.62 =
            // 0.9.
            peak = MathF.Max(peak, p.Y - 0.2f * p.X);
        }
        Assert.InRange(peak, 0.8f, 1.6f);
        var end = w.Transform.Position;
        Assert.InRange(end.Y - 0.2f * end.X, -0.05f, 0.1f);
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(0f)] // a slippery animal on ordinary ground still meets the ground's friction
    public void Explicit_move_and_teleport(float friction)
    {
        using var rt = new Runtime();
        Terrain(64, 1f, (_, _) => 0f);
        var w = Capsule(new Vector3(10f, 0.02f, 10f));
        w.GetComponent<CapsuleCollider>()!.Friction = friction;
        var rb = w.GetComponent<RigidBody>()!;
        rt.Steps(10);
        // Move takes a displacement for one step, so it is called again before each: 50 times 0.1
        // m leads from x = 10 to 15.
        for (int i = 0; i < 50; i++) { rb.Move(new Vector3(0.1f, 0f, 0f)); rt.Steps(1); }
        Assert.InRange(w.Transform.Position.X, 14.9f, 15.05f);
        rb.MovePosition(new Vector3(15f, 0f, 12f));
        rt.Steps(1);
        Assert.InRange(w.Transform.Position.Z, 11.9f, 12.05f);
        w.Transform.Position = new Vector3(40f, 3f, 40f); // a jump of the node is a teleport
        rt.Steps(1);
        // Reads the body, not the node just written, to show that the body followed the jump.
        Assert.InRange(rb.Position.X, 39.9f, 40.1f);
        // The 3 m fall takes about 0.8 s, so 2 s are enough to land and settle.
        rt.Steps(100);
        Assert.InRange(w.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Lying_capsule_walks_across_ground_made_of_chunks()
    {
        using var rt = new Runtime();
        // Four chunks sharing their border samples.
        var chunks = new List<TerrainCollider>();
        for (int cz = 0; cz < 2; cz++)
            for (int cx = 0; cx < 2; cx++)
            {
                // 33 samples at 1 m span 32 m, so the last column of one chunk lies on the first
                // of the next. The height function gets chunk-local coordinates; adding the origin
                // makes both chunks compute the same border heights.
                var origin = new Vector3(cx * 32f, 0f, cz * 32f);
                chunks.Add(Terrain(33, 1f, (x, z) => Hills(x + origin.X, z + origin.Z), origin, $"Chunk {cx},{cz}"));
            }
        float Ground(float x, float z) => Hills(x, z);
        var p = new SceneObject("Player") { Tag = "Player" };
        p.Transform.Position = new Vector3(5f, Ground(5f, 6f) + 0.3f, 6f);
        p.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f); // towards +X+Z, over the seams
        var rb = p.AddComponent<RigidBody>();
        rb.Mass = 60f;
        rb.FreezeRotation = true;
        var capsule = p.AddComponent<CapsuleCollider>();
        capsule.Direction = 2;
        capsule.Radius = 0.42f;
        capsule.Height = 1.9f;
        capsule.Center = new Vector3(0f, 0.45f, 0f);
        capsule.Friction = 0f;
        rt.Steps(25);
        var walker = p.AddComponent<Walker>();
        walker.Speed = 6f;
        // The limits keep it on the 64 m of ground. In 10 s at 45 degrees it gains about 42 m on
        // each axis and ends near 47, so it should not turn back.
        walker.Min = 3f; walker.Max = 60f;
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 500; i++)
        {
            rt.Steps(1);
            var q = p.Transform.Position;
            float gap = q.Y + 0.03f - Ground(q.X, q.Z); // the capsule's underside is 0.03 above the node
            low = MathF.Min(low, gap); high = MathF.Max(high, gap);
        }
        output.WriteLine($"at {p.Transform.Position} gap {low:F3}..{high:F3}");
        // 10 s at 6 m/s, a little less up the slopes: well past both seams.
        Assert.InRange(Vector2.Distance(new Vector2(p.Transform.Position.X, p.Transform.Position.Z), new Vector2(5f, 6f)), 40f, 61f);
        // Lying along its path, the capsule touches the hills ahead of and behind the point under its centre.
        Assert.InRange(low, -0.1f, 0.05f);
        Assert.InRange(high, 0f, 0.35f);
        _ = chunks;
    }
}
