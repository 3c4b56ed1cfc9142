using System.Globalization;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The frame of a table's reference check: an empty table fails, the table logs and counts each error of its own
/// rows, and a clean pass is logged with the row count. Runs on the main thread after the tables have loaded.
/// </summary>
internal static class TableReferenceCheck
{
    /// <summary>Whether the check passed; <paramref name="countErrors"/> logs each error it finds and returns how many.</summary>
    public static bool Run(string tag, int rowCount, Func<int> countErrors)
    {
        if (rowCount == 0)
        {
            Log.Error(tag + "No rows were loaded.");
            return false;
        }

        if (countErrors() > 0)
        {
            return false;
        }

        Log.Info(Format(tag + "Reference validation passed. rows:{0}", rowCount));
        return true;
    }

    /// <summary>An invariant-culture message for the check's logs.</summary>
    public static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
