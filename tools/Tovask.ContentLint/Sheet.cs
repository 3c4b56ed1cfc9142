namespace tovask.ContentLint;

/// <summary>A source sheet as its file holds it: the column names of the header and the data rows in file order.
/// Read by the lint passes on the test thread.</summary>
public sealed class Sheet
{
    public Sheet(string name, IReadOnlyList<string> columns, IReadOnlyList<SheetRow> rows)
    {
        Name = name;
        Columns = columns;
        Rows = rows;
    }

    public string Name { get; }

    public IReadOnlyList<string> Columns { get; }

    public IReadOnlyList<SheetRow> Rows { get; }

    /// <summary>Splits a sheet text the way the game's row reader does: lines at CR or LF, empty lines dropped, the first
    /// line the header, cells at single TABs, cells beyond the header dropped.</summary>
    public static Sheet Parse(string name, string text)
    {
        var lines = new List<(int Line, string Text)>();
        var number = 1;
        foreach (var raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n', '\r'))
        {
            if (raw.Length > 0)
            {
                lines.Add((number, raw));
            }

            number++;
        }
        if (lines.Count == 0)
        {
            return new Sheet(name, Array.Empty<string>(), Array.Empty<SheetRow>());
        }

        var columns = lines[0].Text.Split('\t');
        var rows = new List<SheetRow>();
        foreach (var (line, body) in lines.Skip(1))
        {
            var cells = body.Split('\t');
            var dict = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var j = 0; j < columns.Length && j < cells.Length; j++)
            {
                dict[columns[j]] = cells[j];
            }

            rows.Add(new SheetRow(line, dict));
        }
        return new Sheet(name, columns, rows);
    }

    public Sheet WithRows(IReadOnlyList<SheetRow> rows) => new(Name, Columns, rows);
}
