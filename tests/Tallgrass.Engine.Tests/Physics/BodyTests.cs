/*
 * Checks rigid bodies and colliders by running the real simulation and measuring where things end
 * up. Each test creates a Runtime first, builds its scene with PhysicsFixture helpers or by hand,
 * then calls Steps and compares positions with simple mechanics. One step is 0.02 s, so 50 steps
 * make a second, and the tolerances leave room for contact and integration error. Several tests
 * change the scene from outside between steps, to check that the simulation notices.
 */
using System.Numerics;
using Tallgrass.Engine.Physics;
using static Tallgrass.Engine.Tests.PhysicsFixture;

namespace Tallgrass.Engine.Tests;

public class BodyTests
{
    [Fact]
    public void Ball_falls_and_rests_on_the_terrain()
    {
        using var rt = new Runtime();
        var terrain = Terrain(33, 1f, (x, z) => 0.1f * x);
        var ball = Ball(new Vector3(10f, 8f, 10f), 0.5f);
        // Without rotation the ball cannot roll down the slope. Sliding does no harm, as the
        // ground is sampled below wherever it ends up.
        ball.GetComponent<RigidBody>()!.FreezeRotation = true;
        rt.Steps(150);
        float ground = terrain.SampleHeight(ball.Transform.Position.X, ball.Transform.Position.Z);
        // On a 0.1 slope the centre rests r / cos above the surface.
        float expect = 0.5f * MathF.Sqrt(1f + 0.01f);
        Assert.InRange(ball.Transform.Position.Y - ground, expect - 0.03f, expect + 0.03f);
    }

    [Fact]
    public void Box_rests_on_a_static_box()
    {
        using var rt = new Runtime();
        var floor = new SceneObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0f, 4f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<RigidBody>().Mass = 5f;
        rt.Steps(150);
        // The floor is centred on the origin, so its top is at 0.5; half the crate's height of 1
        // puts its centre at 1.
        Assert.InRange(crate.Transform.Position.Y, 0.98f, 1.02f);
        Assert.InRange(MathF.Abs(crate.Transform.Position.X), 0f, 0.05f);
    }

    [Fact]
    public void Jump_velocity_lifts_the_body_and_gravity_brings_it_back()
    {
        using var rt = new Runtime();
        Terrain(33, 1f, (_, _) => 0f);
        var walker = Capsule(new Vector3(16f, 0.05f, 16f));
        var rb = walker.GetComponent<RigidBody>()!;
        // Lets the capsule settle, so that the jump is measured from its true resting height and
        // not from where it was placed.
        rt.Steps(50);
        float rest = walker.Transform.Position.Y;
        rb.Velocity = new Vector3(0f, 6f, 0f);
        float peak = rest;
        // The top lies somewhere between two samples of a loop, so each step is looked at. The
        // flight lasts about 2 * 6 / 9.81 = 1.2 s, and the 100 steps cover 2 s, which leaves time
        // to land.
        for (int i = 0; i < 100; i++) { rt.Steps(1); peak = MathF.Max(peak, walker.Transform.Position.Y); }
        // v² / 2g = 1.83 m
        Assert.InRange(peak - rest, 1.6f, 2.0f);
        Assert.InRange(walker.Transform.Position.Y - rest, -0.03f, 0.03f);
    }

    [Fact]
    public void Kinematic_body_follows_its_node()
    {
        using var rt = new Runtime();
        var o = Ball(new Vector3(0f, 5f, 0f), 0.5f);
        var rb = o.GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
        rt.Steps(20);
        // A kinematic body ignores gravity: after 20 steps it is still at its height.
        Assert.Equal(5f, o.Transform.Position.Y, 3);
        o.Transform.Position = new Vector3(1f, 5f, 0f);
        rt.Steps(1);
        Assert.Equal(1f, rb.Position.X, 3);
        // Carried along, then let go: it drops straight down from rest.
        for (int i = 0; i < 10; i++) { o.Transform.Position += new Vector3(0.2f, 0f, 0f); rt.Steps(1); }
        rb.IsKinematic = false;
        rt.Steps(10);
        Assert.Equal(3f, o.Transform.Position.X, 2);
        // Ten steps are 0.2 s, in which a body falls about 0.2 m, to roughly 4.8.
        Assert.True(o.Transform.Position.Y < 4.9f);
    }

