/*
 * Checks the animals and helpers around the herd: a young one that trails the player until it
 * meets its mother, a trigger that withdraws the get-ally button, and a manager that gathers its
 * allies. The tests build a MiniGame first, place objects by position and let frames run, so
 * meetings and departures come from where things stand and not from direct calls.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests.Allies;

public class FollowerTests : GameTest
{
    /// <summary>
    /// sqrRange is a squared distance: the default of 4 makes the calf stand 2 units from its
    /// target.
    /// </summary>
    static FollwingAnimals Young(Vector3 at, float sqrRange = 4f)
    {
        var o = new SceneObject("Calf");
        o.Transform.Position = at;
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        var f = o.AddComponent<FollwingAnimals>();
        f.Sqr_Range = sqrRange;
        return f;
    }

    static SceneObject Mother(Vector3 at)
    {
        var m = new SceneObject("Cow") { Tag = FollwingAnimals.MotherTag };
        m.Transform.Position = at;
        var t = m.AddComponent<SphereCollider>();
        t.IsTrigger = true;
        t.Radius = 6f;
        return m;
    }

    [Fact]
    public void A_lost_young_trails_the_player_at_its_speed_and_stands_when_close()
    {
        var g = MiniGame.Build(rt);
        var calf = Young(new Vector3(0, 0, -20));
        Step();
        Assert.Same(g.player.Transform, calf.target);
        Assert.Equal(g.player.base_speed, calf.move_speed);
        Assert.Contains(calf.Transform, RadarFriends.Friends);
        Seconds(5f);
        Assert.Equal(0f, calf.move_speed);
        var at = calf.Transform.Position;
        Assert.True(Vector3.DistanceSquared(at, g.player.position) <= 4f + 36f); // within a second's run of the range
        Seconds(2f);
        Assert.Equal(at, calf.Transform.Position);
    }

    [Fact]
    public void Reaching_its_mother_completes_the_mission_three_seconds_after_arriving()
    {
        var g = MiniGame.Build(rt);
        // The mother stands between the calf at 0 and the player at 40, so merely trailing the
        // player leads the calf into her sphere, which begins at z 14.
        g.player.Transform.Position = new Vector3(0, 0, 40);
        Mother(new Vector3(0, 0, 20));
        var calf = Young(new Vector3(0, 0, 0));
        Seconds(3f);
        Assert.True(calf.TofindMother);
        Assert.Contains(log, l => l.EndsWith(": Check"));
        Assert.Equal(0, g.task.completed);
        // Covers the rest of the walk and the three seconds after it; a count of exactly 1 also
        // shows that the mission is not completed again.
        Seconds(6f);
        Assert.Equal(1, g.task.completed);
        Assert.Contains(log, l => l.EndsWith(": inv_Complete"));
    }

    [Fact]
    public void An_animal_or_giver_leaving_withdraws_the_get_ally_button_after_the_quiet_time()
    {
        MiniGame.Build(rt);
        var o = new SceneObject("Withdraw");
        var sphere = o.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 3f;
        var n = o.AddComponent<neutralToAlly>();
        n.timer = 1f;
        n.btnGetAlly = new SceneObject("Get ally");
        // Not the object that walks out below, although both are named Zebra; the departure clears
        // this field all the same.
        n.ally = new SceneObject("Zebra");
        Step();
        Assert.False(sphere.Enabled);
        Seconds(1.1f);
        Assert.True(sphere.Enabled);

        var zebra = new SceneObject("Zebra") { Tag = "neutral" };
        // Placed only once the sphere is enabled again, and inside its radius of 3, so that there
        // is an entry before the departure.
        zebra.Transform.Position = new Vector3(0, 0, 1);
        var zb = zebra.AddComponent<RigidBody>();
        zb.UseGravity = false;
        zb.IsKinematic = true;
        zebra.AddComponent<SphereCollider>().Radius = 0.5f;
        Step(3);
        Assert.True(n.btnGetAlly.ActiveSelf); // entering does nothing
        zebra.Transform.Position = new Vector3(0, 0, 30);
        // A few frames for the move out of the sphere to be noticed.
        Step(3);
        Assert.False(n.btnGetAlly.ActiveSelf);
        Assert.Null(n.ally);
    }

    [Fact]
    public void The_manager_gathers_its_allies_at_the_start_point()
    {
        MiniGame.Build(rt);
        var m = new SceneObject("Allay").AddComponent<AllayManager>();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        a.Transform.Position = new Vector3(5, 0, 5);
        m.allys = new[] { a, b };
        m.StartPos = new SceneObject("Start").Transform;
        m.StartPos.Position = new Vector3(1, 2, 3);
        m.StartRoutine(m.death(), nameof(AllayManager.death));
        Seconds(1.2f);
        // Together with the check 0.2 s later this pins the routine's wait between 1.2 and 1.4 s.
        // Both allies then land on the very same point, with no spacing.
        Assert.Equal(new Vector3(5, 0, 5), a.Transform.Position);
        Seconds(0.2f);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 3), b.Transform.Position);
    }
}
