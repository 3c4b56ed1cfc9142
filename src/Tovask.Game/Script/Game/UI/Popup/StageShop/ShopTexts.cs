using System.Globalization;

namespace tovask;

/// <summary>
/// The small texts the shop's views write at every draw (prices, counts, levels, the names of tiles and placed items by
/// their cell), each printed once and kept: a shop opened again at every stage prints none anew. Main thread.
/// </summary>
internal static class ShopTexts
{
    private const int KeptNumbers = 1000;
    private const int KeptCells = 16;

    private static readonly string?[] Numbers = new string?[KeptNumbers];
    private static readonly string?[] Levels = new string?[KeptNumbers];
    private static readonly string?[] Stacks = new string?[KeptNumbers];
    private static readonly string?[] CopyTexts = new string?[KeptNumbers];
    private static readonly string?[] Tiles = new string?[KeptCells * KeptCells];
    private static readonly string?[] Items = new string?[KeptCells * KeptCells];
    private static readonly Dictionary<(int, int), string> Counts = new();

    /// <summary>The whole number as written ("12").</summary>
    public static string Number(int value) => Kept(Numbers, value, "{0}");

    public static string Number(long value) =>
        value is >= 0 and < KeptNumbers ? Number((int)value) : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A symbol's level tag ("Lv.2").</summary>
    public static string Level(int value) => Kept(Levels, value, "Lv.{0}");

    /// <summary>A support gear's stack tag ("+2").</summary>
    public static string Stack(int value) => Kept(Stacks, value, "+{0}");

    /// <summary>A deck symbol's copies ("x2").</summary>
    public static string Copies(int value) => Kept(CopyTexts, value, "x{0}");

    /// <summary>A count out of a total ("2/3").</summary>
    public static string Count(int left, int of)
    {
        if (!Counts.TryGetValue((left, of), out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", left, of);
            if (Counts.Count < KeptNumbers)
            {
                Counts[(left, of)] = text;
            }
        }

        return text;
    }

    /// <summary>A grid tile's name by its cell ("Tile_3_2").</summary>
    public static string Tile(GridCell cell) => Cell(Tiles, cell, "Tile_{0}_{1}");

    /// <summary>A placed item's name by its origin cell ("Item_3_2").</summary>
    public static string Item(GridCell cell) => Cell(Items, cell, "Item_{0}_{1}");

    private static string Kept(string?[] kept, int value, string format)
    {
        if ((uint)value >= (uint)kept.Length)
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }

        return kept[value] ??= string.Format(CultureInfo.InvariantCulture, format, value);
    }

    private static string Cell(string?[] kept, GridCell cell, string format)
    {
        if ((uint)cell.x >= KeptCells || (uint)cell.y >= KeptCells)
        {
            return string.Format(CultureInfo.InvariantCulture, format, cell.x, cell.y);
        }

        return kept[(cell.y * KeptCells) + cell.x] ??= string.Format(CultureInfo.InvariantCulture, format, cell.x, cell.y);
    }
}
