/*
 * Checks stacking, group, world-canvas, cross-scene and scrolling behaviour by building small
 * widget trees in a UiRig and reading their state after frames have run. Layout and scripted input
 * take effect when rig.Frame runs, so the tests set up objects, run a frame and only then assert
 * on screen bounds or hit tests. ScrollTests shares one ten-row list, built by its List helper;
 * the caller takes over the returned rig and must dispose it. Screen bounds are in window pixels
 * with y growing downwards, while anchors and pivots put y = 1 at the top.
 */
using System.Numerics;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Engine.Tests.Ui;

public class ContainerTests
{
    [Fact]
    public void Rows_added_under_a_list_stack_downwards_and_the_list_grows()
    {
        using var rig = new UiRig();
        var list = rig.Add<UiStackLayout>("QuestsGui", null, new Vector2(0, 1), new Vector2(300, 10));
        list.GetComponent<UiRect>()!.Pivot = new Vector2(0, 1);
        list.Spacing = 8;
        list.Padding = new UiPadding(10, 10, 5, 5);
        list.FitContent = true;
        // The template stays inactive so that it takes no part in layout or drawing itself; each
        // copy is switched on after it is made.
        var template = new SceneObject("row", rig.Root, active: false);
        template.AddComponent<UiImage>().Rect.SizeDelta = new Vector2(50, 40);

        var rows = new List<UiRect>();
        for (int i = 0; i < 3; i++)
        {
            var row = Component.Instantiate(template, list.Transform);
            row.SetActive(true);
            rows.Add(row.GetComponent<UiRect>()!);
        }
        rows[1].Object.SetActive(false);   // a finished quest's row hidden: the others close up
        rig.Frame();

        // Rows are widened from 50 to 280, the list's 300 less 10 of padding per side. Row 0
        // starts at the top padding, 5, and row 2 at 5 + 40 + 8 = 53, because the hidden row 1
        // keeps neither its height nor its spacing.
        Assert.Equal(new RectF(10, 5, 280, 40), rows[0].ScreenBounds);
        Assert.Equal(new RectF(10, 53, 280, 40), rows[2].ScreenBounds);
        // Two visible rows give 5 + 40 + 8 + 40 + 5 = 98, which replaces the starting height of 10
        // because FitContent is on.
        Assert.Equal(98f, list.GetComponent<UiRect>()!.Height, 3);
        Assert.Equal(98f, list.ContentLength, 3);
    }

    [Fact]
    public void A_group_fades_its_panel_and_can_switch_its_widgets_off()
    {
        using var rig = new UiRig();
        var panel = rig.Add<UiImage>("panel", null, new Vector2(0.5f), new Vector2(400, 300));
        panel.Color = new Color(1, 1, 1, 0.8f);
        var group = panel.Object.AddComponent<UiGroup>();
        group.Alpha = 0.5f;
        var button = rig.Button("ok", panel.Transform, new Vector2(200, 150), new Vector2(100, 40));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        rig.Frame();
        // Group alpha multiplies into the drawn colour: 0.8 × 0.5 = 0.4 for the panel on the
        // group's own object, and 0.5 for the button's picture beneath it.
        Assert.Equal(0.4f, panel.DrawColor.A, 4);
        Assert.Equal(0.5f, button.GetComponent<UiImage>()!.DrawColor.A, 4);

        var at = button.Rect.ScreenCenter;
        group.Interactable = false;
        rig.Frame();
        // This click must be lost while the group is off; the final count of 1 comes from the
        // second click alone.
        rig.Click(at);
        Assert.False(button.IsInteractable);
        group.Interactable = true;
        rig.Frame();
        rig.Click(at);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_world_canvas_lays_out_in_its_own_units_and_takes_no_screen_presses()
    {
        using var rig = new UiRig();
        var world = new SceneObject("HealthBar").AddComponent<Canvas>();
        world.Mode = CanvasMode.World;
        world.WorldScale = 0.01f;
        world.Rect.SizeDelta = new Vector2(200, 20);
        world.Transform.Position = new Vector3(5, 3, 0);
        var fill = new SceneObject("fill", world.Transform).AddComponent<UiImage>();
        fill.Rect.Stretch();
        var b = new SceneObject("b", world.Transform).AddComponent<UiButton>();
        b.Rect.Stretch();
        rig.Frame();

        // The stretched child takes the canvas's full 200×20 in canvas units, measured from the
        // centre; neither the window size nor WorldScale enters here.
        Assert.Equal(new RectF(-100, -10, 200, 20), fill.Rect.LocalRect);
        Span<Vector3> c = stackalloc Vector3[4];
        world.GetWorldCorners(fill.Rect, c, Vector3.UnitX, Vector3.UnitY);
        // 200×20 units at 0.01 make 2×0.2 world units around (5, 3), so the corners run from (4,
        // 2.9) to (6, 3.1). Indices 0 and 2 are opposite corners.
        Assert.True(Vector3.Distance(new Vector3(4, 2.9f, 0), c[0]) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(6, 3.1f, 0), c[2]) < 1e-4f);
        // The rig's own screen canvas is empty, so a widget found here could only be the world
        // canvas's button.
        Assert.Null(UiSystem.HitTest(new Vector2(640, 360)).Widget);
    }

