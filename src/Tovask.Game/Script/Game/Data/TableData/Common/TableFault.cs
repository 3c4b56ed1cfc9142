using System.Globalization;

namespace tovask;

/// <summary>
/// One fault of a sheet's content found while reading or checking a table: the sheet, the row (its id, or its
/// position when it has none), the column and what is wrong. The load logs it; the content rules report it where
/// the content is made. Immutable value.
/// </summary>
public readonly record struct TableFault(string Sheet, string Row, string Column, string Message)
{
    /// <summary>A fault of the row with the id <paramref name="rowId"/>.</summary>
    public static TableFault AtRow(string sheet, int rowId, string column, string message) =>
        new(sheet, rowId.ToString(CultureInfo.InvariantCulture), column, message);

    public override string ToString() => Sheet + " row " + Row + " column " + Column + ": " + Message;
}
