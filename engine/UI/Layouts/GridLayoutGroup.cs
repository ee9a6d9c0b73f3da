/*
 * Places children in a grid of equal cells and reports how much room that grid asks for. The two
 * Calculate methods turn the child count and the constraint into column and row counts, then into
 * sizes; the two SetLayout methods share SetCells, which works out the whole grid in either pass
 * but writes one axis of each child. With a flexible constraint the row count depends on the
 * rect's current width, so widths must be set before the vertical input is calculated.
 */
using System.Numerics;

namespace Engine.UI.Layouts;

/// <summary>
/// Children in cells of one size, filled along the start axis from the start corner. Without a constraint the
/// columns are as many as fit the width (rows: the height); a fixed column or row count sets them instead.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The order of the values matters: SetCells reads value % 2 as right and value / 2 as lower,
    /// so LowerRight (3) gives 1 and 1.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum ConstraintMode { Flexible, FixedColumnCount, FixedRowCount }

    [Serialize("CellSize")] Vector2 cellSize = new(100, 100);
    [Serialize("Spacing")] Vector2 spacing;
    [Serialize("StartCorner")] Corner startCorner;
    [Serialize("StartAxis")] Axis startAxis;
    [Serialize("Constraint")] ConstraintMode constraint;
    [Serialize("ConstraintCount")] int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set => cellSize = Vector2.Max(value, Vector2.Zero); }
    public Vector2 Spacing { get => spacing; set => spacing = value; }
    public Corner StartCorner { get => startCorner; set => startCorner = value; }
    public Axis StartAxis { get => startAxis; set => startAxis = value; }
    public ConstraintMode Constraint { get => constraint; set => constraint = value; }
    public int ConstraintCount { get => constraintCount; set => constraintCount = Math.Max(1, value); }

    int Count => Children.Count;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        if (constraint == ConstraintMode.FixedColumnCount) minColumns = preferredColumns = constraintCount;
        else if (constraint == ConstraintMode.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(Count / (float)constraintCount - 0.001f);
        else
        {
            minColumns = 1;
            // The preferred shape is close to a square: 10 children have a root of about 3.16, so
            // 4 columns.
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(Count));
        }
        // Each column counts one spacing, and the last has no gap after it, so one is taken off: 3
        // columns of 100 with spacing 10 and no padding need 320. The flexible size is -1, no
        // opinion.
        SetLayoutInputForAxis(
            Padding.Horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            Padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int minRows;
        if (constraint == ConstraintMode.FixedColumnCount) minRows = (int)MathF.Ceiling(Count / (float)constraintCount - 0.001f);
        else if (constraint == ConstraintMode.FixedRowCount) minRows = constraintCount;
        else
        {
            float width = RectTransform.Rect.Width;
            // Adding one spacing to the width offsets the gap the last column lacks, and 0.001
            // absorbs float error: width 320, cells of 100 and spacing 10 give 330 / 110 = 3
            // columns.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            minRows = (int)MathF.Ceiling(Count / (float)cellCountX);
        }
        float min = Padding.Vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(min, min, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    void SetCells(int axis)
    {
        var rect = RectTransform.Rect;
        int cellCountX, cellCountY;
        if (constraint == ConstraintMode.FixedColumnCount)
        {
            cellCountX = constraintCount;
            cellCountY = Count > 0 ? (int)MathF.Ceiling(Count / (float)cellCountX - 0.001f) : 1;
        }
        else if (constraint == ConstraintMode.FixedRowCount)
        {
            cellCountY = constraintCount;
            cellCountX = Count > 0 ? (int)MathF.Ceiling(Count / (float)cellCountY - 0.001f) : 1;
        }
        else
        {
            // A step of zero or less would never fill the width, so the count becomes unlimited
            // and the clamps below cut it to what the children need. Otherwise at least one cell
            // fits, however narrow the rect.
            cellCountX = cellSize.X + spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((rect.Width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellCountY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((rect.Height - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        // Counting at least one child keeps the upper bounds of the clamps below at 1 or more, as
        // Math.Clamp throws when the minimum exceeds the maximum.
        int n = Math.Max(1, Count);
        if (startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Only the cells in use count toward the block that gets aligned: 2 children in a grid
            // 5 columns wide make a block of 2 columns, not 5.
            actualX = Math.Clamp(cellCountX, 1, n);
            actualY = Math.Clamp(cellCountY, 1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, n);
            actualX = Math.Clamp(cellCountX, 1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis));
        }
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < Count; i++)
        {
            int posX, posY;
            if (startAxis == Axis.Horizontal) { posX = i % cellsPerMainAxis; posY = i / cellsPerMainAxis; }
            else { posX = i / cellsPerMainAxis; posY = i % cellsPerMainAxis; }
            // A right or lower corner mirrors the index within the used cells: with 3 columns,
            // column 0 becomes 2.
            if (cornerX == 1) posX = actualX - 1 - posX;
            if (cornerY == 1) posY = actualY - 1 - posY;
            if (axis == 0) SetChildAlongAxis(Children[i], 0, start.X + (cellSize.X + spacing.X) * posX, cellSize.X);
            else SetChildAlongAxis(Children[i], 1, start.Y + (cellSize.Y + spacing.Y) * posY, cellSize.Y);
        }
    }
}