    [Theory]
    [InlineData("move")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    public void A_sleeping_body_falls_when_its_support_goes(string how)
    {
        using var rt = new Runtime();
        var floor = new SceneObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0f, 1.5f, 0f);
        crate.AddComponent<BoxCollider>();
        var rb = crate.AddComponent<RigidBody>();
        // Long enough for the crate to land and fall asleep, which the next check makes sure of;
        // an awake crate would fall without any waking.
        rt.Steps(300);
        Assert.True(rb.IsSleeping);
        if (how == "move") floor.Transform.Position = new Vector3(10f, 0f, 0f);
        if (how == "disable") floor.GetComponent<BoxCollider>()!.Enabled = false;
        if (how == "deactivate") floor.SetActive(false);
        rt.Steps(50);
        // One second of free fall is about 4.9 m, from a resting height of 1 down to about -3.9.
        Assert.True(crate.Transform.Position.Y < -3f);
    }

    [Fact]
    public void Colliders_follow_their_body_and_fall_back_to_static_without_it()
    {
        using var rt = new Runtime();
        var o = new SceneObject("Cart");
        var box = o.AddComponent<BoxCollider>();          // static until the body comes
        var wheel = new SceneObject("Wheel", o.Transform);
        wheel.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var ball = wheel.AddComponent<SphereCollider>();
        Assert.Null(box.AttachedRigidBody);
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = false;
        Assert.Same(rb, box.AttachedRigidBody);
        // The wheel has no body of its own, so its collider belongs to the one on its parent.
        Assert.Same(rb, ball.AttachedRigidBody);
        rb.Velocity = new Vector3(0f, 0f, 2f);
        rt.Steps(50);
        Assert.Equal(2f, o.Transform.Position.Z, 1);
        // Within this namespace the plain name Physics means the Tallgrass.Engine.Physics
        // namespace, so the class needs its longer name.
        Assert.True(Tallgrass.Engine.Physics.Physics.Raycast(new Vector3(1f, 5f, 2f), -Vector3.UnitY, out var hit, 10f));
        // The body moved 2 m/s * 1 s along z, and the wheel sits at x 1, so the ray finds the ball
        // only if the child collider moved too.
        Assert.Same(ball, hit.Collider);

        Component.Destroy(rb);
        rt.Steps(5);
        Assert.Equal(2f, o.Transform.Position.Z, 1); // now static: nothing moves it
        Assert.True(Tallgrass.Engine.Physics.Physics.Raycast(new Vector3(0f, 5f, 2f), -Vector3.UnitY, out hit, 10f));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void An_upright_body_turned_by_game_code_is_found_where_its_parts_now_are()
    {
        // Turning an upright body skips the broad phase's immediate refresh; its parts must still be found.
        using var rt = new Runtime();
        var o = new SceneObject("Walker");
        var rb = o.AddComponent<RigidBody>();
        rb.FreezeRotation = true;
        rb.UseGravity = false;
        var nose = new SceneObject("Nose", o.Transform);
        nose.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        var ball = nose.AddComponent<SphereCollider>();
        ball.Radius = 0.5f;
        rt.Steps(60);                                       // settled and asleep
        Assert.True(Tallgrass.Engine.Physics.Physics.Raycast(new Vector3(0f, 5f, 3f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(ball, hit.Collider);

        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // nose now at +X
        rt.Steps(1);
        Assert.True(Tallgrass.Engine.Physics.Physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out hit, 10f));
        Assert.Same(ball, hit.Collider);
        // The old place must be empty as well, or a stale entry would still be hit.
        Assert.False(Tallgrass.Engine.Physics.Physics.Raycast(new Vector3(0f, 5f, 3f), -Vector3.UnitY, out _, 10f));

        var zone = TriggerSphere(new Vector3(-3f, 0f, 0f), 1f);
        int enters = 0;
        zone.Object.AddComponent<TriggerCounter>().Entered = () => enters++;
        // Shows that the zone is empty before the turn, so the single enter counted later comes
        // from the nose.
        rt.Steps(2);
        Assert.Equal(0, enters);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f); // nose into the zone
        // Three steps but one enter: the callback marks the start of the overlap and is not
        // repeated while it lasts.
        rt.Steps(3);
        Assert.Equal(1, enters);
    }

    /// <summary>
    /// Placed on the zone's object to pass its enter callback on to the test; as long as Entered is
    /// null, the call does nothing.
    /// </summary>
    sealed class TriggerCounter : Component
    {
        public Action? Entered;
        protected internal override void OnTriggerEnter(Collider other) => Entered?.Invoke();
    }
}
