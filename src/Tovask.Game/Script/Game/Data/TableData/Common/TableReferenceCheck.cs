using System.Globalization;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The frame of a table's reference check at load: an empty table fails, each fault the table finds in its rows is
/// logged with its sheet, row and column, and a clean pass is logged with the row count. The content rules run the
/// same table checks over the sheets before they are packed. Runs on the main thread after the tables have loaded.
/// </summary>
internal static class TableReferenceCheck
{
    /// <summary>Whether the check passed; logs every fault of <paramref name="faults"/>.</summary>
    public static bool Run(string tag, int rowCount, IReadOnlyList<TableFault> faults)
    {
        if (rowCount == 0)
        {
            Log.Error(tag + "No rows were loaded.");
            return false;
        }

        foreach (TableFault fault in faults)
        {
            Log.Error(tag + fault);
        }

        if (faults.Count > 0)
        {
            return false;
        }

        Log.Info(Format(tag + "Reference validation passed. rows:{0}", rowCount));
        return true;
    }

    /// <summary>An invariant-culture message for the check's logs.</summary>
    public static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
