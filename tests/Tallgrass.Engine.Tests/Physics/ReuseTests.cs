using System.Numerics;
using System.Reflection;
using Tallgrass.Engine.Physics;
using Phys = Tallgrass.Engine.Physics.Physics;
using static Tallgrass.Engine.Tests.PhysicsFixture;

namespace Tallgrass.Engine.Tests;

/// <summary>A switched-off body or collider keeps its physics body and shape; switched on again it must act new.</summary>
public class ReuseTests
{
    static int JitterBodies(PhysicsWorld w) =>
        ((Jitter2.World)typeof(PhysicsWorld).GetField("world", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(w)!).RigidBodies.Count;

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    public void A_body_switched_on_again_takes_its_new_place_layer_and_trigger_flags(string how)
    {
        using var rt = new Runtime();
        Terrain(33, 1f, (_, _) => 0f);
        var ball = Ball(new Vector3(5f, 0.5f, 5f), 0.5f);
        var rb = ball.GetComponent<RigidBody>()!;
        var sensorObj = new SceneObject("Sensor", parent: ball.Transform);
        sensorObj.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var sensor = sensorObj.AddComponent<SphereCollider>();
        sensor.Radius = 0.5f;
        sensor.IsTrigger = true;
        rt.Steps(20);
        var world = Phys.World;
        int bodies = 0;

        void Switch(bool on)
        {
            if (how == "object") ball.SetActive(on);
            else { rb.Enabled = on; ball.GetComponent<SphereCollider>()!.Enabled = on; sensor.Enabled = on; }
        }

        for (int round = 0; round < 3; round++)
        {
            Switch(false);
            rt.Steps(2);
            var at = new Vector3(20f + round, 3f, 20f);
            ball.Transform.Position = at;
            ball.Layer = 6 + round;
            sensor.IsTrigger = round != 1;   // a solid sensor in the middle round
            Switch(true);

            Assert.Equal(at, rb.Position);
            var down = -Vector3.UnitY;
            // Seen at the new place on its new layer, and not where it was.
            Assert.True(Phys.Raycast(at + new Vector3(0f, 1f, 0f), down, 1.2f, LayerMask.Of(6 + round), out var hit));
            Assert.Same(ball, hit.Collider!.Object);
            Assert.False(Phys.Raycast(new Vector3(5f, 3f, 5f), down, 2.2f, LayerMask.Of(6 + round), out _));
            // The sensor is a trigger again, except when it was made solid while off.
            bool solidHit = Phys.Raycast(at + new Vector3(0f, 4f, 0f), down, 2f, LayerMask.All, out hit);
            Assert.Equal(round == 1, solidHit && hit.Collider == sensor);
            Assert.True(world.Raycast(at + new Vector3(0f, 4f, 0f), down, 2f, LayerMask.All, out hit, hitTriggers: true));
            Assert.Same(sensor, hit.Collider);
            // Dynamic again: it falls to the ground.
            rt.Steps(60);
            Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
            if (round == 0) bodies = JitterBodies(world);
        }
        // Nothing piles up in the physics world over the rounds (the first may park a body or two for later).
        Assert.Equal(bodies, JitterBodies(world));
    }

    [Fact]
    public void A_collider_changed_while_off_is_rebuilt_and_a_static_one_comes_back_where_its_node_is()
    {
        using var rt = new Runtime();
        var wall = new SceneObject("Wall");
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        rt.Steps(1);
        var world = Phys.World;
        int bodies = JitterBodies(world);

        wall.SetActive(false);
        box.Size = new Vector3(4f, 1f, 1f);
        wall.Transform.Position = new Vector3(10f, 0f, 0f);
        wall.SetActive(true);
        rt.Steps(1);

        Assert.True(Phys.Raycast(new Vector3(11.8f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.All, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(0.5f, hit.Point.Y, 3);
        Assert.False(Phys.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.All, out _));
        Assert.Equal(bodies, JitterBodies(world));
    }

    [Fact]
    public void A_reused_link_is_as_new_in_every_field()
    {
        using var rt = new Runtime();
        Terrain(33, 1f, (_, _) => 0f);
        var a = Capsule(new Vector3(5f, 0.05f, 5f));
        var rbA = a.GetComponent<RigidBody>()!;
        rbA.Interpolation = Interpolation.Interpolate;
        // Give the link a life's worth of state: moves, a jump, drawing between steps.
        for (int i = 0; i < 30; i++)
        {
            a.Transform.Position += new Vector3(0.05f, 0f, 0f);
            if (i == 10) rbA.Velocity = new Vector3(0f, 4f, 0f);
            rt.Frame(Time.FixedStep * 0.7f);
        }
        var used = rbA.link!;
        var capsule = a.GetComponent<CapsuleCollider>()!;
        var shape = capsule.shape;
        a.SetActive(false);
        a.Transform.Position = new Vector3(12f, 0.05f, 12f);
        rbA.Velocity = Vector3.Zero;
        a.SetActive(true);
        // Same body and the same shape (it sits off the body's origin), not new ones.
        Assert.Same(used, rbA.link);
        Assert.Same(shape, capsule.shape);

        var b = Capsule(new Vector3(12f, 0.05f, 12f));
        b.GetComponent<RigidBody>()!.Interpolation = Interpolation.Interpolate;
        var fresh = b.GetComponent<RigidBody>()!.link!;
        foreach (var f in typeof(BodyLink).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
        {
            if (f.FieldType.IsClass) continue;   // the ties to world, body, node and colliders
            Assert.True(Equals(f.GetValue(fresh), f.GetValue(used)), $"{f.Name}: {f.GetValue(used)} after reuse, {f.GetValue(fresh)} when new");
        }
    }
}
