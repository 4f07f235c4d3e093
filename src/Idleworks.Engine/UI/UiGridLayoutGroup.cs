/*
 * Derives a column count from the constraint, then the rows from that count, and uses both to
 * report a preferred size and to position children. GetPreferredSize and Arrange share Columns and
 * Extent, so measuring and placing follow the same arithmetic. Nothing is cached: each call counts
 * the participating children afresh. The preferred height depends on the group's current width, so
 * the width has to be settled before the height is asked for.
 */
using System.Numerics;

namespace Idleworks.Engine.UI;

/// <summary>How a grid decides its number of columns.</summary>
public enum UiGridConstraint
{
    /// <summary>As many columns as fit the group's width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>
/// Places children in equal cells, row by row from the top-left, and sizes each child to <see cref="CellSize"/>. The block
/// of cells sits in the group by <see cref="UiLayoutGroup.ChildAlignment"/>.
/// </summary>
public sealed class UiGridLayoutGroup : UiLayoutGroup
{
    [Serialized] Vector2 _cellSize = new(100f, 100f);
    [Serialized] Vector2 _spacing;
    [Serialized] UiGridConstraint _constraint;
    [Serialized] int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => _cellSize = value;
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => _spacing = value;
    }

    public UiGridConstraint Constraint
    {
        get => _constraint;
        set => _constraint = value;
    }

    /// <summary>The fixed number of columns or rows; at least 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set => _constraintCount = Math.Max(1, value);
    }

    int Columns(int count, float width)
    {
        // Keeps the divisor at least 1 whatever the field holds; callers also divide by the
        // returned column count.
        int fixedCount = Math.Max(1, _constraintCount);
        switch (_constraint)
        {
            case UiGridConstraint.FixedColumnCount:
                return fixedCount;
            case UiGridConstraint.FixedRowCount:
                // Rounds up so the children fit in the given rows: 7 children in 3 rows give 9 / 3
                // = 3 columns.
                return Math.Max(1, (count + fixedCount - 1) / fixedCount);
            default:
                float step = _cellSize.X + _spacing.X;
                // Cells that do not advance would divide by zero or a negative step, so everything
                // goes in one row.
                if (step <= 0f) return Math.Max(1, count);
                // The last column needs no gap after it, hence the added spacing: width 320, cells
                // of 100 and spacing 10 give 330 / 110 = 3. The small constant keeps float error
                // from dropping a column that fits exactly.
                return Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 1e-3f) / step));
        }
    }

    public override float GetPreferredSize(UiAxis axis)
    {
        int n = CountChildren();
        int columns;
        if (axis == UiAxis.Horizontal)
        {
            // Flexible aims for a near-square block instead of reading the current width: 10
            // children give 4 columns.
            columns = _constraint == UiGridConstraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : Columns(n, 0f);
            columns = Math.Min(columns, Math.Max(1, n));
            return Padding.Horizontal + Extent(columns, _cellSize.X, _spacing.X);
        }
        columns = Columns(n, Rect.Width);
        int rows = (n + columns - 1) / columns;
        return Padding.Vertical + Extent(rows, _cellSize.Y, _spacing.Y);
    }

    static float Extent(int cells, float cell, float spacing) => cells <= 0 ? 0f : cells * cell + (cells - 1) * spacing;

    internal override void Arrange()
    {
        int n = CountChildren();
        if (n == 0) return;
        var size = Rect.Size;
        int columns = Columns(n, size.X);
        int rows = (n + columns - 1) / columns;
        // A single short row is aligned by the columns it fills, not by empty ones.
        int usedColumns = Math.Min(columns, n);
        float innerW = size.X - Padding.Horizontal, innerH = size.Y - Padding.Vertical;
        float startX = Padding.Left + (innerW - Extent(usedColumns, _cellSize.X, _spacing.X)) * UiLayout.AlignmentFraction(ChildAlignment, UiAxis.Horizontal);
        float startY = Padding.Top + (innerH - Extent(rows, _cellSize.Y, _spacing.Y)) * UiLayout.AlignmentFraction(ChildAlignment, UiAxis.Vertical);
        var children = Transform.Children;
        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var r = ChildRect(children[i]);
            if (r == null) continue;
            // The index advances only for participating children, so skipped ones leave no hole.
            // With 3 columns, index 4 lands in column 1, row 1.
            int col = index % columns, row = index / columns;
            r.SetInsetAndSizeFromParentEdge(UiAxis.Horizontal, startX + col * (_cellSize.X + _spacing.X), _cellSize.X);
            r.SetInsetAndSizeFromParentEdge(UiAxis.Vertical, startY + row * (_cellSize.Y + _spacing.Y), _cellSize.Y);
            index++;
        }
    }
}
