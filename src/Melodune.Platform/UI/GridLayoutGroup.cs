/*
 * Lays out children in fixed-size cells, each row filled left to right. Grid turns the child count
 * and constraint into columns and rows, and both GetPreferredSize and Apply use it, so measuring
 * and placing follow the same rule. Each of them refills the shared children list first.
 */
namespace Melodune.Platform;

/// <summary>Children in equal cells, filled row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private Constraint _constraint;
    private int _constraintCount = 2;

    public Vector2 cellSize { get => _cellSize; set { _cellSize = value; UISystem.ContentChanged(); } }
    public Vector2 spacing { get => _spacing; set { _spacing = value; UISystem.ContentChanged(); } }
    /// <summary>Flexible fits as many columns as the width allows.</summary>
    public Constraint constraint { get => _constraint; set { _constraint = value; UISystem.ContentChanged(); } }
    /// <summary>
    /// The minimum of 1 keeps Grid from dividing by zero.
    /// </summary>
    public int constraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); UISystem.ContentChanged(); } }

    private (int columns, int rows) Grid(int count)
    {
        if (count == 0) return (0, 0);
        // Flexible adds one spacing to the width because n columns have n - 1 gaps: width 320,
        // cells 100 and spacing 10 give 330 / 110 = 3. The small 1e-3 stops rounding from losing a
        // column that just fits.
        int cols = constraint switch
        {
            Constraint.FixedColumnCount => constraintCount,
            Constraint.FixedRowCount => (count + constraintCount - 1) / constraintCount,
            _ => Math.Max(1, (int)MathF.Floor((rectTransform.layoutRect.width - padding.horizontal + spacing.X + 1e-3f) / (cellSize.X + spacing.X))),
        };
        // Two children with five columns allowed give two, so size and alignment count only
        // occupied columns.
        cols = Math.Clamp(cols, 1, count);
        return (cols, (count + cols - 1) / cols);
    }

    /// <summary>
    /// In Flexible mode the height depends on the rect's current width, so that must be settled
    /// first.
    /// </summary>
    public override float GetPreferredSize(int axis)
    {
        LayoutUtility.CollectLayoutChildren(transform, children);
        var (cols, rows) = Grid(children.Count);
        return axis == 0
            ? padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X
            : padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }

    internal override void Apply()
    {
        LayoutUtility.CollectLayoutChildren(transform, children);
        if (children.Count == 0) return;
        var (cols, rows) = Grid(children.Count);
        var r = rectTransform.layoutRect;
        float blockW = cols * cellSize.X + (cols - 1) * spacing.X;
        float blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        var align = AlignmentOf(childAlignment);
        // Alignment shares out the leftover space: width 500, no padding, a 320 block and align.X
        // 0.5 start at 90.
        float x0 = padding.left + (r.width - padding.horizontal - blockW) * align.X;
        float y0 = padding.top + (r.height - padding.vertical - blockH) * align.Y;
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % cols, row = i / cols;
            Place(children[i], x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
