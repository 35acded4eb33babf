/*
 * Places children in equal cells, ignoring the children's own sizes. Shape turns the child count
 * into columns and rows, and both GetPreferredSize and Arrange rely on it, so the reported size
 * and the placement agree. Either layout call runs the whole of Arrange, which sets both axes at
 * once. Setters go through the inherited Set, which asks for a new layout only when a value
 * changes.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Lays the children out in cells of one size, line by line from the top-left.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public enum Constraint
    {
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    [SerializeField] private Vector2 cellSize = new(100, 100);
    [SerializeField] private Vector2 spacing;
    [SerializeField] private Constraint constraint;
    [SerializeField] private int constraintCount = 2;
    [SerializeField] private Axis startAxis;

    public Vector2 CellSize
    {
        get => cellSize;
        set => Set(ref cellSize, value);
    }

    public Vector2 Spacing
    {
        get => spacing;
        set => Set(ref spacing, value);
    }

    public Constraint ConstraintMode
    {
        get => constraint;
        set => Set(ref constraint, value);
    }

    /// <summary>Columns (fixed column count) or rows (fixed row count).</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        // At least 1, because Shape divides by this count when rows are fixed.
        set => Set(ref constraintCount, Math.Max(1, value));
    }

    /// <summary>Whether cells fill rows first (horizontal) or columns first (vertical).</summary>
    public Axis StartAxis
    {
        get => startAxis;
        set => Set(ref startAxis, value);
    }

    /// <inheritdoc />
    public override float GetPreferredSize(int axis)
    {
        var (columns, rows) = Shape(LayoutUtility.LayoutChildren(Transform).Count);
        var n = axis == 0 ? columns : rows;
        // Gaps lie only between cells: 3 columns of 100 with spacing 10 need 320. The early 0
        // avoids a negative gap when there are no children.
        return n == 0 ? 0 : n * (axis == 0 ? cellSize.X : cellSize.Y) + (n - 1) * (axis == 0 ? spacing.X : spacing.Y);
    }

    /// <inheritdoc />
    public override void SetLayoutHorizontal() => Arrange();

    /// <inheritdoc />
    public override void SetLayoutVertical() => Arrange();

    private (int Columns, int Rows) Shape(int count)
    {
        if (count == 0) return (0, 0);
        int columns;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                columns = constraintCount;
                break;
            case Constraint.FixedRowCount:
                // Rounds up, so 5 children in 2 rows give 3 columns.
                columns = (count + constraintCount - 1) / constraintCount;
                break;
            default:
                var width = RectTransform?.Rect.Width ?? 0;
                // One spacing is added to the width because the last cell has no gap after it:
                // width 320, cells of 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps
                // rounding error from losing a column that fits exactly, and a narrow rectangle
                // still gets one column.
                columns = Math.Max(1, (int)MathF.Floor((width + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                break;
        }
        // Fewer children than columns shrink the grid, so alignment works on the columns in use.
        columns = Math.Min(columns, count);
        var rows = constraint == Constraint.FixedRowCount ? Math.Min(constraintCount, count) : (count + columns - 1) / columns;
        return (columns, rows);
    }

    private void Arrange()
    {
        if (RectTransform is not { } rect) return;
        var children = LayoutUtility.LayoutChildren(Transform);
        var (columns, rows) = Shape(children.Count);
        if (columns == 0) return;
        var used = new Vector2(GetPreferredSize(0), GetPreferredSize(1));
        // Free room is clamped at zero, so an oversized grid starts at the top-left whatever the
        // alignment.
        var start = Vector2.Max(rect.Rect.Size - used, Vector2.Zero) * new Vector2(AlignmentOnAxis(0), AlignmentOnAxis(1));
        for (var i = 0; i < children.Count; i++)
        {
            // With 3 columns and 2 rows, child 3 lands in column 0, row 1 when filling rows first,
            // but in column 1, row 1 when filling columns first.
            var (column, row) = startAxis == Axis.Horizontal ? (i % columns, i / columns) : (i / rows, i % rows);
            LayoutUtility.Place(children[i], start.X + column * (cellSize.X + spacing.X), start.Y + row * (cellSize.Y + spacing.Y),
                cellSize.X, cellSize.Y);
        }
    }
}
