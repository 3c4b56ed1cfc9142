namespace tovask;

/// <summary>";"-separated integer cells whose bad pieces are dropped, and the type/value pairing of condition cells. Stateless.</summary>
internal static class IntListCell
{
    /// <summary>Split on ";", empty pieces dropped, pieces trimmed, only integers kept.</summary>
    public static List<int> Parse(string? text) => Parse(text, null, string.Empty);

    /// <summary>As <see cref="Parse(string?)"/> for a row's cell; a dropped piece is reported to the row's faults.</summary>
    public static List<int> Parse(TSVRow data, string column) => Parse(data.GetString(column), data, column);

    private static List<int> Parse(string? text, TSVRow? data, string column)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(text))
        {
            return list;
        }

        foreach (string piece in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int value;
            if (data != null ? data.TryIntPiece(column, piece, out value) : TSVRow.TryInt(piece, out value))
            {
                list.Add(value);
            }
        }

        return list;
    }

    /// <summary>One pair per type; its value at the same place, the last value when fewer, 0 when none; (0, 0) without types.</summary>
    public static List<(int type, int value)> Pair(TSVRow data, string typeColumn, string valueColumn)
    {
        List<int> types = Parse(data, typeColumn);
        List<int> values = Parse(data, valueColumn);
        var pairs = new List<(int, int)>();
        if (types.Count == 0)
        {
            pairs.Add((0, 0));
            return pairs;
        }

        for (int i = 0; i < types.Count; i++)
        {
            pairs.Add((types[i], values.Count == 0 ? 0 : values[Math.Min(i, values.Count - 1)]));
        }

        return pairs;
    }
}
