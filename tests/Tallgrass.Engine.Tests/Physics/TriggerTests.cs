/*
 * Checks the enter, stay and exit messages that trigger colliders send as bodies come, remain and
 * go. Each test places a trigger zone and one or more bodies, adds an EventLog to the objects that
 * should hear, runs fixed steps and then reads the logged lines in order. Messages come out of the
 * steps, so a change to a radius, position or switch shows in the log only after the next rt.Steps
 * call.
 */
using System.Numerics;
using Tallgrass.Engine.Physics;
using static Tallgrass.Engine.Tests.PhysicsFixture;

namespace Tallgrass.Engine.Tests;

public class TriggerTests
{
    /// <summary>
    /// Gives a ball that gravity does not pull, so it moves only as the test tells it to and the
    /// number of steps inside a zone can be worked out.
    /// </summary>
    static (SceneObject ball, RigidBody rb) FloatingBall(Vector3 pos, float radius = 0.25f)
    {
        var ball = Ball(pos, radius);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        return (ball, rb);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Body_passing_through_gets_enter_stays_then_exit_on_both_sides_and_is_not_pushed(bool threads)
    {
        using var rt = new Runtime();
        var zone = TriggerSphere(Vector3.Zero, 1f);
        // Set before the first step, so the whole run uses one mode. The same order of messages is
        // demanded with and without threads.
        zone.Scene.Service<PhysicsWorld>().Multithreaded = threads;
        var zoneLog = zone.Object.AddComponent<EventLog>();
        var (ball, rb) = FloatingBall(new Vector3(-4f, 0f, 0f));
        var ballLog = ball.AddComponent<EventLog>();
        rb.Velocity = new Vector3(5f, 0f, 0f);
        // At 0.1 m a step the ball travels 10 m, from x = -4 to 6. Its overlap ends at 1 + 0.25 =
        // 1.25, so the exit is logged well before the run is over.
        rt.Steps(100);

        Assert.Equal(5f, rb.Velocity.X, 3);
        Assert.Equal("enter Ball", zoneLog.Lines[0]);
        Assert.Equal("exit Ball", zoneLog.Lines[^1]);
        Assert.All(zoneLog.Lines.Skip(1).SkipLast(1), l => Assert.Equal("stay Ball", l));
        // Inside for 2.5 m of the sphere pair's reach at 0.1 m a step.
        Assert.InRange(zoneLog.Count("stay"), 22, 27);
        // Equal line counts show that zone and ball are told the same number of times.
        Assert.Equal(zoneLog.Lines.Count, ballLog.Lines.Count);
        Assert.Equal("enter Zone", ballLog.Lines[0]);
    }

    [Fact]
    public void Radius_change_takes_effect_at_the_next_step()
    {
        using var rt = new Runtime();
        var zone = TriggerSphere(Vector3.Zero, 1f);
        var log = zone.Object.AddComponent<EventLog>();
        // The ball's near side is at 2 - 0.25 = 1.75, outside a radius of 1 but inside a radius of
        // 3, so the radius alone decides the overlap.
        var (_, rb) = FloatingBall(new Vector3(2f, 0f, 0f));
        rb.IsKinematic = true;
        rt.Steps(5);
        Assert.Empty(log.Lines);
        zone.Radius = 3f;
        rt.Steps(1);
        Assert.Equal(new[] { "enter Ball" }, log.Lines);
        rt.Steps(3);
        zone.Radius = 1f;
        rt.Steps(1);
        Assert.Equal("exit Ball", log.Lines[^1]);
        // Only the three steps between enter and exit count as stays; the step that enters and the
        // step that leaves send none.
        Assert.Equal(3, log.Count("stay"));
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate body")]
    [InlineData("destroy body")]
    [InlineData("deactivate zone")]
    public void Ending_an_overlap_by_switching_things_off_sends_exit(string how)
    {
        using var rt = new Runtime();
        var zone = TriggerSphere(Vector3.Zero, 2f);
        var zoneLog = zone.Object.AddComponent<EventLog>();
        var (ball, _) = FloatingBall(Vector3.Zero);
        var ballLog = ball.AddComponent<EventLog>();
        rt.Steps(3);
        Assert.Equal("enter Ball", zoneLog.Lines[0]);
        switch (how)
        {
            case "disable collider": zone.Enabled = false; break;
            case "deactivate body": ball.SetActive(false); break;
            case "destroy body": SceneObject.Destroy(ball); break;
            case "deactivate zone": zone.Object.SetActive(false); break;
        }
        rt.Steps(3);
        // The side still running hears the exit once; an inactive object hears nothing.
        var survivor = how is "deactivate zone" ? ballLog : zoneLog;
        Assert.Equal(1, survivor.Count("exit"));
        // The exit must also be the last line: a stay sent after it would move the end of the list
        // past it.
        Assert.Equal(survivor.Lines.Count - 1, survivor.Lines.FindLastIndex(l => l.StartsWith("exit")));
        // Switching off only the collider leaves both objects active, so the ball hears the exit
        // as well.
        if (how == "disable collider") Assert.Equal(1, ballLog.Count("exit"));
        if (how is "deactivate body" or "destroy body") Assert.Equal(0, ballLog.Count("exit"));

        if (how == "disable collider")
        {
            // The ball never left the spot, but the overlap was ended, so switching the collider
            // on again has to begin a new one with a second enter.
            zone.Enabled = true;
            rt.Steps(2);
            Assert.Equal(2, zoneLog.Count("enter"));
        }
    }

    [Fact]
    public void Sleeping_body_left_inside_keeps_staying()
    {
        using var rt = new Runtime();
        var floor = new SceneObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var zone = TriggerSphere(new Vector3(0f, 1f, 0f), 3f);
        var log = zone.Object.AddComponent<EventLog>();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 1.5f, 0f);
        ball.AddComponent<BoxCollider>();
        var rb = ball.AddComponent<RigidBody>();
        rt.Steps(500);
        Assert.True(rb.IsSleeping);
        // The zone reaches down to y = -2 and so overlaps the floor as well. One enter in total
        // means that the floor, which has no RigidBody, is not reported.
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(0, log.Count("exit"));
        Assert.Equal(log.Lines.Count - 1, log.Count("stay"));
        // Every line but the enter is a stay, so 500 steps can give 499 at most. A body that
        // stopped reporting once asleep would fall far below 490.
        Assert.InRange(log.Count("stay"), 490, 500);
    }

    [Fact]
    public void Static_trigger_moved_by_its_node_finds_bodies()
    {
        using var rt = new Runtime();
        var zone = TriggerSphere(new Vector3(50f, 0f, 0f), 1f);
        var log = zone.Object.AddComponent<EventLog>();
        var (_, rb) = FloatingBall(Vector3.Zero);
        rt.Steps(60); // long enough for the ball to fall asleep
        // Only the node is moved here. The steps that follow must carry the new place to the
        // static trigger and find the ball there, although it sleeps.
        zone.Transform.Position = Vector3.Zero;
        rt.Steps(2);
        Assert.Equal(1, log.Count("enter"));
        zone.Transform.Position = new Vector3(0f, 10f, 0f);
        rt.Steps(2);
        Assert.Equal(1, log.Count("exit"));
        _ = rb;
    }

    [Fact]
    public void Game_code_checks_the_tag_of_what_entered()
    {
        using var rt = new Runtime();
        var zone = TriggerSphere(Vector3.Zero, 1.5f);
        var log = zone.Object.AddComponent<EventLog>();
        // Both balls are inside from the start, so it is this filter that keeps the untagged one
        // out of the log.
        log.OnlyTag = "Player";
        var (animal, _) = FloatingBall(new Vector3(0.5f, 0f, 0f));
        animal.Name = "Deer";
        var (player, _) = FloatingBall(new Vector3(-0.5f, 0f, 0f));
        player.Name = "Player";
        player.Tag = "Player";
        rt.Steps(2);
        Assert.Equal("enter Player", log.Lines[0]);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Deer"));
    }

    [Fact]
    public void Trigger_on_a_child_of_a_body_moves_with_it_and_reports_to_the_body_too()
    {
        using var rt = new Runtime();
        var player = Ball(new Vector3(0f, 0f, 0f), 0.3f, name: "Player");
        var prb = player.GetComponent<RigidBody>()!;
        prb.UseGravity = false;
        var bodyLog = player.AddComponent<EventLog>();
        var finder = new SceneObject("Finder", player.Transform);
        var reach = finder.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = 1f;
        // The ball bodies pass 0.8 m apart and would need 0.3 + 0.25 = 0.55 to touch, so only the
        // finder, reaching 1 + 0.25 = 1.25, can meet the food.
        var (food, frb) = FloatingBall(new Vector3(5f, 0f, 0.8f)); // beside the path, within reach
        frb.IsKinematic = true;
        food.Name = "Food";
        rt.Steps(2);
        // The player's own ball lies inside its finder, yet nothing is logged: a trigger does not
        // report the body it belongs to.
        Assert.Empty(bodyLog.Lines);
        prb.Velocity = new Vector3(2f, 0f, 0f);
        // 200 steps at 2 m/s cover 8 m. The overlap ends near x = 5.96, so the player is clear of
        // the food by then.
        rt.Steps(200);
        Assert.True(bodyLog.Count("enter") == 1 && bodyLog.Count("exit") == 1, string.Join(",", bodyLog.Lines.Distinct()) + " at " + player.Transform.Position);
    }
}
