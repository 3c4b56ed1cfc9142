namespace tovask;

/// <summary>An integer cell (x, y) of an item grid; also an item's anchor. Immutable value.</summary>
public readonly record struct GridCell(int x, int y)
{
    /// <summary>The position of an item that lies on no grid.</summary>
    public static readonly GridCell None = new(-1, -1);

    /// <summary>The length of the cell taken as a vector (written with the position, never read).</summary>
    public double magnitude => Math.Sqrt(((double)x * x) + ((double)y * y));

    public static GridCell operator +(GridCell a, GridCell b) => new(a.x + b.x, a.y + b.y);
}
