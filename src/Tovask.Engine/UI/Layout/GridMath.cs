using System.Numerics;

namespace tovask.Engine.UI.Layout;

/// <summary>
/// Cell placement of a grid: how many columns and rows, and the offset of each cell from the inner rectangle's top
/// left corner (x right, y down). Pure; any thread.
/// </summary>
public static class GridMath
{
    /// <summary>Columns and rows for <paramref name="count"/> cells.</summary>
    public static (int Columns, int Rows) Dimensions(int count, GridConstraint constraint, int constraintCount, float innerWidth, float innerHeight,
        Vector2 cell, Vector2 spacing, GridAxis startAxis)
    {
        if (count <= 0)
        {
            return (0, 0);
        }

        int n = Math.Max(1, constraintCount);
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                return (Math.Min(n, count), (count + n - 1) / n);
            case GridConstraint.FixedRowCount:
                return ((count + n - 1) / n, Math.Min(n, count));
            default:
            {
                int fitX = Math.Max(1, (int)MathF.Floor((innerWidth + spacing.X + 0.001f) / Math.Max(1e-3f, cell.X + spacing.X)));
                int fitY = Math.Max(1, (int)MathF.Floor((innerHeight + spacing.Y + 0.001f) / Math.Max(1e-3f, cell.Y + spacing.Y)));
                if (startAxis == GridAxis.Horizontal)
                {
                    int cols = Math.Min(fitX, count);
                    return (cols, (count + cols - 1) / cols);
                }
                int rows = Math.Min(fitY, count);
                return ((count + rows - 1) / rows, rows);
            }
        }
    }

    /// <summary>Offsets of every cell from the inner top-left corner, for the given start corner and axis, the block aligned by <paramref name="alignment"/>.</summary>
    public static Vector2[] Place(int count, int columns, int rows, Vector2 cell, Vector2 spacing, GridCorner corner, GridAxis startAxis,
        TextAnchor alignment, float innerWidth, float innerHeight)
    {
        var result = new Vector2[count];
        Place(count, columns, rows, cell, spacing, corner, startAxis, alignment, innerWidth, innerHeight, result);
        return result;
    }

    /// <summary>Writes the offsets of every cell into <paramref name="result"/> (at least <paramref name="count"/> long).</summary>
    public static void Place(int count, int columns, int rows, Vector2 cell, Vector2 spacing, GridCorner corner, GridAxis startAxis,
        TextAnchor alignment, float innerWidth, float innerHeight, Span<Vector2> result)
    {
        if (count == 0)
        {
            return;
        }

        float blockW = columns * cell.X + (columns - 1) * spacing.X;
        float blockH = rows * cell.Y + (rows - 1) * spacing.Y;
        float startX = (innerWidth - blockW) * AnchorMath.Horizontal(alignment);
        float startY = (innerHeight - blockH) * (1f - AnchorMath.Vertical(alignment));
        bool fromRight = corner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = corner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < count; i++)
        {
            int col, row;
            if (startAxis == GridAxis.Horizontal)
            {
                col = i % columns;
                row = i / columns;
            }
            else
            {
                row = i % rows;
                col = i / rows;
            }
            if (fromRight)
            {
                col = columns - 1 - col;
            }

            if (fromBottom)
            {
                row = rows - 1 - row;
            }

            result[i] = new Vector2(startX + col * (cell.X + spacing.X), startY + row * (cell.Y + spacing.Y));
        }
    }
}
