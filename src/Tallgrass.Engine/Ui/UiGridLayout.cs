/*
 * Arranges child rectangles in a grid each time the layout pass calls Arrange with the available
 * size. It gathers the eligible children, derives columns and rows from the constraint, aligns the
 * occupied block inside the padding, then writes anchors, size and position to each child.
 */
using System.Numerics;

namespace Tallgrass.Engine.Ui;

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Places the active children in cells of <see cref="CellSize"/>, in sibling order, with spacing between
/// cells and padding inside the rectangle. Inactive children and those marked <see cref="UiRect.IgnoreLayout"/>
/// keep no cell. Children get top-left anchors, the cell size and the cell's position.
/// </summary>
public sealed class UiGridLayout : Component
{
    [field: Configured] public Vector2 CellSize { get; set; } = new(100f, 100f);
    [field: Configured] public Vector2 Spacing { get; set; }
    public UiPadding Padding = new();
    [field: Configured] public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;
    [field: Configured] public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;
    [field: Configured] public UiAlignment ChildAlignment { get; set; } = UiAlignment.UpperLeft;
    [field: Configured] public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    [field: Configured] public int ConstraintCount { get; set; } = 2;

    internal override void OnAttached() => UiRect.Ensure(Object);

    /// <summary>
    /// Refilled by each Arrange; kept as a field so the list's storage is reused.
    /// </summary>
    readonly List<UiRect> cells = new();

    /// <summary>Lays the children out inside a rectangle of the given size (called by the layout pass).</summary>
    internal void Arrange(Vector2 size)
    {
        cells.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].Object;
            if (!o.ActiveSelf) continue;
            var r = o.GetComponent<UiRect>();
            if (r != null && r.IsAlive && !r.IgnoreLayout) cells.Add(r);
        }
        int n = cells.Count;
        // Without this exit a flexible grid would get zero columns or rows and divide by zero
        // below.
        if (n == 0) return;
        var pad = Padding ?? new UiPadding();
        var cell = Vector2.Max(CellSize, Vector2.Zero);

        int cols, rows;
        // At least 1, because it is a divisor in the next lines, which round up: 5 children in 2
        // columns need 3 rows.
        int count = Math.Max(1, ConstraintCount);
        if (Constraint == GridConstraint.FixedColumnCount) { cols = count; rows = (n + cols - 1) / cols; }
        else if (Constraint == GridConstraint.FixedRowCount) { rows = count; cols = (n + rows - 1) / rows; }
        else
        {
            float w = size.X - pad.Horizontal, h = size.Y - pad.Vertical;
            // k cells have only k - 1 gaps, so one spacing is added to the width before dividing:
            // width 320, cell 100, spacing 10 gives 330 / 110 = 3 columns. The 0.001 absorbs
            // rounding error. A cell plus spacing of zero or less sets no limit here, leaving the
            // child count as the cap.
            int fitX = cell.X + Spacing.X <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((w + Spacing.X + 0.001f) / (cell.X + Spacing.X)));
            int fitY = cell.Y + Spacing.Y <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((h + Spacing.Y + 0.001f) / (cell.Y + Spacing.Y)));
            if (StartAxis == GridAxis.Horizontal) { cols = Math.Min(fitX, n); rows = (n + cols - 1) / cols; }
            else { rows = Math.Min(fitY, n); cols = (n + rows - 1) / rows; }
        }

        // Cells in use along each axis (a short grid is aligned as a block).
        int usedCols, usedRows;
        // The start axis is filled first and the other count is recomputed from it. With 4
        // children, 3 fixed columns and a vertical start axis, rows is 2, so only 2 columns are
        // used.
        if (StartAxis == GridAxis.Horizontal) { usedCols = Math.Min(cols, n); usedRows = (n + usedCols - 1) / usedCols; }
        else { usedRows = Math.Min(rows, n); usedCols = (n + usedRows - 1) / usedRows; }

        var needed = new Vector2(usedCols * cell.X + (usedCols - 1) * Spacing.X, usedRows * cell.Y + (usedRows - 1) * Spacing.Y);
        // Alignment takes 0, half or all of the leftover space. When the grid is larger than the
        // rectangle the leftover is negative, so a centred grid overflows both sides equally.
        float startX = pad.Left + (size.X - pad.Horizontal - needed.X) * ChildAlignment.Horizontal();
        float startY = pad.Top + (size.Y - pad.Vertical - needed.Y) * ChildAlignment.VerticalFromTop();

        for (int i = 0; i < n; i++)
        {
            int x, y;
            if (StartAxis == GridAxis.Horizontal) { x = i % usedCols; y = i / usedCols; }
            else { y = i % usedRows; x = i / usedRows; }
            // Mirrors within the used block, so a partly filled last row starts at the chosen
            // corner: in 3 columns, column 0 becomes 2.
            if (StartCorner is GridCorner.UpperRight or GridCorner.LowerRight) x = usedCols - 1 - x;
            if (StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight) y = usedRows - 1 - y;

            float left = startX + x * (cell.X + Spacing.X);
            float top = startY + y * (cell.Y + Spacing.Y);
            var r = cells[i];
            r.AnchorMin = r.AnchorMax = new Vector2(0f, 1f);
            r.SizeDelta = cell;
            // The position is that of the pivot, measured from the parent's top-left corner with y
            // up, hence the negated top. Left 10, top 20, a 100 by 100 cell and a centred pivot
            // give (60, -70).
            r.AnchoredPosition = new Vector2(left + r.Pivot.X * cell.X, -(top + (1f - r.Pivot.Y) * cell.Y));
        }
    }
}
