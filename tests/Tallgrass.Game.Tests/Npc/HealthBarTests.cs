using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game.Tests.Npc;

public class HealthBarTests : NpcTest
{
    [Theory]
    [InlineData(false, 0f, false)]    // headless: nothing to face
    [InlineData(true, 0f, true)]      // drawn, the camera looks at it: turned to face it, upright
    [InlineData(true, 180f, false)]   // drawn, the camera looks away: left as it is
    public void A_bar_turns_to_the_camera_only_when_drawn_and_seen(bool drawn, float cameraYaw, bool turned)
    {
        var npc = Npc(new Vector3(10f, 0f, 10f));
        var cam = new SceneObject("Camera");
        cam.Transform.SetPositionAndRotation(new Vector3(10f, 2f, 0f), MathX.Euler(0f, cameraYaw, 0f));
        player.camera = cam.AddComponent<Camera>();
        var bar = npc.indicator!.Transform;
        Step(20);  // faded in
        bar.Rotation = MathX.Euler(0f, 90f, 0f);
        try
        {
            RenderWorld.Drawn = drawn;
            Step(2);
        }
        finally { RenderWorld.Drawn = false; }
        float yaw = bar.EulerAngles.Y;
        if (turned) Assert.True(MathF.Abs(yaw) < 0.5f || MathF.Abs(yaw - 360f) < 0.5f, $"yaw {yaw}");
        else Assert.Equal(90f, yaw, 0.5f);
    }

    // The camera straight in front of the bar at a distance: how wide the bar looks (as a share of its width
    // seen from 4 m) and how much of it shows.
    [Theory]
    [InlineData(0.2f, 0f, 0f)]      // at the camera: gone, and tiny
    [InlineData(1.5f, 0f, 0f)]
    [InlineData(2f, 0.2f, 0.95f)]   // fading as the animal does
    [InlineData(3f, 0.99f, 1f)]
    [InlineData(8f, 0.99f, 1f)]     // far off: untouched, small by distance alone
    public void A_bar_right_at_the_camera_fades_out_and_never_looks_larger_than_from_a_few_metres(float distance, float minAlpha, float maxAlpha)
    {
        var npc = Npc(new Vector3(10f, 0f, 10f));
        var bar = npc.indicator!;
        var cam = new SceneObject("Camera");
        player.camera = cam.AddComponent<Camera>();
        Step(60);  // faded in
        cam.Transform.SetPositionAndRotation(bar.Transform.Position - new Vector3(0f, 0f, distance), Quaternion.Identity);
        try
        {
            RenderWorld.Drawn = true;
            Step(2);
        }
        finally { RenderWorld.Drawn = false; }
        float alpha = bar.sr_fill!.Color.A;
        Assert.InRange(alpha, minAlpha, maxAlpha);
        Assert.Equal(alpha, bar.sr_back!.Color.A, 3);
        float looks = bar.sr_back.Transform.LossyScale.X / distance * 4f;
        Assert.True(looks <= 1.001f, $"at {distance} m the bar looks {looks:0.00} times as wide as from 4 m");
        if (distance >= 4f) Assert.Equal(1f, bar.Transform.LocalScale.X);
    }
}
