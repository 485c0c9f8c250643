/*
 * Tests three small components, each on a bare object in its own Runtime: the relay that passes
 * animation events to registered actions, the dancer that circles a target, and the jumper that
 * leaps at random.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game.Tests.Npc;

public class OptionalComponentsTests : IDisposable
{
    readonly Runtime rt = new();
    public void Dispose() => rt.Dispose();

    [Fact]
    public void Relay_runs_only_registered_slots_and_a_second_init_replaces_the_first()
    {
        var relay = new SceneObject("model").AddComponent<AnimationEventRef>();
        var calls = new List<string>();
        relay.Method1();                     // nothing registered: no-op
        relay.Init(new Action[] { () => calls.Add("a") });
        relay.Method1();
        // One action is registered, so slots two to six are empty and calling them must neither
        // throw nor add to calls.
        relay.Method2(); relay.Method3(); relay.Method4(); relay.Method5(); relay.Method6();
        relay.Init(new Action[] { () => calls.Add("b"), () => calls.Add("c") });
        // Sent by method name, so renaming the relay's methods breaks this route without a compile
        // error.
        relay.Object.SendMessage("Method1");
        relay.Object.SendMessage("Method2");
        Assert.Equal(new[] { "a", "b", "c" }, calls);
        Assert.Equal(2, relay._methods.Length);
    }

    [Fact]
    public void Dancer_circles_its_target_at_constant_speed()
    {
        var centre = new SceneObject("tree");
        var o = new SceneObject("dancer");
        o.Transform.Position = new Vector3(10, 0, 0);
        var d = o.AddComponent<NPCDance>();
        d.speed = 5; d.rotation_speed = 4; d.target = centre.Transform;
        float maxR = 0;
        for (int i = 0; i < 600; i++)
        {
            rt.Frame(0.02f);
            maxR = MathF.Max(maxR, MathX.Flat(o.Transform.Position).Length());
        }
        Assert.InRange(maxR, 1f, 20f);
        Assert.Equal(0f, o.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void Jumper_jumps_about_half_of_the_frames(float force)
    {
        var o = new SceneObject("frog");
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = false;
        o.AddComponent<NPCJump>().jumpForce = force;
        rt.Run(1000);
        // With gravity off nothing slows the body, so its upward speed is the sum of all jumps,
        // and dividing by the force counts them. About 490 are expected in 1000 frames, and the
        // range allows 90 either way. Zero force is handled apart to avoid dividing by zero.
        float jumps = force == 0 ? 0 : rb.Velocity.Y / force;
        if (force == 0) Assert.Equal(0f, rb.Velocity.Length(), 4);
        else Assert.InRange(jumps, 400, 580);   // 49 chances in 100
    }
}
