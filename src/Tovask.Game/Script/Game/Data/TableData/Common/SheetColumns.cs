namespace tovask;

/// <summary>
/// Which columns a row reader may look up without the sheet having them: lookups that are probes by design. The
/// shared row columns ("ID"/"id", "grade", "sort", "nameKey", "descriptionKey"), stat columns of a stat bag (any stat
/// name), numbered columns past the last one a sheet has (skill_4 when the sheet stops at skill_3), and the few
/// columns whose absence is a setting of its own. Any other column a reader asks for and the header lacks is a
/// missing column: the load logs it and the content rules refuse it. Stateless; any thread.
/// </summary>
public static class SheetColumns
{
    private static readonly HashSet<string> SharedColumns = new(StringComparer.Ordinal) { "ID", "id", "grade", "sort", "nameKey", "descriptionKey" };

    private static readonly HashSet<string> StatNames = new(Enum.GetNames<StatusItem>(), StringComparer.Ordinal);

    /// <summary>Columns whose absence means something: "isBoss" is replaced by "enemyType"; a row without a period
    /// column is always active; only in-app products carry store product ids.</summary>
    public static readonly IReadOnlySet<string> OptionalByDesign = new HashSet<string>(StringComparer.Ordinal)
    {
        "isBoss", "startTime", "startDate", "endTime", "endDate", "googleProductId", "appleProductId", "onestoreProductId",
    };

    /// <summary>The message of a column a reader asks for and the sheet's header lacks.</summary>
    public const string MissingMessage = "the table reads this column but the sheet lacks it";

    /// <summary>Whether a lookup of <paramref name="column"/> is a probe by design in any sheet (the rules that need no header).</summary>
    internal static bool IsProbeByName(string column) =>
        SharedColumns.Contains(column) || StatNames.Contains(column) || OptionalByDesign.Contains(column);

    /// <summary>Whether a lookup of <paramref name="column"/> in a sheet with <paramref name="header"/> is a probe by design.</summary>
    public static bool IsProbe(string column, IReadOnlySet<string> header)
    {
        ArgumentNullException.ThrowIfNull(column);
        ArgumentNullException.ThrowIfNull(header);
        if (IsProbeByName(column))
        {
            return true;
        }

        // A numbered column is a probe when the sheet stops before it: the reader asks for n + 1 to learn that n was last.
        string digits = new(column.Where(char.IsAsciiDigit).ToArray());
        if (digits.Length == 0 || !int.TryParse(digits, out int n) || n <= 1)
        {
            return false;
        }

        int first = column.IndexOf(digits, StringComparison.Ordinal);
        string previous = column[..first] + (n - 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + column[(first + digits.Length)..];
        return header.Contains(previous) || !header.Any(h => h.StartsWith(column[..first], StringComparison.Ordinal));
    }
}
