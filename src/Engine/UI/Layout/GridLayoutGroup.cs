using System.Numerics;

namespace Engine.UI;

/// <summary>Places children in cells of <see cref="CellSize"/>, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>What fixes the number of columns or rows of a grid.</summary>
    public enum ConstraintKind
    {
        /// <summary>As many columns as fit the width.</summary>
        Flexible,
        /// <summary>Exactly <see cref="ConstraintCount"/> columns.</summary>
        FixedColumnCount,
        /// <summary>Exactly <see cref="ConstraintCount"/> rows.</summary>
        FixedRowCount,
    }

    /// <summary>The size of every cell, in pixels.</summary>
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>The gaps between cells, across and down.</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>How the number of columns or rows is decided.</summary>
    public ConstraintKind Constraint { get; set; }

    /// <summary>The fixed number of columns or rows.</summary>
    public int ConstraintCount { get; set; } = 2;

    public override float GetMinSize(int axis) => GetPreferredSize(axis);

    public override float GetPreferredSize(int axis)
    {
        var (columns, rows) = Grid(LaidOutChildren().Count);
        return axis == 0
            ? Padding.Horizontal + columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X
            : Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    public override void Arrange()
    {
        var children = LaidOutChildren();
        var (columns, rows) = Grid(children.Count);
        var rect = RectTransform.Rect;
        float width = columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X;
        float height = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        // The block is aligned as a whole: 30 units left over with centre alignment shift it by
        // 15.
        float left = Padding.Left + (rect.Width - Padding.Horizontal - width) * AlignmentOnAxis(0);
        float top = Padding.Top + (rect.Height - Padding.Vertical - height) * AlignmentOnAxis(1);
        for (int i = 0; i < children.Count; i++)
        {
            // With 3 columns, child 5 lands in column 2 of row 1. An empty grid has 0 columns, but
            // then the loop does not run.
            int column = i % columns, row = i / columns;
            Place(children[i], left + column * (CellSize.X + Spacing.X), top + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }

    (int Columns, int Rows) Grid(int count)
    {
        if (count == 0)
            return (0, 0);
        // In the flexible case n cells need only n - 1 gaps, so one spacing is added before
        // dividing: width 320, cells 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps
        // rounding from losing a column that just fits.
        int columns = Constraint switch
        {
            ConstraintKind.FixedColumnCount => Math.Max(1, ConstraintCount),
            ConstraintKind.FixedRowCount => (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount)),
            _ => Math.Max(1, (int)((RectTransform.Rect.Width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
        };
        // Unfilled columns are dropped, so alignment works with the width really occupied.
        columns = Math.Min(columns, count);
        return (columns, (int)Math.Ceiling(count / (double)columns));
    }
}
