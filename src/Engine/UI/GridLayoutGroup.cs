namespace Kelva.Engine;

public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }

/// <summary>Lays children out in cells of one size, filling rows or columns from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private Corner startCornerV;
    private Axis startAxisV;
    private Vector2 cellSizeV = new(100, 100);
    private Vector2 spacingV;
    private Constraint constraintV;
    private int constraintCountV = 2;

    public Corner startCorner { get => startCornerV; set { startCornerV = value; SetDirty(); } }
    public Axis startAxis { get => startAxisV; set { startAxisV = value; SetDirty(); } }
    public Vector2 cellSize { get => cellSizeV; set { cellSizeV = value; SetDirty(); } }
    public Vector2 spacing { get => spacingV; set { spacingV = value; SetDirty(); } }
    public Constraint constraint { get => constraintV; set { constraintV = value; SetDirty(); } }
    public int constraintCount { get => constraintCountV; set { constraintCountV = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        if (constraintV == Constraint.FixedColumnCount) minColumns = preferredColumns = constraintCountV;
        else if (constraintV == Constraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(rectChildren.Count / (float)constraintCountV - 0.001f);
        else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(rectChildren.Count)); }
        SetLayoutInputForAxis(
            padding.horizontal + (cellSizeV.X + spacingV.X) * minColumns - spacingV.X,
            padding.horizontal + (cellSizeV.X + spacingV.X) * preferredColumns - spacingV.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int minRows;
        if (constraintV == Constraint.FixedColumnCount) minRows = (int)MathF.Ceiling(rectChildren.Count / (float)constraintCountV - 0.001f);
        else if (constraintV == Constraint.FixedRowCount) minRows = constraintCountV;
        else
        {
            var width = rectTransform.rect.width;
            var cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacingV.X + 0.001f) / (cellSizeV.X + spacingV.X)));
            minRows = (int)MathF.Ceiling(rectChildren.Count / (float)cellCountX);
        }
        var minSpace = padding.vertical + (cellSizeV.Y + spacingV.Y) * minRows - spacingV.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        var size = rectTransform.rect.size;
        int cellCountX, cellCountY;
        var n = rectChildren.Count;
        if (constraintV == Constraint.FixedColumnCount)
        {
            cellCountX = constraintCountV;
            cellCountY = n > cellCountX ? n / cellCountX + (n % cellCountX > 0 ? 1 : 0) : 1;
        }
        else if (constraintV == Constraint.FixedRowCount)
        {
            cellCountY = constraintCountV;
            cellCountX = n > cellCountY ? n / cellCountY + (n % cellCountY > 0 ? 1 : 0) : 1;
        }
        else
        {
            cellCountX = cellSizeV.X + spacingV.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + spacingV.X + 0.001f) / (cellSizeV.X + spacingV.X)));
            cellCountY = cellSizeV.Y + spacingV.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + spacingV.Y + 0.001f) / (cellSizeV.Y + spacingV.Y)));
        }
        var cornerX = (int)startCornerV % 2;
        var cornerY = (int)startCornerV / 2;
        int cellsPerMainAxis, actualCellCountX, actualCellCountY;
        if (startAxisV == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            actualCellCountX = Math.Clamp(cellCountX, 1, Math.Max(1, n));
            actualCellCountY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualCellCountY = Math.Clamp(cellCountY, 1, Math.Max(1, n));
            actualCellCountX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }
        var required = new Vector2(actualCellCountX * cellSizeV.X + (actualCellCountX - 1) * spacingV.X, actualCellCountY * cellSizeV.Y + (actualCellCountY - 1) * spacingV.Y);
        var startOffset = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < n; i++)
        {
            int px, py;
            if (startAxisV == Axis.Horizontal) { px = i % cellsPerMainAxis; py = i / cellsPerMainAxis; }
            else { px = i / cellsPerMainAxis; py = i % cellsPerMainAxis; }
            if (cornerX == 1) px = actualCellCountX - 1 - px;
            if (cornerY == 1) py = actualCellCountY - 1 - py;
            if (axis == 0) SetChildAlongAxis(rectChildren[i], 0, startOffset.X + (cellSizeV.X + spacingV.X) * px, cellSizeV.X);
            else SetChildAlongAxis(rectChildren[i], 1, startOffset.Y + (cellSizeV.Y + spacingV.Y) * py, cellSizeV.Y);
        }
    }
}
