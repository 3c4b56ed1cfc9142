namespace tovask;

/// <summary>Readers of the ";"-separated id cells that several row classes share. Stateless; any thread.</summary>
internal static class IdListReader
{
    /// <summary>Every piece that parses as an integer, in order; other pieces are skipped. Null for an empty cell.</summary>
    public static List<int>? ReadIntsOrNull(TSVRow data, string column)
    {
        string? text = data.Get(column);
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        var list = new List<int>();
        foreach (string piece in text.Split(';'))
        {
            if (data.TryIntPiece(column, piece, out int value))
            {
                list.Add(value);
            }
        }

        return list;
    }

    /// <summary>As <see cref="ReadIntsOrNull"/>, but an empty cell gives an empty list.</summary>
    public static List<int> ReadInts(TSVRow data, string column) => ReadIntsOrNull(data, column) ?? new List<int>();
}
