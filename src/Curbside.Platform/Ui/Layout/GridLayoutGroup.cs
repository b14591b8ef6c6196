/*
 * Lays children out in equal cells, filling each row before starting the next one below. Shape
 * turns the child count and the constraint into columns and rows, PreferredSize adds up the room
 * those need, and Arrange aligns the whole block inside the padding and places each child by its
 * index. Arrange and the flexible column count read the cached rectangle, so the layout must be up
 * to date before they run.
 */
using System.Numerics;

namespace Curbside.Platform.Ui;

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of <see cref="CellSize"/>, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; }

    /// <summary>
    /// Values below 1 count as 1; Flexible does not read it.
    /// </summary>
    public int ConstraintCount { get; set; } = 2;

    public override Vector2 PreferredSize(RectTransform self)
    {
        ArgumentNullException.ThrowIfNull(self);
        var n = CollectChildren(self).Count;
        var (columns, rows) = Shape(self, n);
        return new Vector2(
            Padding.Horizontal + (columns * CellSize.X) + (Math.Max(0, columns - 1) * Spacing.X),
            Padding.Vertical + (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y));
    }

    internal override void Arrange(RectTransform self)
    {
        var children = CollectChildren(self);
        if (children.Count == 0)
        {
            return;
        }

        var (columns, rows) = Shape(self, children.Count);
        var rect = self.CachedRect;
        var blockW = (columns * CellSize.X) + ((columns - 1) * Spacing.X);
        var blockH = (rows * CellSize.Y) + ((rows - 1) * Spacing.Y);
        var x0 = Padding.Left + Align(rect.Width - Padding.Horizontal, blockW, HorizontalAlignment);
        var y0 = Padding.Top + Align(rect.Height - Padding.Vertical, blockH, VerticalAlignment);
        for (var i = 0; i < children.Count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            Place(children[i], x0 + (column * (CellSize.X + Spacing.X)), y0 + (row * (CellSize.Y + Spacing.Y)), CellSize);
        }
    }

    private (int Columns, int Rows) Shape(RectTransform self, int n)
    {
        if (n == 0)
        {
            return (0, 0);
        }

        int columns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                var rowsWanted = Math.Max(1, ConstraintCount);
                // Rounds up: 7 children with 3 rows wanted give (7 + 2) / 3 = 3 columns.
                columns = (n + rowsWanted - 1) / rowsWanted;
                break;
            default:
                var width = self.CachedRect.Width - Padding.Horizontal;
                // There is one gap fewer than columns, so one spacing is added before dividing:
                // width 320 with cells of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 keeps
                // rounding error from losing a column on an exact fit.
                columns = Math.Max(1, (int)MathF.Floor((width + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                break;
        }

        // Empty columns would widen the block and shift its alignment, so 2 children take at most
        // 2 columns.
        columns = Math.Min(columns, n);
        return (columns, (n + columns - 1) / columns);
    }
}
