/*
 * Checks that FloatingTextFit.Fit chooses a world position and size at which a floating number can
 * be read through a camera. The constructor sets up that camera, and each test passes it with
 * Window, a world point and a letter count to Fit. The returned position and size are turned back
 * into window pixels by Pixels and PixelHeight, so the assertions are about what a player would
 * see. The keep-out test also builds a canvas with a panel and passes the live panels as the last
 * input.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game.Tests.Ui;

/// <summary>A camera at the origin looking along +z into a 1280×720 window.</summary>
public class FloatingTextFitTests : GameTest
{
    static readonly Vector2 Window = new(1280, 720);
    readonly Camera cam;

    public FloatingTextFitTests()
    {
        cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.Aspect = Window.X / Window.Y;
    }

    /// <summary>
    /// Viewport y grows upward and window y downward, hence the flip: a viewport y of 0.75 becomes
    /// pixel 180 of 720.
    /// </summary>
    Vector2 Pixels(Vector3 world)
    {
        var vp = cam.WorldToViewportPoint(world);
        return new Vector2(vp.X * Window.X, (1f - vp.Y) * Window.Y);
    }

    /// <summary>
    /// The base has the larger pixel y, so subtracting the raised point's y gives a positive
    /// height.
    /// </summary>
    float PixelHeight(Vector3 at, float size) => Pixels(at).Y - Pixels(at + Vector3.UnitY * size).Y;

    [Theory]
    [InlineData(3f, 40f)]
    [InlineData(7.5f, 40f)]
    [InlineData(15f, 20f)]
    [InlineData(60f, 18f)]
    public void Numbers_are_sized_by_distance_within_readable_bounds(float distance, float pixels)
    {
        // The two middle rows follow 300 / distance: 7.5 gives 40 pixels and 15 gives 20. The same
        // rule would give 100 at 3 and 5 at 60, so those rows show the upper bound of 40 and the
        // lower bound of 18.
        Assert.True(FloatingTextFit.Fit(cam, Window, new Vector3(0, 0, distance), 3, [], out var at, out float size));
        Assert.Equal(distance, at.Z, 2);
        Assert.Equal(pixels, PixelHeight(at, size), 0);
    }

    [Theory]
    [InlineData(0f, 9f, 10f)]     // far above the top edge
    [InlineData(-20f, 0f, 10f)]   // off to the left
    [InlineData(30f, -9f, 10f)]   // below and to the right
    public void A_number_off_the_view_is_brought_inside_it(float x, float y, float z)
    {
        Assert.True(FloatingTextFit.Fit(cam, Window, new Vector3(x, y, z), 3, [], out var at, out float size));
        var p = Pixels(at);
        float h = PixelHeight(at, size);
        // The position is the middle of the text, so half its height must fit between it and
        // either edge.
        Assert.InRange(p.Y, h / 2f, Window.Y - h / 2f);
        Assert.InRange(p.X, 0.9f * h, Window.X - 0.9f * h);   // three letters about 1.8 heights wide
    }

    [Fact]
    public void A_number_never_sits_on_a_hud_panel()
    {
        var canvas = new SceneObject("HUD").AddComponent<Canvas>();
        canvas.GetComponent<UiRect>()!.Stretch();
        var panel = new SceneObject("Bars", canvas.Transform).AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(360f, 132f), new Vector2(16f, -16f), new Vector2(0f, 1f));
        panel.Object.AddComponent<HudKeepOut>();
        Step();
        var bounds = panel.ScreenBounds;
        // A point that projects into the middle of the panel.
        var target = new Vector3(-3.7f, 1.55f, 5f);
        Assert.True(bounds.Contains(Pixels(target)));
        Assert.True(FloatingTextFit.Fit(cam, Window, target, 3, HudKeepOut.Live, out var at, out float size));
        var p = Pixels(at);
        Assert.True(p.Y - PixelHeight(at, size) / 2f >= bounds.YMax, $"{p} overlaps the panel {bounds}");
        // Switching the panel off must take it out of Live at once, as no Step runs before the
        // check.
        panel.Object.SetActive(false);
        Assert.Empty(HudKeepOut.Live);
    }

    [Fact]
    public void A_point_behind_the_camera_is_not_fitted() =>
        Assert.False(FloatingTextFit.Fit(cam, Window, new Vector3(0, 0, -5f), 3, [], out _, out _));
}
