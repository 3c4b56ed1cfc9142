namespace tovask;

/// <summary>
/// Reads one string table file: tab-separated, the first line "key" followed by one locale code per column, then one
/// entry per line. Any thread.
/// </summary>
public static class StringTableFile
{
    /// <summary>
    /// Why <paramref name="text"/> is no string table, or null when it is one: empty, a first line that is not "key"
    /// and locale codes (text of another kind, or damaged), no entry under the header, or an entry line that is not
    /// whole (<see cref="EntryProblems"/>; the first one found is named).
    /// </summary>
    public static string? Problem(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return "it is empty";
        }

        var table = Parse(text);
        if (table.Count == 0)
        {
            return "its first line is not \"key\" and the language codes";
        }

        if (table.Values.All(entries => entries.Count == 0))
        {
            return "it has no entries";
        }

        return EntryProblems(text).Select(p => "line " + p.Line.ToString(System.Globalization.CultureInfo.InvariantCulture) + " (" + p.Key.Replace("\0", "\\0", StringComparison.Ordinal) + "): " + p.Problem)
            .FirstOrDefault();
    }

    /// <summary>
    /// The entry lines of <paramref name="text"/> that are not whole, by line number (1 is the header): a key that holds
    /// a NUL character, a line with fewer cells than the header has, or a key given again. Blank lines are none. Nothing
    /// when the header is not one.
    /// </summary>
    public static IEnumerable<(int Line, string Key, string Problem)> EntryProblems(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var header = lines[0].Split('\t');
        if (header.Length < 2 || header[0].Trim() != "key")
        {
            yield break;
        }

        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 1; i < lines.Length; i++)
        {
            var cells = lines[i].Split('\t');
            var key = cells[0];
            if (key.Length == 0)
            {
                continue;
            }

            var line = i + 1;
            if (key.Contains('\0', StringComparison.Ordinal))
            {
                yield return (line, key, "its key holds a NUL character");
            }

            if (cells.Length < header.Length)
            {
                yield return (line, key, "it has " + cells.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cells where the header has " +
                                         header.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            if (!seen.TryAdd(key, line))
            {
                yield return (line, key, "the key is given twice");
            }
        }
    }

    /// <summary>The entries per locale code of <paramref name="text"/>; an empty map when the header is not one.</summary>
    public static Dictionary<string, Dictionary<string, string>> Parse(string text)
    {
        var byLocale = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        if (lines.Length == 0)
        {
            return byLocale;
        }

        var header = lines[0].Split('\t');
        if (header.Length < 2 || header[0].Trim() != "key")
        {
            return byLocale;
        }

        var codes = header.Skip(1).Select(h => h.Trim()).ToArray();
        foreach (var code in codes.Where(c => c.Length > 0))
        {
            byLocale.TryAdd(code, new Dictionary<string, string>(StringComparer.Ordinal));
        }

        for (var i = 1; i < lines.Length; i++)
        {
            var cells = lines[i].Split('\t');
            var key = cells[0];
            if (key.Length == 0)
            {
                continue;
            }

            for (var c = 0; c < codes.Length; c++)
            {
                if (codes[c].Length == 0)
                {
                    continue;
                }

                var cell = c + 1 < cells.Length ? cells[c + 1] : string.Empty;
                byLocale[codes[c]][key] = cell;
            }
        }

        return byLocale;
    }
}
