/*
 * Checks how canvas rectangles are scaled, anchored, ordered, rotated, copied and reparented,
 * using widgets built through UiRig. A layout test places rectangles in canvas units, runs a frame
 * so that layout fills in the screen results, then compares them with values worked out by hand in
 * window pixels. Canvas positions grow upwards and screen positions downwards, so a positive y
 * offset lowers the expected screen y. A later change to a rectangle needs another frame before
 * its screen bounds are read again.
 */
using System.Numerics;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Engine.Tests.Ui;

public class LayoutTests
{
    const float Tol = 0.01f;

    /// <summary>
    /// Compares by straight-line distance, so the errors in x and y together must stay within tol;
    /// exact equality would trip over rounding in scaled sizes.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual, float tol = Tol)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    // Half width, half height matching: the scale is the geometric mean of the two ratios.
    static float Scale(int w, int h) => MathF.Sqrt(w / 1280f * (h / 720f));

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Anchored_widgets_land_in_their_corners_at_any_window_size(int w, int h)
    {
        using var rig = new UiRig(w, h);
        // At 2560×1080 the ratios are 2 and 1.5, so s = √3, about 1.732; at 1280×720 it is 1.
        float s = Scale(w, h);
        var topRight = rig.Add<UiImage>("tr", null, new Vector2(1, 1), new Vector2(100, 50), new Vector2(-10, -20)).Rect;
        var bottomLeft = rig.Add<UiImage>("bl", null, new Vector2(0, 0), new Vector2(200, 40), new Vector2(30, 5)).Rect;
        var centre = rig.Add<UiImage>("c", null, new Vector2(0.5f, 0.5f), new Vector2(300, 100), new Vector2(0, 50)).Rect;
        // Stretch ties the bar to all four sides; raising AnchorMin to the top edge then leaves it
        // stretched across only. SizeDelta is therefore relative in x, where -40 leaves 20 free on
        // each side, and absolute in y, giving a height of 30.
        var bar = rig.Add<UiImage>("bar", null, default, default).Rect.Stretch(left: 20, bottom: 0, right: 20, top: 0);
        bar.AnchorMin = new Vector2(0, 1);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(-40, 30);
        bar.AnchoredPosition = Vector2.Zero;
        rig.Frame();

        Assert.Equal(s, rig.Canvas.ScaleFactor, 3);
        var b = topRight.ScreenBounds;
        // The rectangle's own top-right corner is what the offset moves, 10 left and 20 down, so
        // its left edge is 10 + 100 = 110 units from the window's right side.
        Near(new Vector2(w - 110 * s, 20 * s), b.Min);
        Near(new Vector2(100 * s, 50 * s), b.Size);

        b = bottomLeft.ScreenBounds;
        // With y flipped, the bottom edge is 5 units above the window's bottom and the top edge 5
        // + 40 = 45 above it.
        Near(new Vector2(30 * s, h - 45 * s), b.Min);
        Near(new Vector2(230 * s, h - 5 * s), b.Max);

        Near(new Vector2(w / 2f, h / 2f - 50 * s), centre.ScreenCenter);

        b = bar.ScreenBounds;
        Near(new Vector2(20 * s, 0), b.Min);
        Near(new Vector2(w - 20 * s, 30 * s), b.Max);
    }

    [Theory]
    [InlineData(0f, 2560, 1080, 2f)]      // match width: twice as wide, twice the scale
    [InlineData(1f, 2560, 1080, 1.5f)]    // match height
    [InlineData(0.5f, 640, 360, 0.5f)]
    [InlineData(0.5f, 0, 0, 1f)]          // no window yet: the reference size
    public void The_canvas_scale_blends_between_width_and_height(float match, int w, int h, float expected)
    {
        using var rig = new UiRig(w, h);
        rig.Canvas.MatchWidthOrHeight = match;
        rig.Frame();
        Assert.Equal(expected, rig.Canvas.ScaleFactor, 4);
        // The canvas size is the window divided by the scale: 2560×1080 at scale 2 gives 1280×540.
        // A 0×0 window must not yield a zero scale, so it falls back to 1280×720 at scale 1.
        var size = w > 0 ? new Vector2(w, h) : new Vector2(1280, 720);
        Near(size / expected, rig.Canvas.Size);
    }

    [Fact]
    public void Clips_can_move_and_fade_widgets_through_named_properties()
    {
        using var rig = new UiRig();
        var img = rig.Add<UiImage>("img", null, new Vector2(0.5f), new Vector2(10, 10));
        // Property values travel as a Vector4 whatever their own width: a single number is read
        // from X, a position from X and Y. They take effect at once, with no frame run, and an
        // unknown name returns null.
        img.FindAnimatableProperty("fill")!.Value = new Vector4(0.4f, 0, 0, 0);
        img.FindAnimatableProperty("alpha")!.Value = new Vector4(0.25f, 0, 0, 0);
        img.Rect.FindAnimatableProperty("anchoredPosition")!.Value = new Vector4(3, 4, 0, 0);
        Assert.Equal(0.4f, img.FillAmount);
        Assert.Equal(0.25f, img.Color.A);
        Assert.Equal(new Vector2(3, 4), img.Rect.AnchoredPosition);
        Assert.Null(img.FindAnimatableProperty("nope"));
    }

