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
}
