namespace tovask;

/// <summary>The id-list rule of action tags. Stateless; any thread.</summary>
public static class ActionTagUtility
{
    /// <summary>";"-separated ids: blanks trimmed, non-integers, ids of 0 or less and repeats dropped.</summary>
    public static int[] ParseIds(string? rawValue)
    {
        if (string.IsNullOrWhiteSpace(rawValue))
        {
            return Array.Empty<int>();
        }

        var ids = new List<int>();
        foreach (string piece in rawValue.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (TSVRow.TryInt(piece, out int id) && id > 0 && !ids.Contains(id))
            {
                ids.Add(id);
            }
        }

        return ids.ToArray();
    }

    /// <summary>A new array of the ids above 0, each once at its first place.</summary>
    public static int[] CopyIds(IReadOnlyList<int>? source)
    {
        if (source == null || source.Count == 0)
        {
            return Array.Empty<int>();
        }

        var ids = new List<int>(source.Count);
        foreach (int id in source)
        {
            if (id > 0 && !ids.Contains(id))
            {
                ids.Add(id);
            }
        }

        return ids.ToArray();
    }
}
