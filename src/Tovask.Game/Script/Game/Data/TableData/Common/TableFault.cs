using System.Globalization;

namespace tovask;

/// <summary>
/// One fault of a sheet's content found while reading or checking a table: the sheet, the row (its line in the sheet
/// and its id, when known), the column and what is wrong. The load logs it; the content rules report it where the
/// content is made. Immutable value.
/// </summary>
public readonly record struct TableFault(string Sheet, int Line, string RowId, string Column, string Message)
{
    /// <summary>A fault of the row with the id <paramref name="rowId"/> (line unknown).</summary>
    public static TableFault AtRow(string sheet, int rowId, string column, string message) =>
        new(sheet, 0, rowId.ToString(CultureInfo.InvariantCulture), column, message);

    /// <summary>Where the fault is, as the content rules write it: "line 5 (id 301001004)", "id 301001004" or "line 5".</summary>
    public string Row =>
        Line > 0 && RowId.Length > 0 ? "line " + Line.ToString(CultureInfo.InvariantCulture) + " (id " + RowId + ")"
        : Line > 0 ? "line " + Line.ToString(CultureInfo.InvariantCulture)
        : "id " + RowId;

    public override string ToString() => Sheet + " " + Row + " column " + Column + ": " + Message;
}
