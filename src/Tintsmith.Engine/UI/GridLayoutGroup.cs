/*
 * Measures and places children on a uniform grid, using the cell size instead of their own sizes.
 * ContentSize and Place both take their column count from Columns, so in flexible mode they agree
 * on the rows only when given the same width. Neither keeps state between calls.
 */
using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// Cells of one size in rows from the upper left, left to right then down. With a fixed column
/// count the columns are given; flexible fits as many as the width allows.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount }

    Vector2 cellSizeValue = new(100, 100), spacingValue;
    Constraint constraintValue = Constraint.FixedColumnCount;
    int constraintCountValue = 2;

    public Vector2 cellSize { get => cellSizeValue; set => LayoutVersion.Set(ref cellSizeValue, value); }
    public Vector2 spacing { get => spacingValue; set => LayoutVersion.Set(ref spacingValue, value); }
    public Constraint constraint { get => constraintValue; set => LayoutVersion.Set(ref constraintValue, value); }
    public int constraintCount { get => constraintCountValue; set => LayoutVersion.Set(ref constraintCountValue, value); }

    public int Columns(float ownWidth)
    {
        if (constraint == Constraint.FixedColumnCount) return Math.Max(1, constraintCount);
        // N columns have N - 1 gaps, so one extra spacing goes in: width 320, no padding, cells of
        // 100 and spacing 10 give 330 / 110 = 3 columns.
        float room = ownWidth - padding.horizontal + spacing.X;
        // The small addend keeps rounding from losing a column that fits exactly.
        return Math.Max(1, (int)MathF.Floor((room + 1e-3f) / MathF.Max(1e-3f, cellSize.X + spacing.X)));
    }

    protected override Vector2 ContentSize(float ownWidth)
    {
        int n = CountChildren();
        int cols = Columns(ownWidth);
        // Rounds up: 5 children in 2 columns take 3 rows; no children take 0, leaving only
        // padding.
        int rows = (n + cols - 1) / cols;
        int usedCols = Math.Min(n, cols);
        return new Vector2(
            padding.horizontal + usedCols * cellSize.X + Math.Max(0, usedCols - 1) * spacing.X,
            padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
    }

    protected override void Place(Vector2 ownSize)
    {
        int cols = Columns(ownSize.X);
        int k = 0;
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!Included(ch[i], out var c)) continue;
            int col = k % cols, row = k / cols;
            SetChild(c,
                padding.left + col * (cellSize.X + spacing.X),
                padding.top + row * (cellSize.Y + spacing.Y),
                cellSize.X, cellSize.Y);
            // Counts included children only, so a skipped one leaves no gap.
            k++;
        }
    }
}
