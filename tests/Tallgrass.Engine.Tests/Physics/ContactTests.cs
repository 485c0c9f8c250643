/*
 * Drops bodies into a simulated scene and checks what contact listeners record, and whether a run
 * can be repeated exactly. The first test reads the ContactLog of a crate and of its floor after
 * each batch of steps, so its phases (landing, resting, thrown up, late listener) depend on their
 * order. The second builds the same terrain and balls in two Runtimes, one after the other, and
 * compares the end positions.
 */
using System.Numerics;
using Tallgrass.Engine.Physics;
using static Tallgrass.Engine.Tests.PhysicsFixture;

namespace Tallgrass.Engine.Tests;

public class ContactTests
{
    [Fact]
    public void Landing_box_gets_enter_then_stays_with_an_upward_normal_and_the_floor_hears_it_too()
    {
        using var rt = new Runtime();
        var floor = new SceneObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var floorLog = floor.AddComponent<ContactLog>();
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0f, 2f, 0f);
        crate.AddComponent<BoxCollider>();
        var rb = crate.AddComponent<RigidBody>();
        rb.Mass = 2f;
        var log = crate.AddComponent<ContactLog>();
        rt.Steps(60);

        Assert.Equal("enter", log.Events[0].Kind);
        Assert.Equal(1, log.Events.Count(e => e.Kind == "enter"));
        Assert.True(log.Events.Count(e => e.Kind == "stay") > 30);
        var last = log.Events[^1].C;
        Assert.Equal("Floor", last.Other.Name);
        Assert.True(last.Normal.Y > 0.9f, $"normal {last.Normal}");
        // Resting: the floor carries the weight, m g dt per step.
        Assert.InRange(last.Impulse.Y, 2f * 9.81f * 0.02f * 0.7f, 2f * 9.81f * 0.02f * 1.3f);
        // The floor is 1 high and centred on y = 0, so its top face, where the crate rests, is at
        // 0.5.
        Assert.InRange(last.Point.Y, 0.4f, 0.6f);
        Assert.Equal("Crate", floorLog.Events[^1].C.Other.Name);
        Assert.True(floorLog.Events[^1].C.Normal.Y < -0.9f);

        // Ten steps at 8 m/s upwards lift the crate about 1.4 m (1.6 less 0.2 for gravity), so the
        // last event must be the exit.
        rb.Velocity = new Vector3(0f, 8f, 0f);
        rt.Steps(10);
        Assert.Equal("exit", log.Events[^1].Kind);
        Assert.Equal(1, log.Events.Count(e => e.Kind == "exit"));

        // A listener added to a body that had none hears its contacts from then on (the body's answer is cached).
        var ball = Ball(new Vector3(3f, 1.5f, 3f), 0.4f);
        rt.Steps(60);
        var late = ball.AddComponent<ContactLog>();
        rt.Steps(5);
        Assert.Contains(late.Events, e => e.Kind == "stay" && e.C.Other.Name == "Floor");
    }

    [Fact]
    public void The_same_run_twice_in_one_process_gives_the_same_poses()
    {
        static Vector3[] Run()
        {
            using var rt = new Runtime();
            Terrain(48, 1f, Hills);
            var list = new List<SceneObject>();
            for (int i = 0; i < 12; i++) list.Add(Ball(new Vector3(5f + i * 3f, 6f + i % 3, 20f), 0.5f));
            rt.Steps(200);
            return list.Select(o => o.Transform.Position).ToArray();
        }
        // Exact float equality without tolerance: a difference in the last bit of one coordinate
        // fails.
        Assert.Equal(Run(), Run());
    }
}
