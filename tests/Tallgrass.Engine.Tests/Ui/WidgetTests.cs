/*
 * Checks fill geometry, grid layout, paging and text breaking against numbers that can be worked
 * out by hand. Fill shapes are read in the image's local units, centred on its pivot with y up,
 * whereas grid cells are read as window pixels with y down. The shape and grid tests run a frame
 * first, because their results depend on layout; clamping, paging and line breaking are checked
 * without one.
 */
using System.Numerics;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Engine.Tests.Ui;

public class WidgetTests
{
    [Theory]
    [InlineData(FillMethod.Horizontal, -0.5f, 0f)]
    [InlineData(FillMethod.Horizontal, 0.3f, 0.3f)]
    [InlineData(FillMethod.Horizontal, 1.7f, 1f)]
    [InlineData(FillMethod.Radial360, -2f, 0f)]
    [InlineData(FillMethod.Radial360, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 5f, 1f)]
    [InlineData(FillMethod.Radial360, float.NaN, 0f)]
    [InlineData(FillMethod.Vertical, float.PositiveInfinity, 0f)]
    public void Fill_amounts_clamp_to_0_1(FillMethod method, float set, float expected)
    {
        // Finite values outside 0 to 1 go to the nearer end, but NaN and positive infinity both
        // give 0. A plain comparison clamp would turn infinity into 1 and could let NaN through.
        using var rig = new UiRig();
        var img = rig.Add<UiImage>("fill", null, new Vector2(0.5f), new Vector2(200, 40));
        img.FillMethod = method;
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }

    [Fact]
    public void A_bar_fill_covers_its_share_of_the_rectangle_from_its_origin()
    {
        using var rig = new UiRig();
        var img = rig.Add<UiImage>("bar", null, new Vector2(0.5f), new Vector2(200, 40));
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0.25f;
        rig.Frame();
        var (rect, uv) = img.GetBarFill();
        // A quarter of 200 is 50, starting at the left edge, x = -100. The texture area shrinks by
        // the same share, so the picture is cut off instead of squeezed.
        Assert.Equal(new RectF(-100, -20, 50, 40), rect);
        Assert.Equal(new RectF(0, 0, 0.25f, 1), uv);

        img.FillOrigin = 1; // from the right
        // From the right the strip begins at 100 - 50 = 50. Fill settings are read on each call,
        // so no new frame is needed.
        Assert.Equal(new RectF(50, -20, 50, 40), img.GetBarFill().rect);

        img.FillMethod = FillMethod.Vertical;
        img.FillOrigin = 0;
        // Vertical filling takes the quarter from the height, 40 × 0.25 = 10, starting at the low
        // edge, y = -20.
        Assert.Equal(new RectF(-100, -20, 200, 10), img.GetBarFill().rect);
    }

    [Fact]
    public void A_radial_fill_sweeps_clockwise_from_the_top_by_its_amount()
    {
        using var rig = new UiRig();
        var img = rig.Add<UiImage>("cd", null, new Vector2(0.5f), new Vector2(100, 100));
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = 2;
        img.FillAmount = 0.25f;
        rig.Frame();
        // The pair is start angle and sweep in degrees, counter-clockwise from the right: 90 is
        // the top, and a quarter turn clockwise is -90.
        Assert.Equal((90f, -90f), img.GetRadialSweep());
        Span<Vector2> fan = stackalloc Vector2[64];
        int n = img.GetRadialFan(fan);
        // The first point is the fan's centre and the rest follow the rectangle's edge; n is how
        // many points were written to the buffer.
        Assert.Equal(Vector2.Zero, fan[0]);
        Assert.True(Vector2.Distance(new Vector2(0, 50), fan[1]) < 0.01f);        // starts at the top edge
        Assert.True(Vector2.Distance(new Vector2(50, 0), fan[n - 1]) < 0.01f);    // a quarter on: the right edge
    }

    [Fact]
    public void Ten_grid_children_take_cells_in_order_with_spacing_and_padding()
    {
        using var rig = new UiRig();
        var grid = rig.Add<UiGridLayout>("grid", null, new Vector2(0, 1), new Vector2(600, 400));
        grid.GetComponent<UiRect>()!.Pivot = new Vector2(0, 1);   // top-left of the window
        grid.CellSize = new Vector2(100, 80);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new UiPadding(left: 15, right: 5, top: 12, bottom: 0);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        var cells = new List<UiRect>();
        // Eleven children are made and one is switched off, which leaves the ten that take cells.
        for (int i = 0; i < 11; i++)
        {
            var o = new SceneObject("b" + i, grid.Transform);
            cells.Add(o.AddComponent<UiImage>().Rect);
            if (i == 3) o.SetActive(false);   // keeps no cell
        }
        rig.Frame();

        // k counts cells while i counts children, so child 4 takes cell 3. Cell 7 is column 2, row
        // 1: x = 15 + 2 × 110 = 235 and y = 12 + 100 = 112.
        int k = 0;
        for (int i = 0; i < 11; i++)
        {
            if (i == 3) continue;
            var b = cells[i].ScreenBounds;
            Assert.Equal(new Vector2(15 + k % 5 * 110, 12 + k / 5 * 100), b.Min);
            Assert.Equal(new Vector2(100, 80), b.Size);
            k++;
        }
        Assert.Equal(10, k);
    }

