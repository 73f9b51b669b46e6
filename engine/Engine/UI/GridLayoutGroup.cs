/*
 * Arranges children in equal cells, ignoring the sizes they would ask for themselves.
 * CalculateLayoutInput reports the room the grid wants on one axis, and SetLayout turns the
 * rectangle it actually got into column and row counts, then places each child by its index. Both
 * read the children and padding held by the base class. In flexible mode the wanted height depends
 * on the current width, so the width has to be settled before the height is calculated.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Which corner the first cell of a grid sits in.</summary>
public enum GridCorner
{
    /// <summary>
    /// SetLayout decodes these by number: the remainder by 2 picks right, the quotient by 2 picks
    /// lower, so the order must stay.
    /// </summary>
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

/// <summary>Whether a grid fills rows first or columns first.</summary>
public enum GridAxis
{
    Horizontal,
    Vertical,
}

/// <summary>How the number of columns or rows of a grid is fixed.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places its children in cells of one size, row by row (or column by column), with spacing.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int m_ConstraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;

    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    public int ConstraintCount
    {
        get => m_ConstraintCount;
        // At least 1, because the count is used as a divisor in both layout steps.
        set => m_ConstraintCount = Math.Max(1, value);
    }

    protected override void CalculateLayoutInput(int axis)
    {
        var n = RectChildren.Count;
        if (axis == 0)
        {
            int minColumns;
            int preferredColumns;
            switch (Constraint)
            {
                case GridConstraint.FixedColumnCount:
                    minColumns = preferredColumns = m_ConstraintCount;
                    break;
                case GridConstraint.FixedRowCount:
                    // Rounds up to whole columns: 7 children in 3 rows give 2.33, so 3 columns.
                    // The small subtraction stops float error from adding a column when the
                    // division is exact.
                    minColumns = preferredColumns = (int)MathF.Ceiling((n / (float)m_ConstraintCount) - 0.001f);
                    break;
                default:
                    minColumns = 1;
                    // Prefers a roughly square grid, so 7 children ask for 3 columns, yet accepts
                    // being squeezed to one.
                    preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                    break;
            }

            SetLayoutInputForAxis(
                Padding.Horizontal + ((CellSize.X + Spacing.X) * minColumns) - Spacing.X,
                Padding.Horizontal + ((CellSize.X + Spacing.X) * preferredColumns) - Spacing.X,
                -1f,
                0);
            return;
        }

        int rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                rows = (int)MathF.Ceiling((n / (float)m_ConstraintCount) - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                rows = m_ConstraintCount;
                break;
            default:
                // Uses the width the rectangle has now: at 320 wide with no padding, cells of 100
                // and spacing of 10, 3 columns fit and 7 children need 3 rows.
                rows = (int)MathF.Ceiling(n / (float)FittingCount(RectTransform.Rect.Width, Padding.Horizontal, CellSize.X, Spacing.X));
                break;
        }

        // A row count has one gap fewer than rows, hence the spacing taken off. Minimum and
        // preferred are equal, as rows cannot shrink.
        var height = Padding.Vertical + ((CellSize.Y + Spacing.Y) * rows) - Spacing.Y;
        SetLayoutInputForAxis(height, height, -1f, 1);
    }

    /// <summary>
    /// One spacing is added to the room because the last cell needs no gap after it, and 0.001
    /// keeps an exact fit from rounding down. A step of zero or less would make the division
    /// meaningless, so the count is unbounded and SetLayout clamps it to the children. The result
    /// is at least 1, so it can be a divisor.
    /// </summary>
    private static int FittingCount(float size, float padding, float cell, float spacing) =>
        cell + spacing <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size - padding + spacing + 0.001f) / (cell + spacing)));

    protected override void SetLayout(int axis)
    {
        // Cells have a fixed size, so both passes place everything; the height pass sees the final height.
        var children = RectChildren;
        var n = children.Count;
        var rect = RectTransform.Rect;
        int cellCountX;
        int cellCountY;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cellCountX = m_ConstraintCount;
                // Whole-number round-up: 7 children in 3 columns give 2 full rows plus 1 partial
                // row.
                cellCountY = n > cellCountX ? (n / cellCountX) + (n % cellCountX > 0 ? 1 : 0) : 1;
                break;
            case GridConstraint.FixedRowCount:
                cellCountY = m_ConstraintCount;
                cellCountX = n > cellCountY ? (n / cellCountY) + (n % cellCountY > 0 ? 1 : 0) : 1;
                break;
            default:
                cellCountX = FittingCount(rect.Width, Padding.Horizontal, CellSize.X, Spacing.X);
                cellCountY = FittingCount(rect.Height, Padding.Vertical, CellSize.Y, Spacing.Y);
                break;
        }

        var cornerX = (int)StartCorner % 2;
        var cornerY = (int)StartCorner / 2;
        int cellsPerMainAxis;
        int actualX;
        int actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Counts only the cells in use, so alignment moves the occupied block: 2 children
            // where 5 columns fit make a block 2 wide. With no children it stays at 1, which keeps
            // the clamp range valid.
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, n));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, n));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }

        var required = new Vector2(
            (actualX * CellSize.X) + ((actualX - 1) * Spacing.X),
            (actualY * CellSize.Y) + ((actualY - 1) * Spacing.Y));
        var startX = GetStartOffset(0, required.X);
        var startY = GetStartOffset(1, required.Y);
        for (var i = 0; i < n; i++)
        {
            int px;
            int py;
            if (StartAxis == GridAxis.Horizontal)
            {
                px = i % cellsPerMainAxis;
                py = i / cellsPerMainAxis;
            }
            else
            {
                px = i / cellsPerMainAxis;
                py = i % cellsPerMainAxis;
            }

            if (cornerX == 1)
            {
                // Mirrors the column within the occupied block, so with 3 columns index 0 lands in
                // column 2.
                px = actualX - 1 - px;
            }

            if (cornerY == 1)
            {
                py = actualY - 1 - py;
            }

            SetChildAlongAxis(children[i], 0, startX + ((CellSize.X + Spacing.X) * px), CellSize.X);
            SetChildAlongAxis(children[i], 1, startY + ((CellSize.Y + Spacing.Y) * py), CellSize.Y);
        }
    }
}