    [Fact]
    public void Children_follow_their_parent_and_inactive_ones_are_not_laid_out()
    {
        using var rig = new UiRig();
        var panel = rig.Add<UiImage>("panel", null, new Vector2(0, 1), new Vector2(400, 300), new Vector2(100, -100)).Rect;
        panel.Pivot = new Vector2(0, 1);
        var child = rig.Add<UiImage>("child", panel.Transform, new Vector2(1, 0), new Vector2(50, 50)).Rect;
        child.Pivot = new Vector2(1, 0);
        var hidden = rig.Add<UiImage>("hidden", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(10, 10));
        hidden.Object.SetActive(false);
        rig.Frame();

        // Panel spans x 100..500, y 100..400 (window pixels); the child sits in its bottom-right corner.
        Near(new Vector2(450, 350), child.ScreenBounds.Min);
        Near(new Vector2(500, 400), child.ScreenBounds.Max);
        Assert.True(child.IsLaidOut);
        Assert.False(hidden.Rect.IsLaidOut);
        // An inactive child is left out of the canvas's draw list as well as out of layout.
        Assert.DoesNotContain(hidden, rig.Canvas.Graphics);
    }

    [Fact]
    public void Drawing_order_is_depth_first_in_sibling_order()
    {
        using var rig = new UiRig();
        var a = rig.Add<UiImage>("a", null, default, new Vector2(10, 10));
        var a1 = rig.Add<UiImage>("a1", a.Transform, default, new Vector2(10, 10));
        var b = rig.Add<UiImage>("b", null, default, new Vector2(10, 10));
        var a2 = rig.Add<UiText>("a2", a.Transform, default, new Vector2(10, 10));
        rig.Frame();
        // a2 was created after b but still draws before it, because the whole subtree of a comes
        // out before its next sibling.
        Assert.Equal(new UiGraphic[] { a, a1, a2, b }, rig.Canvas.Graphics);

        // Moving b to the front of its siblings makes it draw first, beneath the others; the list
        // is rebuilt by the next frame.
        b.Transform.SetAsFirstSibling();
        rig.Frame();
        Assert.Equal(new UiGraphic[] { b, a, a1, a2 }, rig.Canvas.Graphics);
    }

    [Fact]
    public void A_rectangle_turning_about_z_turns_its_corners_and_children()
    {
        using var rig = new UiRig();
        var radar = rig.Add<UiImage>("radar", null, new Vector2(0.5f, 0.5f), new Vector2(200, 100)).Rect;
        var blip = rig.Add<UiImage>("blip", radar.Transform, new Vector2(0.5f, 0.5f), new Vector2(4, 4));
        // The blip is placed through its transform instead of AnchoredPosition, and layout has to
        // honour that: 50 units up from the centre at (640, 360) is window y 310.
        blip.Transform.LocalPosition = new Vector3(0, 50, 0); // straight ahead: above the centre
        rig.Frame();
        Near(new Vector2(640, 310), blip.Rect.ScreenCenter);

        // A quarter turn counter-clockwise (the transform's z roll) carries "up" to the left.
        radar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        rig.Frame();
        Assert.Equal(90f, radar.Rotation, 3);
        Near(new Vector2(590, 360), blip.Rect.ScreenCenter);
        // Screen y points down, so the same turn has the opposite sign there.
        Assert.Equal(-90f, radar.ScreenRotation, 3);
        var box = radar.ScreenBounds;
        // The bounds enclose the turned shape, so 200×100 becomes 100×200.
        Near(new Vector2(100, 200), box.Size);
        // These two points tell the turned shape from the unturned one: 90 above the centre is
        // inside only once the half-height is 100, and 80 to the left is outside only once the
        // half-width is 50.
        Assert.True(radar.ContainsScreenPoint(new Vector2(640, 270)));
        Assert.False(radar.ContainsScreenPoint(new Vector2(560, 360)));
    }

    [Fact]
    public void A_copied_widget_has_one_rectangle_and_its_own_listeners()
    {
        using var rig = new UiRig();
        var template = new SceneObject("tpl", rig.Root);
        var button = template.AddComponent<UiButton>();   // adds a default rectangle
        template.AddComponent<UiImage>();
        button.Rect.Place(new Vector2(0, 0), new Vector2(80, 30), new Vector2(5, 5));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        var copy = Component.Instantiate(template, rig.Root);
        // UiButton adds a rectangle when it has none, so a copy must not end up with both that
        // default and the cloned one; the placed size and position have to survive.
        Assert.Single(copy.GetComponents<UiRect>());
        var rect = copy.GetComponent<UiRect>()!;
        Assert.Equal(new Vector2(80, 30), rect.SizeDelta);
        Assert.Equal(new Vector2(5, 5), rect.AnchoredPosition);
        // Listeners stay with the template, so clicking the copy must not reach its counter.
        Assert.Equal(0, copy.GetComponent<UiButton>()!.OnClick.ListenerCount);
        copy.GetComponent<UiButton>()!.Click();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Moving_a_widget_under_another_parent_can_keep_its_place_on_screen()
    {
        using var rig = new UiRig();
        var panel = rig.Add<UiImage>("panel", null, new Vector2(0, 0), new Vector2(300, 200), new Vector2(150, 100)).Rect;
        var item = rig.Add<UiImage>("item", panel.Transform, new Vector2(1, 1), new Vector2(40, 20), new Vector2(-30, -30)).Rect;
        var overlay = rig.Add<UiImage>("overlay", null, default, default).Rect.Stretch();
        // The bounds exist only after a frame. The panel's top-right corner is at (450, 420), so
        // the item spans x 380 to 420 and y 450 to 470.
        rig.Frame();
        var before = item.ScreenBounds;

        // The new parent covers the whole canvas, so the old offset would put the item somewhere
        // else; its placement has to be worked out again from where it was on screen.
        item.SetParentKeepScreen(overlay.Transform);
        rig.Frame();
        Near(before.Min, item.ScreenBounds.Min);
        Near(before.Size, item.ScreenBounds.Size);
        Assert.Equal(overlay.Transform, item.Transform.Parent);
    }
}
