namespace tovask;

/// <summary>
/// Reads one string table file: tab-separated, the first line "key" followed by one locale code per column, then one
/// entry per line. Any thread.
/// </summary>
public static class StringTableFile
{
    /// <summary>
    /// Why <paramref name="text"/> is no string table, or null when it is one: empty, a first line that is not "key"
    /// and locale codes (text of another kind, or damaged), or no entry under the header.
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

        return table.Values.All(entries => entries.Count == 0) ? "it has no entries" : null;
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
