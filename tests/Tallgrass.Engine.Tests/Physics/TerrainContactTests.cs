using System.Numerics;
using Tallgrass.Engine.Physics;
using static Tallgrass.Engine.Tests.PhysicsFixture;

namespace Tallgrass.Engine.Tests;

public class TerrainContactTests
{
    /// <summary>
    /// A tumbling body (not upright, so no ground ray carries it) dropped on a grid rests on it by its own
    /// contacts: the safety net, which lets a body sink 0.15 m before it lifts it, never has to; on a vertex,
    /// across a cell's diagonal and on the seam between two chunks. A ball would roll off a slope, so it gets flat ground.
    /// </summary>
    [Theory]
    [InlineData("ball", 10.0f, 10.0f, 0f)]      // over a vertex
    [InlineData("ball", 32.0f, 10.5f, 0f)]      // on the seam
    [InlineData("box", 10.5f, 10.5f, 0.05f)]    // across the cell's diagonal
    [InlineData("box", 31.8f, 20.0f, 0.05f)]    // half on each chunk
    [InlineData("lying", 32.0f, 12.0f, 0.05f)]  // a capsule lying along the slope, over the seam
    [InlineData("swept", 20.5f, 20.5f, 0f)]     // a ball with the swept test on, thrown down fast (a dropped carcass has it)
    public void A_dropped_body_rests_on_the_grid_by_its_contacts(string shape, float x, float z, float slope)
    {
        // Ground over two chunks that meet at x = 32, rising along x.
        float Slope(float px, float pz) => 0.2f + slope * px;
        float tilt = MathF.Sqrt(1f + slope * slope);
        using var rt = new Runtime();
        var a = Terrain(33, 1f, Slope, default, "Chunk 0,0");
        var b = Terrain(33, 1f, (px, pz) => Slope(px + 32f, pz), new Vector3(32f, 0f, 0f), "Chunk 1,0");
        var o = new SceneObject("Dropped");
        o.Transform.Position = new Vector3(x, Slope(x, z) + 3f, z);
        float half;
        switch (shape)
        {
            case "ball": case "swept": o.AddComponent<SphereCollider>().Radius = half = 0.5f; break;
            case "box": o.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.6f, 1f); half = 0.3f; break;
            default:
                var cap = o.AddComponent<CapsuleCollider>();
                cap.Direction = 0; cap.Radius = half = 0.4f; cap.Height = 2f;
                break;
        }
        var rb = o.AddComponent<RigidBody>();
        if (shape == "swept")
        {
            rb.CollisionDetection = CollisionDetection.ContinuousDynamic;
            rb.Velocity = new Vector3(0f, -25f, 0f);
        }
        var log = o.AddComponent<ContactLog>();
        var physics = a.Scene.Service<PhysicsWorld>();

        float lowest = float.MaxValue;
        for (int i = 0; i < 200; i++)
        {
            rt.Steps(1);
            var p = o.Transform.Position;
            float above = p.Y - Slope(p.X, p.Z);
            if (i > 60) lowest = MathF.Min(lowest, above);
        }
        var end = o.Transform.Position;
        float rest = half * tilt;
        Assert.InRange(end.Y - Slope(end.X, end.Z), rest - 0.03f, rest + 0.03f);
        Assert.True(lowest > rest - 0.05f, $"sank to {lowest:F3} above the ground (rests at {rest:F3})");
        Assert.True(physics.TerrainContactCount > 0, "no contact with the terrain");
        // Heard as contacts with the chunk (or chunks) below, pushing up, still there at the end.
        var first = log.Events.First(e => e.C.Other is TerrainCollider);
        Assert.Equal("enter", first.Kind);
        Assert.True(first.C.Normal.Y > 0.9f, $"normal {first.C.Normal}");
        var last = log.Events[^1];
        Assert.Equal("stay", last.Kind);
        Assert.Contains(last.C.Other.Object.Name, new[] { a.Object.Name, b.Object.Name });
    }
}
