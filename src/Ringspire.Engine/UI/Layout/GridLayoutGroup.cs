/*
 * Arranges children in cells of one fixed size, ignoring the sizes the children ask for. The
 * calculation steps turn the child count and the constraint into a row or column count and report
 * the space it needs. The horizontal setting step only gives children their width; the vertical
 * one works out the grid and writes position and size on both axes. It relies on the child list
 * collected by the horizontal calculation, so the steps must run in the layout pass's order.
 */
using System.Numerics;
using Ringspire.Engine.Core;

namespace Ringspire.Engine.UI;

public enum GridCorner
{
    /// <summary>
    /// The order matters: SetLayoutVertical reads the value modulo 2 as right and divided by 2 as
    /// lower.
    /// </summary>
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridAxis
{
    Horizontal,
    Vertical,
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in equal cells, filled row by row (or column by column) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [StoredField] private Vector2 cellSize = new(100f, 100f);
    [StoredField] private Vector2 spacing;
    [StoredField] private GridCorner startCorner;
    [StoredField] private GridAxis startAxis;
    [StoredField] private GridConstraint constraint;
    [StoredField] private int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set => SetProperty(ref cellSize, value); }
    public Vector2 Spacing { get => spacing; set => SetProperty(ref spacing, value); }
    public GridCorner StartCorner { get => startCorner; set => SetProperty(ref startCorner, value); }
    public GridAxis StartAxis { get => startAxis; set => SetProperty(ref startAxis, value); }
    public GridConstraint Constraint { get => constraint; set => SetProperty(ref constraint, value); }
    /// <summary>
    /// Kept at 1 or more because the count is used as a divisor.
    /// </summary>
    public int ConstraintCount { get => constraintCount; set => SetProperty(ref constraintCount, Math.Max(1, value)); }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var count = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up to whole columns: 7 children in 3 rows give 2.33, so 3. The 0.001
                // keeps an exact division from being rounded up by float error.
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square grid: 10 children give a root of 3.16, so 4 columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        // Each column brings one spacing and the surplus one is taken off: 3 columns of 100 with
        // spacing 10 need 330 - 10 = 320 plus padding. The flexible size of -1 means no opinion.
        SetLayoutInputForAxis(
            Padding.Horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            Padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = RectChildren.Count;
        int minRows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                minRows = constraintCount;
                break;
            default:
                var width = RectTransform?.Rect.Width ?? 0f;
                // The width was set earlier in the pass, so the height can follow it. One spacing
                // is added because n cells have only n - 1 gaps: 320 without padding, cells of 100
                // and spacing 10 give 330 / 110 = 3 columns.
                var columns = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                minRows = (int)MathF.Ceiling(count / (float)columns);
                break;
        }
        var space = Padding.Vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    public override void SetLayoutHorizontal()
    {
        // Cells are placed once both sizes are known; here the children only take the cell width.
        foreach (var child in RectChildren) SetChildAlongAxis(child, 0, 0f, cellSize.X);
    }

    public override void SetLayoutVertical()
    {
        var children = RectChildren;
        var count = children.Count;
        // Besides saving work, this keeps the upper bounds of the clamps below at 1 or more;
        // Math.Clamp throws when the maximum is under the minimum.
        if (count == 0) return;
        var size = RectTransform?.Rect.Size ?? Vector2.Zero;
        int cellsX = 1, cellsY = 1;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cellsX = constraintCount;
                // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
                if (count > cellsX) cellsY = (count + cellsX - 1) / cellsX;
                break;
            case GridConstraint.FixedRowCount:
                cellsY = constraintCount;
                if (count > cellsY) cellsX = (count + cellsY - 1) / cellsY;
                break;
            default:
                // A step of zero or less would never fill the width, so the count is unlimited
                // here and clamped to the children later.
                cellsX = cellSize.X + spacing.X <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                cellsY = cellSize.Y + spacing.Y <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                break;
        }

        var cornerX = (int)startCorner % 2;
        var cornerY = (int)startCorner / 2;
        // perMainAxis is how many cells are filled before moving to the next line. The actual
        // counts cover only cells in use, so alignment works on the filled block: 5 children with
        // room for 3 by 4 cells, filled by rows, make a 3 by 2 block.
        int perMainAxis, actualX, actualY;
        if (startAxis == GridAxis.Horizontal)
        {
            perMainAxis = cellsX;
            actualX = Math.Clamp(cellsX, 1, count);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(count / (float)perMainAxis));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, count);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(count / (float)perMainAxis));
        }

        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var startX = GetStartOffset(0, required.X);
        var startY = GetStartOffset(1, required.Y);
        for (var i = 0; i < count; i++)
        {
            int x, y;
            if (startAxis == GridAxis.Horizontal)
            {
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }
            // Mirrors the index inside the used block, so with 3 columns and a right-hand corner
            // the first child lands in column 2.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            SetChildAlongAxis(children[i], 0, startX + (cellSize.X + spacing.X) * x, cellSize.X);
            SetChildAlongAxis(children[i], 1, startY + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }
}
