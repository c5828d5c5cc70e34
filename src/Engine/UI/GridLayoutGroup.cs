/*
 * Computes the size a grid of equal cells needs and places the children in it. The two
 * CalculateLayoutInput methods derive column and row counts from the constraint and the number of
 * children. SetLayoutHorizontal then only sets anchors and cell size, while SetLayoutVertical
 * places children on both axes. The vertical steps must follow the horizontal ones, because a
 * flexible grid takes its column count from the width of the rectangle.
 */
using System.Numerics;

namespace Corvanth.Engine.UI;

/// <summary>
/// The order carries meaning: SetCells reads value % 2 as right and value / 2 as lower, so
/// LowerRight (3) gives 1 and 1. Reordering the members would break that.
/// </summary>
public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }

public enum GridAxis { Horizontal, Vertical }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Lays children in a grid of equal cells, filling rows or columns from a chosen corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [SerializeField] private Vector2 cellSize = new(100f, 100f);
    [SerializeField] private Vector2 spacing;
    [SerializeField] private GridCorner startCorner;
    [SerializeField] private GridAxis startAxis;
    [SerializeField] private GridConstraint constraint;
    [SerializeField] private int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set { cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => spacing; set { spacing = value; SetDirty(); } }
    public GridCorner StartCorner { get => startCorner; set { startCorner = value; SetDirty(); } }
    public GridAxis StartAxis { get => startAxis; set { startAxis = value; SetDirty(); } }
    public GridConstraint Constraint { get => constraint; set { constraint = value; SetDirty(); } }
    /// <summary>
    /// The setter raises values below 1 to 1, because the count is used as a divisor.
    /// </summary>
    public int ConstraintCount { get => constraintCount; set { constraintCount = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = RectChildren.Count;
        int minColumns, preferredColumns;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            minColumns = preferredColumns = constraintCount;
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            // Subtracting 0.001 stops float error from rounding an exact quotient up. With 2 rows,
            // 6 children need 3 columns and 7 need 4.
            minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
        }
        else
        {
            minColumns = 1;
            // Prefers a roughly square grid: 10 children have a root of about 3.16 and so ask for
            // 4 columns.
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
        }
        // One spacing is taken off because gaps lie only between cells: 4 columns of 100 with
        // spacing 10 need 430 plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            Padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = RectChildren.Count;
        int minRows;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            minRows = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            minRows = constraintCount;
        }
        else
        {
            float width = RectTransform.Rect.Width;
            // One spacing is added to the width since n cells have n - 1 gaps, and 0.001 absorbs
            // float error. Without padding, width 320 fits 3 cells of 100 with spacing 10, so 7
            // children take 3 rows.
            int cellsX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            minRows = (int)MathF.Ceiling(count / (float)cellsX);
        }
        // Serves as both minimum and preferred height, as the number of rows is already settled by
        // now.
        float minSpace = Padding.Vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        List<RectTransform> children = RectChildren;
        int count = children.Count;
        if (axis == 0)
        {
            // Sizes first: every cell child gets the cell size and top-left anchoring.
            for (int i = 0; i < count; i++)
            {
                RectTransform child = children[i];
                child.AnchorMin = new Vector2(0f, 1f);
                child.AnchorMax = new Vector2(0f, 1f);
                child.SizeDelta = cellSize;
            }
            // Positions wait for the vertical pass, which sets them on both axes.
            return;
        }

        Rect rect = RectTransform.Rect;
        int cellsX, cellsY;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = constraintCount;
            // Integer division rounded up: 7 children in 3 columns give 6 / 3 + 1 = 3 rows. An
            // empty grid counts as one row.
            cellsY = count > 0 ? (count - 1) / cellsX + 1 : 1;
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            cellsY = constraintCount;
            cellsX = count > 0 ? (count - 1) / cellsY + 1 : 1;
        }
        else
        {
            // A step of zero or less cannot be divided by, so the count is treated as unlimited;
            // the clamps below bring it down to what the children need.
            cellsX = cellSize.X + spacing.X <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((rect.Width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellsY = cellSize.Y + spacing.Y <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((rect.Height - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }

        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int cellsPrimary, actualX, actualY;
        if (startAxis == GridAxis.Horizontal)
        {
            cellsPrimary = cellsX;
            // Cuts the grid down to the cells in use, so that the filled block is what gets
            // aligned: 2 children with room for 5 columns give 2.
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPrimary)));
        }
        else
        {
            cellsPrimary = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPrimary)));
        }
        // The size of the used block without a trailing gap, from which GetStartOffset gives the
        // first cell's position on each axis.
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < count; i++)
        {
            int px, py;
            // The primary index runs fastest. With 3 cells per line, child 5 lands at column 2,
            // row 1 when filling rows, and at column 1, row 2 when filling columns.
            if (startAxis == GridAxis.Horizontal) { px = i % cellsPrimary; py = i / cellsPrimary; }
            else { px = i / cellsPrimary; py = i % cellsPrimary; }
            // Mirrors the index within the used block, so filling starts at the far edge: with 3
            // columns, 0 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(children[i], 0, start.X + (cellSize.X + spacing.X) * px, cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}
