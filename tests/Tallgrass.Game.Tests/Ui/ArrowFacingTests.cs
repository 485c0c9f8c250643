using System.Numerics;
using Tallgrass.Engine;

namespace Tallgrass.Game.Tests.Ui;

public class ArrowFacingTests
{
    // A camera behind the animal looking ahead (+z) and 20 degrees down.
    static readonly Vector3 View = Vector3.Normalize(new Vector3(0f, -MathF.Sin(20f * MathX.Deg2Rad), MathF.Cos(20f * MathX.Deg2Rad)));

    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]     // ahead: up the screen
    [InlineData(0f, -1f, 0f, -1f)]   // behind: down the screen
    [InlineData(1f, 0f, 1f, 0f)]     // to the right: right
    [InlineData(-1f, 0f, -1f, 0f)]
    public void The_arrow_points_on_screen_the_way_its_node_points_and_faces_the_camera(float ax, float az, float sx, float sy)
    {
        var aim = new Vector3(ax, -0.2f, az);   // a place on the ground ahead of a floating arrow
        var dir = ArrowFacing.Face(aim, View, 72f, 25f, 65f, out var rotation);
        var screenRight = Vector3.UnitX;
        var screenUp = Vector3.Cross(View, screenRight);
        if (screenUp.Y < 0f) screenUp = -screenUp;
        var onScreen = Vector2.Normalize(new Vector2(Vector3.Dot(dir, screenRight), Vector3.Dot(dir, screenUp)));
        Assert.Equal(sx, onScreen.X, 1);
        Assert.Equal(sy, onScreen.Y, 1);
        // Its +Y is the way it points; its flat side (local z) is turned to the camera, well past edge-on.
        Assert.True(Vector3.Distance(dir, Vector3.Transform(Vector3.UnitY, rotation)) < 1e-3f);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, rotation), View) > 0.8f);
    }
}
