/*
 * Lays children out as equal cells, filling each row from the left before starting the next below.
 * Arrange settles the column count first, derives the rows and the block's size from it, then
 * aligns the block inside the padding and places each child by its index.
 */
using System.Numerics;

namespace Gravemarch.Engine.UI;

/// <summary>Cells of one size in rows from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);

    public Vector2 spacing;

    public GridConstraint constraint;

    public int constraintCount = 2;

    internal override void Arrange(RectTransform self, List<RectTransform> children)
    {
        // With no children the clamp below would give zero columns, and the row count would divide
        // by zero.
        if (children.Count == 0) return;
        var size = self.Size;
        var innerW = size.X - padding.X - padding.Y;
        // A fixed row count is a ceiling: 5 children in 4 rows give (5 + 3) / 4 = 2 columns, so
        // only 3 rows.
        var columns = constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, constraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (children.Count + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount)),
            _ => Math.Max(1, (int)((innerW + spacing.X) / MathF.Max(cellSize.X + spacing.X, 1e-3f))),
        };
        columns = Math.Min(columns, children.Count);
        var rows = (children.Count + columns - 1) / columns;
        var blockW = columns * cellSize.X + (columns - 1) * spacing.X;
        var blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        if (fitContent) self.SetSizeWithCurrentAnchors(Axis.Vertical, blockH + padding.Z + padding.W);
        var (ax, ay) = AlignmentFactors(childAlignment);
        var innerH = self.Size.Y - padding.Z - padding.W;
        var x0 = padding.X + (innerW - blockW) * ax;
        var y0 = padding.Z + (fitContent ? 0f : (innerH - blockH) * ay);
        for (var i = 0; i < children.Count; i++)
        {
            var col = i % columns;
            var row = i / columns;
            Place(children[i], x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
