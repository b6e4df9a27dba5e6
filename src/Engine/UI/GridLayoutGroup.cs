/*
 * Measures and places equally sized cells in a grid. CalculateLayout turns the child count and the
 * constraint into a minimum and preferred size, and SetLayout works out columns and rows again to
 * give each child its inset and size on one axis. When flexible, the row count comes from
 * ColumnsFitting, which reads the current width, so the width must be settled before the height is
 * measured or placed.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>Cells of one size, filled row by row from the upper left; the column count follows the
/// constraint, or the width when flexible.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [Data("CellSize")] private Vector2 _cellSize = new(100f, 100f);
    public Vector2 CellSize { get => _cellSize; set => SetLayoutInput(ref _cellSize, value, false); }
    [Data("Spacing")] private Vector2 _spacing;
    public Vector2 Spacing { get => _spacing; set => SetLayoutInput(ref _spacing, value, false); }
    [Data("Constraint")] private GridConstraint _constraint;
    public GridConstraint Constraint { get => _constraint; set => SetLayoutInput(ref _constraint, value, false); }
    [Data("ConstraintCount")] private int _constraintCount = 2;
    public int ConstraintCount { get => _constraintCount; set => SetLayoutInput(ref _constraintCount, value, false); }

    public override void CalculateLayout(int axis, out float min, out float preferred, out float flexible)
    {
        flexible = 0f;
        var n = Children.Count;
        var count = Math.Max(1, ConstraintCount);
        if (axis == 0)
        {
            int minColumns, preferredColumns;
            switch (Constraint)
            {
                case GridConstraint.FixedColumnCount:
                    minColumns = preferredColumns = count;
                    break;
                case GridConstraint.FixedRowCount:
                    // Integer division rounded up: 7 children in 3 rows need (7 + 3 - 1) / 3 = 3
                    // columns.
                    minColumns = preferredColumns = (n + count - 1) / count;
                    break;
                default:
                    minColumns = 1;
                    // Prefers a roughly square grid: 7 children give a root of about 2.65, so 3
                    // columns.
                    preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                    break;
            }
            // Each column counts one gap, and the last gap is taken off again: 3 cells of 100 with
            // spacing 10 take 110 * 3 - 10 = 320.
            min = Padding.Horizontal + (CellSize.X + Spacing.X) * minColumns - Spacing.X;
            preferred = Padding.Horizontal + (CellSize.X + Spacing.X) * preferredColumns - Spacing.X;
            return;
        }
        var rows = Constraint switch
        {
            GridConstraint.FixedColumnCount => (n + count - 1) / count,
            GridConstraint.FixedRowCount => count,
            _ => (n + ColumnsFitting() - 1) / ColumnsFitting(),
        };
        min = preferred = Padding.Vertical + (CellSize.Y + Spacing.Y) * rows - Spacing.Y;
    }

    protected internal override void SetLayout(int axis)
    {
        var n = Children.Count;
        if (n == 0)
            return;
        var columns = Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount),
            _ => ColumnsFitting(),
        };
        // Columns beyond the child count would count as used space and shift the aligned block.
        // The early return for no children also keeps the upper bound at 1 or more, as Math.Clamp
        // throws when the bounds cross.
        columns = Math.Clamp(columns, 1, n);
        var rows = (n + columns - 1) / columns;
        var used = axis == 0 ? columns * CellSize.X + (columns - 1) * Spacing.X : rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var start = StartOffset(axis, used);
        for (var i = 0; i < n; i++)
        {
            var index = axis == 0 ? i % columns : i / columns;
            var cell = axis == 0 ? CellSize.X : CellSize.Y;
            var gap = axis == 0 ? Spacing.X : Spacing.Y;
            Children[i].SetInsetAndSizeFromParentTopLeft(axis, start + (cell + gap) * index, cell);
        }
    }

    private int ColumnsFitting()
    {
        var width = RectTransform.Size.X;
        // Adding one spacing makes up for the last column having no gap: width 320, cells of 100
        // and spacing 10 give 330 / 110 = 3. The 0.001 keeps a rounding error from losing a column
        // that fits exactly.
        return Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
    }
}
