using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Rendering;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

public class CameraTests : GameTest
{
    (MiniGame g, FollowCamera cam) Build(Func<float, float, float> ground)
    {
        FollowCamera? follow = null;
        var g = MiniGame.Build(rt, m =>
        {
            m.player.cameraTarget = new SceneObject("CameraTarget", m.player.Transform).Transform;
            m.player.cameraTarget.LocalPosition = new Vector3(0, 4, -8);
            m.player.cameraTargetInBase = new SceneObject("InBase", m.player.Transform).Transform;
            m.player.cameraTargetInBase.LocalPosition = new Vector3(0, 15, -20);
            var c = new SceneObject("Main Camera");
            m.player.camera = c.AddComponent<Camera>();
            follow = c.AddComponent<FollowCamera>();
            follow.player = m.player;
            follow.GroundHeight = ground;
        });
        return (g, follow!);
    }

    [Fact]
    public void It_starts_behind_and_above_and_glides_after_the_animal()
    {
        var (g, cam) = Build((_, _) => 0f);
        Step(1);
        Assert.Equal(new Vector3(0, 4, -8), cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitZ) > 0.5f, "it looks ahead at the animal");
        g.player.Transform.Position = new Vector3(0, 0, 10);
        Step(1);
        var mid = cam.Transform.Position;
        Assert.InRange(mid.Z, -7.9f, 1.9f); // on its way, not there at once
        Seconds(2f);
        Assert.Equal(2f, cam.Transform.Position.Z, 1);
    }

    [Fact]
    public void It_never_goes_under_the_ground()
    {
        var (g, cam) = Build((x, z) => z < -4f ? 10f : 0f); // a ridge behind the animal
        Seconds(1f);
        Assert.True(cam.Transform.Position.Y >= 10f + cam.ground_clearance - 0.01f);
    }

    [Fact]
    public void The_base_zone_moving_it_to_an_anchor_makes_it_follow_that_anchor()
    {
        var (g, cam) = Build((_, _) => 0f);
        Step(1);
        cam.Transform.Position = g.player.cameraTargetInBase!.Position;
        Step(1);
        g.player.Transform.Position = new Vector3(5, 0, 0);
        Seconds(2f);
        Assert.Equal(g.player.cameraTargetInBase.Position.Y, cam.Transform.Position.Y, 1);
        cam.Transform.Position = g.player.cameraTarget!.Position;
        Seconds(2f);
        Assert.Equal(g.player.cameraTarget.Position.Y, cam.Transform.Position.Y, 1);
    }

    // The physics world calls this hook; here the test plays that part.
    static void TriggerEnter(Component zone, Collider other) =>
        zone.GetType().GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(zone, new object[] { other });

    [Fact]
    public void The_base_zone_trigger_moves_the_camera_for_the_player_only()
    {
        var (g, cam) = Build((_, _) => 0f);
        Step(1);
        var zone = new SceneObject("Base").AddComponent<PositionCameraInBase>();
        var stranger = new SceneObject("Deer").AddComponent<SphereCollider>();
        TriggerEnter(zone, stranger);
        Assert.NotEqual(g.player.cameraTargetInBase!.Position, cam.Transform.Position);
        var playerCollider = g.player.Object.AddComponent<CapsuleCollider>();
        TriggerEnter(zone, playerCollider);
        Assert.Equal(g.player.cameraTargetInBase.Position, cam.Transform.Position);
    }
}
