// Cells of one size in rows (or columns), with an optional fixed number of columns or rows.
namespace Jingluo.Engine.UI;

/// <summary>
/// Layout runs in steps that build on each other: the column count from the width, then the row
/// count, then the positions. All cells are placed in the vertical pass.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numeric values matter: SetCellsAlongAxis takes value % 2 as right and value / 2 as
    /// lower, so LowerRight = 3 gives 1 and 1.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing = Vector2.zero;
    public Constraint constraint = Constraint.Flexible;
    int _constraintCount = 2;
    /// <summary>
    /// Kept at 1 or more because the cell counts are divided by it.
    /// </summary>
    public int constraintCount { get => _constraintCount; set => _constraintCount = Math.Max(1, value); }

    /// <summary>
    /// A new setting that affects the layout has to be added here, or a change to it leaves the
    /// hash as it was.
    /// </summary>
    protected override int SettingsHash() =>
        HashCode.Combine(base.SettingsHash(), startCorner, startAxis, HashCode.Combine(cellSize.x, cellSize.y, spacing.x, spacing.y), constraint, _constraintCount);

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count, minColumns, preferredColumns;
        // With 7 children and 3 fixed rows, 7 / 3 = 2.33 rounds up to 3 columns. The 0.001 keeps a
        // quotient that lands just above a whole number from adding a column. Flexible asks for at
        // least 1 column and prefers a near-square grid: 7 children give 3.
        if (constraint == Constraint.FixedColumnCount) minColumns = preferredColumns = _constraintCount;
        else if (constraint == Constraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); }
        // The last cell has no spacing after it, so one is taken off: 3 columns of 100 with
        // spacing 10 need 330 - 10 = 320 plus padding.
        SetLayoutInputForAxis(
            padding.horizontal + (cellSize.x + spacing.x) * minColumns - spacing.x,
            padding.horizontal + (cellSize.x + spacing.x) * preferredColumns - spacing.x, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count, minRows;
        if (constraint == Constraint.FixedColumnCount) minRows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        else if (constraint == Constraint.FixedRowCount) minRows = _constraintCount;
        else
        {
            // Reads the actual width, so the horizontal pass must have set it before.
            float width = rectTransform.rect.width;
            // One spacing is added for the last cell, which needs none: width 320 without padding,
            // cells of 100 and spacing 10 give 330 / 110 = 3 columns. A rect narrower than one
            // cell still gets 1.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.x + 0.001f) / (cellSize.x + spacing.x)));
            minRows = (int)MathF.Ceiling(n / (float)cellCountX);
        }
        float minSpace = padding.vertical + (cellSize.y + spacing.y) * minRows - spacing.y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    void SetCellsAlongAxis(int axis)
    {
        int n = rectChildren.Count;
        if (axis == 0)
        {
            // Sizes first; positions need both axes and are set in the vertical pass.
            foreach (var c in rectChildren)
            {
                c.anchorMin = new Vector2(0, 1);
                c.anchorMax = new Vector2(0, 1);
                c.sizeDelta = cellSize;
            }
            return;
        }
        // Needed before the clamps below: with n = 0 their upper bound would be less than 1 and
        // Math.Clamp would throw.
        if (n == 0) return;
        var size = rectTransform.rect.size;
        int cellCountX, cellCountY;
        if (constraint == Constraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            cellCountY = (int)MathF.Ceiling(n / (float)cellCountX - 0.001f);
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            cellCountX = (int)MathF.Ceiling(n / (float)cellCountY - 0.001f);
        }
        else
        {
            // If cell and spacing together are zero or less, any number fits; this also avoids
            // dividing by zero.
            cellCountX = cellSize.x + spacing.x <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.x - padding.horizontal + spacing.x + 0.001f) / (cellSize.x + spacing.x)));
            cellCountY = cellSize.y + spacing.y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.y - padding.vertical + spacing.y + 0.001f) / (cellSize.y + spacing.y)));
        }
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            // Cells filled along the start axis before the next row or column begins.
            cellsPerMainAxis = cellCountX;
            // Limited to the cells in use, so the block is aligned by its real size: 2 children
            // where 5 columns fit count as 2 columns.
            actualX = Math.Clamp(cellCountX, 1, n);
            actualY = Math.Clamp(cellCountY, 1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, n);
            actualX = Math.Clamp(cellCountX, 1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis));
        }
        float reqX = actualX * cellSize.x + (actualX - 1) * spacing.x;
        float reqY = actualY * cellSize.y + (actualY - 1) * spacing.y;
        float startX = GetStartOffset(0, reqX), startY = GetStartOffset(1, reqY);
        for (int i = 0; i < n; i++)
        {
            int posX, posY;
            // With 3 cells per row, child 5 goes to column 5 % 3 = 2 and row 5 / 3 = 1.
            if (startAxis == Axis.Horizontal) { posX = i % cellsPerMainAxis; posY = i / cellsPerMainAxis; }
            else { posX = i / cellsPerMainAxis; posY = i % cellsPerMainAxis; }
            // Mirrors the index for a right or lower corner: of 3 columns, 0 becomes 2 and 2
            // becomes 0.
            if (cornerX == 1) posX = actualX - 1 - posX;
            if (cornerY == 1) posY = actualY - 1 - posY;
            SetChildAlongAxis(rectChildren[i], 0, startX + (cellSize.x + spacing.x) * posX, cellSize.x);
            SetChildAlongAxis(rectChildren[i], 1, startY + (cellSize.y + spacing.y) * posY, cellSize.y);
        }
    }
}