    [Fact]
    public void A_canvas_kept_across_scenes_still_draws_on_top()
    {
        using var rig = new UiRig();
        var loading = new SceneObject("Loading").AddComponent<Canvas>();
        loading.Object.KeepAcrossScenes();
        var back = new SceneObject("Back", loading.Transform).AddComponent<UiImage>();
        back.Rect.Stretch();
        rig.Frame();
        var list = new List<Canvas>();
        UiSystem.CollectCanvases(list);
        Assert.Equal(new[] { rig.Canvas, loading }, list);
        Assert.True(back.Rect.IsLaidOut);
        Assert.True(UiSystem.HitTest(new Vector2(10, 10)).OverUi);
    }
}

public class ScrollTests
{
    // A 300×200 window at the top-left of the screen onto ten 50-high rows, each a button.
    static (UiRig rig, UiScrollView view, UiButton[] rows) List()
    {
        var rig = new UiRig();
        var view = rig.Add<UiImage>("Achievements", null, new Vector2(0, 1), new Vector2(300, 200)).Object.AddComponent<UiScrollView>();
        view.Rect.Pivot = new Vector2(0, 1);
        var content = new SceneObject("Content", view.Transform).AddComponent<UiStackLayout>();
        var cr = content.GetComponent<UiRect>()!;
        // Anchored across the window's top edge with a zero SizeDelta, the content takes the full
        // 300 width. Its height comes from FitContent, ten rows of 50 making 500, and the top
        // pivot makes it grow downwards.
        cr.AnchorMin = new Vector2(0, 1);
        cr.AnchorMax = new Vector2(1, 1);
        cr.Pivot = new Vector2(0.5f, 1);
        cr.SizeDelta = Vector2.Zero;
        content.FitContent = true;
        var rows = new UiButton[10];
        for (int i = 0; i < 10; i++)
        {
            var o = new SceneObject("row" + i, content.Transform);
            o.AddComponent<UiImage>().Rect.SizeDelta = new Vector2(0, 50);
            rows[i] = o.AddComponent<UiButton>();
        }
        rig.Frame(2);
        return (rig, view, rows);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_and_rows_out_of_view_are_clipped()
    {
        var (rig, view, rows) = List();
        using var _ = rig;
        // The scroll range is the content less the window: 500 - 200 = 300.
        Assert.Equal(300f, view.MaxOffset, 3);
        Assert.Equal(new RectF(0, 0, 300, 200), rows[5].GetComponent<UiImage>()!.ClipRect);
        Assert.Equal(rows[1], UiSystem.HitTest(new Vector2(150, 75)).Widget);
        Assert.Null(UiSystem.HitTest(new Vector2(150, 225)).Widget);   // row 4 sits below the window

        rig.Src.MoveMouse(150, 100).Scroll(-2);
        rig.Frame(2);
        // Two notches move the list by 120, 60 each. Row 6 goes from y 300 to 180 and shows only
        // its top 20 pixels, which is where the next hit test lands.
        Assert.Equal(120f, view.Offset, 3);
        Assert.Equal(new Vector2(0, 180), rows[6].Rect.ScreenBounds.Min);
        Assert.Equal(rows[6], UiSystem.HitTest(new Vector2(150, 190)).Widget);

        rig.Src.Scroll(-50);
        rig.Frame(2);
        Assert.Equal(300f, view.Offset, 3);     // no further than the last row
        view.NormalizedPosition = 0f;
        rig.Frame();
        Assert.Equal(0f, view.Offset);
    }

    [Fact]
    public void Navigating_down_the_list_scrolls_the_focused_row_into_view()
    {
        var (rig, view, rows) = List();
        using var _ = rig;
        // The first press puts the focus on row 0, so six presses reach row 5. The key is up for a
        // frame between presses so that each counts as a new one.
        for (int i = 0; i < 6; i++)
        {
            rig.Src.SetKey(Engine.Input.Key.Down);
            rig.Frame();
            rig.Src.SetKey(Engine.Input.Key.Down, false);
            rig.Frame();
        }
        Assert.Equal(rows[5], UiInput.Focused);
        rig.Frame();
        var box = rows[5].Rect.ScreenBounds;
        Assert.True(box.YMax <= 200.01f && box.Y >= -0.01f, box.ToString());
        // Row 5 ends at 300 in the content, so the least scroll that shows it whole in a 200-high
        // window is 100.
        Assert.Equal(100f, view.Offset, 3);
    }
}
