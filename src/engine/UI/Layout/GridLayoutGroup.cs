/*
 * Reports how much room a grid of equal cells needs, then sizes and places the children on it. The
 * base class collects rectChildren in CalculateLayoutInputHorizontal, and the other three passes
 * read that list, so that pass must run first. CalculateLayoutInputVertical turns the current
 * width into a row count, so it needs the width already settled. SetLayoutHorizontal then gives
 * children the cell size, and SetLayoutVertical works out the columns and rows again from the
 * actual rectangle before it places them.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Children in cells of one fixed size, filled row by row (or column by column) from a start corner. The
/// number of columns comes from the width that fits, or is fixed by a column or row count.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numbers carry meaning: SetLayoutVertical reads value % 2 as right and value / 2 as
    /// lower, so LowerRight (3) gives 1 and 1.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    /// <summary>
    /// Kept at 1 or more by the setter, because the passes divide by it.
    /// </summary>
    private int _constraintCount = 2;
    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; }
    public Corner startCorner { get; set; } = Corner.UpperLeft;
    /// <summary>Horizontal fills a row before the next one; vertical fills a column first.</summary>
    public Axis startAxis { get; set; } = Axis.Horizontal;
    public Constraint constraint { get; set; } = Constraint.Flexible;
    public int constraintCount { get => _constraintCount; set => _constraintCount = Math.Max(1, value); }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        int n = rectChildren.Count;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: minColumns = preferredColumns = _constraintCount; break;
            // Subtracting 0.001 keeps a rounding error from adding a column: 4 children in 2 rows
            // give 1.999, so 2 columns; 5 give 2.499, so 3.
            case Constraint.FixedRowCount: minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f); break;
            // Can shrink to one column but prefers a roughly square grid: 5 children give a root
            // of 2.24, so 3 columns.
            default: minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); break;
        }
        SetLayoutInputForAxis(
            padding.horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            padding.horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int minRows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: minRows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f); break;
            case Constraint.FixedRowCount: minRows = _constraintCount; break;
            default:
                // With 7 children and 3 columns that fit, 2.33 rounds up to 3 rows.
                minRows = (int)MathF.Ceiling(n / (float)ColumnsThatFit(rect.rect.width));
                break;
        }
        float space = padding.vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    /// <summary>
    /// The last column needs no spacing after it, so one spacing is added to the room: width 320,
    /// cells 100, spacing 10 and no padding give 330 / 110 = 3. At least 1 is returned because
    /// callers divide by the result, and a step of zero or less counts as no limit instead of being
    /// divided by.
    /// </summary>
    private int ColumnsThatFit(float width) =>
        cellSize.X + spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));

    private int RowsThatFit(float height) =>
        cellSize.Y + spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((height - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));

    // Sizes are set in the horizontal pass; positions on both axes in the vertical one.
    public override void SetLayoutHorizontal()
    {
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var c = rectChildren[i];
            // With both anchors on one point, sizeDelta is the child's full size and not an
            // addition to a stretched one.
            c.anchorMin = new Vector2(0, 1); c.anchorMax = new Vector2(0, 1);
            c.sizeDelta = cellSize;
        }
    }

    public override void SetLayoutVertical()
    {
        int n = rectChildren.Count;
        var size = rect.rect.size;
        int cellsX, cellsY;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                cellsX = _constraintCount;
                // Integer division rounded up: 7 children in 3 columns give 9 / 3 = 3 rows.
                cellsY = n > cellsX ? (n + cellsX - 1) / cellsX : 1;
                break;
            case Constraint.FixedRowCount:
                cellsY = _constraintCount;
                cellsX = n > cellsY ? (n + cellsY - 1) / cellsY : 1;
                break;
            default:
                cellsX = ColumnsThatFit(size.X);
                cellsY = RowsThatFit(size.Y);
                break;
        }
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            perMainAxis = cellsX;
            // Clamped to the child count so that empty columns don't widen the block being
            // aligned; this also tames the int.MaxValue of ColumnsThatFit.
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, n));
            actualY = constraint == Constraint.FixedRowCount
                ? Math.Min(cellsY, n)
                : Math.Clamp(cellsY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perMainAxis)));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, n));
            actualX = constraint == Constraint.FixedColumnCount
                ? Math.Min(cellsX, n)
                : Math.Clamp(cellsX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perMainAxis)));
        }
        // Padding is left out here because GetStartOffset adds it.
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int x, y;
            // With 3 per row, child 4 gets x = 1, y = 1.
            if (startAxis == Axis.Horizontal) { x = i % perMainAxis; y = i / perMainAxis; }
            else { x = i / perMainAxis; y = i % perMainAxis; }
            // Mirrors the index for a right-hand start: of 3 columns, 0 becomes 2.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            SetChildAlongAxis(rectChildren[i], 0, start.X + (cellSize.X + spacing.X) * x, cellSize.X, 1f);
            SetChildAlongAxis(rectChildren[i], 1, start.Y + (cellSize.Y + spacing.Y) * y, cellSize.Y, 1f);
        }
    }
}
