namespace tovask;

/// <summary>An integer rectangle of grid cells; width and height may be negative (the rectangle then extends the other way).</summary>
public readonly record struct GridRect(int x, int y, int width, int height)
{
    public int xMin => Math.Min(x, x + width);

    public int xMax => Math.Max(x, x + width);

    public int yMin => Math.Min(y, y + height);

    public int yMax => Math.Max(y, y + height);

    public bool Contains(GridCell cell) => cell.x >= xMin && cell.x < xMax && cell.y >= yMin && cell.y < yMax;
}
