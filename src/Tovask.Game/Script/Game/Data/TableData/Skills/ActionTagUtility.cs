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

    /// <summary>
    /// The ids above 0, each once at its first place, as an array that may be <paramref name="source"/> itself: tag id
    /// arrays are only read once made (the tables' and the intents' alike), so an array already clean is shared rather
    /// than copied for every planned or queued use.
    /// </summary>
    public static int[] SharedIds(IReadOnlyList<int>? source)
    {
        if (source is int[] array && IsClean(array))
        {
            return array;
        }

        return CopyIds(source);
    }

    private static bool IsClean(int[] ids)
    {
        for (var i = 0; i < ids.Length; i++)
        {
            if (ids[i] <= 0 || Array.IndexOf(ids, ids[i], 0, i) >= 0)
            {
                return false;
            }
        }

        return true;
    }
}
