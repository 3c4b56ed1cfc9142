using System.Globalization;

namespace tovask.ContentLint;

/// <summary>One data line of a source sheet: its line number in the file and its cells by column name.
/// Plain data, built once by <see cref="ContentSet"/>; used on the test thread only.</summary>
public sealed class SheetRow
{
    public SheetRow(int line, IReadOnlyDictionary<string, string> cells)
    {
        Line = line;
        Cells = cells;
    }

    public int Line { get; }

    public IReadOnlyDictionary<string, string> Cells { get; }

    /// <summary>The row id as written ("ID" or "id"), or the empty text.</summary>
    public string Id => Get("ID") is { Length: > 0 } upper ? upper : Get("id") ?? "";

    public string? Get(string column) => Cells.TryGetValue(column, out var value) ? value : null;

    public bool Has(string column) => Cells.ContainsKey(column);

    /// <summary>The cell as an integer; null when it is absent, empty or not an integer.</summary>
    public long? Long(string column) =>
        long.TryParse(Get(column), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;

    /// <summary>The cell split at <paramref name="separator"/> with empty pieces dropped and the rest trimmed.</summary>
    public IEnumerable<string> Pieces(string column, char separator) =>
        (Get(column) ?? "").Split(separator).Select(p => p.Trim()).Where(p => p.Length > 0);

    public SheetRow With(string column, string value)
    {
        var cells = new Dictionary<string, string>(Cells) { [column] = value };
        return new SheetRow(Line, cells);
    }
}
