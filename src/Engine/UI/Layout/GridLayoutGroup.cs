/*
 * Places children in a grid of equal cells, overriding their own sizes. ArrangeChildren first
 * settles the column and row counts from the constraint or the free space, then derives the block
 * those cells cover and publishes it as PreferredSize, which a size fitter reads. Last it turns
 * each child's index into a column and row, mirrors them for the start corner and hands the cell
 * to Place.
 */
using System.Numerics;

namespace Brightmoor.Engine.UI;

/// <summary>
/// Lays its children out in cells of <see cref="CellSize"/>, row by row (or column by column), from
/// <see cref="StartCorner"/>. The number of columns follows the width, or is fixed by
/// <see cref="ConstraintCount"/> columns or rows. The block of cells sits where <see cref="LayoutGroup.ChildAlignment"/> says.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner
    {
        UpperLeft,
        UpperRight,
        LowerLeft,
        LowerRight,
    }

    public enum StartAxisKind
    {
        Horizontal,
        Vertical,
    }

    public enum ConstraintKind
    {
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    [Serialized]
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    [Serialized]
    public Vector2 Spacing { get; set; }

    [Serialized]
    public Corner StartCorner { get; set; } = Corner.UpperLeft;

    [Serialized]
    public StartAxisKind StartAxis { get; set; } = StartAxisKind.Horizontal;

    [Serialized]
    public ConstraintKind Constraint { get; set; } = ConstraintKind.Flexible;

    [Serialized]
    public int ConstraintCount { get; set; } = 2;

    protected override void ArrangeChildren(Vector2 size, IReadOnlyList<RectTransform> items)
    {
        var count = items.Count;
        var padding = Padding;
        // A negative cell size counts as zero, so no child gets a negative size.
        var cell = new Vector2(MathF.Max(0f, CellSize.X), MathF.Max(0f, CellSize.Y));
        var spacing = Spacing;
        // At least 1, because the counts below divide by it.
        var fixedCount = Math.Max(1, ConstraintCount);
        int columns, rows;
        switch (Constraint)
        {
            case ConstraintKind.FixedColumnCount:
                columns = fixedCount;
                // Division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows, the last
                // holding one child. No children still give one row.
                rows = Math.Max(1, (count + columns - 1) / columns);
                break;
            case ConstraintKind.FixedRowCount:
                rows = fixedCount;
                columns = Math.Max(1, (count + rows - 1) / rows);
                break;
            default:
                var width = size.X - padding.Horizontal;
                var height = size.Y - padding.Vertical;
                if (StartAxis == StartAxisKind.Horizontal)
                {
                    // n cells need only n - 1 gaps, so one gap is added to the width before
                    // dividing: width 320, cell 100 and spacing 10 give 330 / 110 = 3 columns. The
                    // 0.001 keeps float rounding from losing a column that fits exactly. A step of
                    // zero or less would make the division meaningless, so it falls back to one
                    // column.
                    columns = cell.X + spacing.X > 0f ? Math.Max(1, (int)MathF.Floor((width + spacing.X + 0.001f) / (cell.X + spacing.X))) : 1;
                    rows = Math.Max(1, (count + columns - 1) / columns);
                }
                else
                {
                    rows = cell.Y + spacing.Y > 0f ? Math.Max(1, (int)MathF.Floor((height + spacing.Y + 0.001f) / (cell.Y + spacing.Y))) : 1;
                    columns = Math.Max(1, (count + rows - 1) / rows);
                }
                break;
        }
        // Only as many columns or rows as there are children, so a short list still aligns.
        var usedColumns = StartAxis == StartAxisKind.Horizontal ? Math.Min(columns, Math.Max(1, count)) : columns;
        var usedRows = StartAxis == StartAxisKind.Vertical ? Math.Min(rows, Math.Max(1, count)) : rows;
        var block = new Vector2(
            (usedColumns * cell.X) + ((usedColumns - 1) * spacing.X),
            (usedRows * cell.Y) + ((usedRows - 1) * spacing.Y));
        PreferredSize = new Vector2(block.X + padding.Horizontal, block.Y + padding.Vertical);
        // The space left over times the alignment factor: 300 wide without padding and a block of
        // 200 leave 100, so a factor of 0.5 starts at 50. A block larger than the space gives a
        // negative remainder and starts before the padding edge.
        var startLeft = padding.Left + ((size.X - padding.Horizontal - block.X) * ChildAlignment.Horizontal());
        var startTop = padding.Top + ((size.Y - padding.Vertical - block.Y) * ChildAlignment.FromTop());
        var reverseX = StartCorner is Corner.UpperRight or Corner.LowerRight;
        var reverseY = StartCorner is Corner.LowerLeft or Corner.LowerRight;
        for (var i = 0; i < count; i++)
        {
            int column, row;
            if (StartAxis == StartAxisKind.Horizontal)
            {
                // Both used counts are at least 1 even for an empty list, so the remainder and
                // division cannot fail.
                column = i % usedColumns;
                row = i / usedColumns;
            }
            else
            {
                row = i % usedRows;
                column = i / usedRows;
            }
            if (reverseX)
            {
                // Mirrors inside the used columns, not the whole width: with 3 used, column 0
                // becomes 2. The block itself stays where the alignment put it.
                column = usedColumns - 1 - column;
            }
            if (reverseY)
            {
                row = usedRows - 1 - row;
            }
            Place(items[i], size, startLeft + (column * (cell.X + spacing.X)), startTop + (row * (cell.Y + spacing.Y)), cell);
        }
    }
}