    [Theory]
    [InlineData(GridCorner.UpperRight, GridAxis.Horizontal, 1, 250f, 0f)]
    [InlineData(GridCorner.LowerLeft, GridAxis.Horizontal, 1, 125f, 100f)]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, 4, 375f, 0f)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, 3, 125f, 0f)]
    public void Grid_start_corner_and_axis_choose_where_a_child_goes(GridCorner corner, GridAxis axis, int index, float x, float y)
    {
        // Cells repeat every 125 across and 100 down, and six children need two rows of four
        // columns or two columns of three rows. From the upper right, child 1 is in the third
        // column, x = 250. From the lower right, child 4 opens the second line, one row up in the
        // last column, at (375, 0).
        using var rig = new UiRig();
        var grid = rig.Add<UiGridLayout>("grid", null, new Vector2(0, 1), new Vector2(500, 300));
        grid.GetComponent<UiRect>()!.Pivot = new Vector2(0, 1);
        grid.CellSize = new Vector2(100, 80);
        grid.Spacing = new Vector2(25, 20);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.Constraint = axis == GridAxis.Horizontal ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount;
        grid.ConstraintCount = axis == GridAxis.Horizontal ? 4 : 3;
        var cells = new List<UiRect>();
        for (int i = 0; i < 6; i++) cells.Add(new SceneObject("c" + i, grid.Transform).AddComponent<UiImage>().Rect);
        rig.Frame();
        Assert.Equal(new Vector2(x, y), cells[index].ScreenBounds.Min);
    }

    [Fact]
    public void Pages_show_one_child_at_a_time_and_wrap()
    {
        using var rig = new UiRig();
        var pages = rig.Add<UiPages>("pages", null, new Vector2(0.5f), new Vector2(600, 400));
        var p = new List<SceneObject>();
        for (int i = 0; i < 3; i++) p.Add(new SceneObject("Block_" + (i + 1), pages.Transform));
        // Show and Swipe change the children's active flags at once, leaving one page on.
        pages.Show(0);
        Assert.Equal(new[] { true, false, false }, p.Select(o => o.ActiveSelf));
        pages.Swipe(1);
        pages.Swipe(1);
        Assert.True(pages.IsLast);
        Assert.Equal(new[] { false, false, true }, p.Select(o => o.ActiveSelf));
        // Stepping past the last page leads to index 0, and stepping back from 0 leads to 2.
        pages.Swipe(1);
        Assert.Equal(0, pages.Current);
        pages.Swipe(-1);
        Assert.Equal(2, pages.Current);
    }

    [Fact]
    public void Text_breaks_at_newlines_and_wraps_words_and_wide_characters()
    {
        using var rig = new UiRig();
        var t = rig.Add<UiText>("t", null, new Vector2(0.5f), new Vector2(100, 100));
        // Fixed widths keep the results independent of any font: 20 for characters from U+2E80 up,
        // 10 for the rest.
        static float Measure(string s) => s.Sum(c => c >= '\u2E80' ? 20f : 10f);
        t.Text = "one two three\nfour";
        // "one two" is 70 wide and fits in 75, but "three" no longer does; the space at the break
        // is dropped, and the newline forces a break of its own.
        Assert.Equal(new[] { "one two", "three", "four" }, t.BreakLines(Measure, 75));
        t.Text = "等级经验值最大值";
        // There are no spaces to break at, so the line splits between characters. Five of 20 fill
        // 100 exactly, so a line may be as wide as the limit.
        Assert.Equal(new[] { "等级经验值", "最大值" }, t.BreakLines(Measure, 100));
        t.Text = "abcdefghijkl";
        // A single word longer than the line is split as well, after 8 × 10 = 80.
        Assert.Equal(new[] { "abcdefgh", "ijkl" }, t.BreakLines(Measure, 80));
        t.Wrap = false;
        t.Text = "one two three";
        // With Wrap off the width is ignored: 130 against a limit of 10 still gives one line.
        Assert.Single(t.BreakLines(Measure, 10));
    }
}
