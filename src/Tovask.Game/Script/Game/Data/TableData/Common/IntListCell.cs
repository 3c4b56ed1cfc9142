namespace tovask;

/// <summary>";"-separated integer cells whose bad pieces are dropped, and the type/value pairing of condition cells. Stateless.</summary>
internal static class IntListCell
{
    /// <summary>Split on ";", empty pieces dropped, pieces trimmed, only integers kept.</summary>
    public static List<int> Parse(string? text)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(text))
        {
            return list;
        }

        foreach (string piece in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (TSVRow.TryInt(piece, out int value))
            {
                list.Add(value);
            }
        }

        return list;
    }

    /// <summary>One pair per type; its value at the same place, the last value when fewer, 0 when none; (0, 0) without types.</summary>
    public static List<(int type, int value)> Pair(TSVRow data, string typeColumn, string valueColumn)
    {
        List<int> types = Parse(data.GetString(typeColumn));
        List<int> values = Parse(data.GetString(valueColumn));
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
