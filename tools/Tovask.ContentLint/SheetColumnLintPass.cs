namespace tovask.ContentLint;

/// <summary>Every sheet has the columns its table reads, and reads every column it has. Each row of a shipped sheet
/// is fed to its registered table through a row dictionary that records the column names the row class looks up;
/// a looked-up column that the header lacks silently takes its default, and a header column that is never looked up
/// is a misspelt or dead column.
/// Lookups that are probes by design are not required: the shared row columns ("ID"/"id", "grade", "sort",
/// "nameKey", "descriptionKey"), stat columns of a stat bag (any stat name), and numbered columns past the last one a
/// sheet has (skill_4 when the sheet stops at skill_3), and the few columns whose absence is a setting of its own
/// (<see cref="OptionalByDesign"/>). Runs on the test thread against the registry's statics.</summary>
public sealed class SheetColumnLintPass : ILintPass
{
    private static readonly HashSet<string> SharedColumns = new(StringComparer.Ordinal) { "ID", "id", "grade", "sort", "nameKey", "descriptionKey" };

    /// <summary>Columns whose absence means something: "isBoss" is replaced by "enemyType"; a row without a period
    /// column is always active; only in-app products carry store product ids.</summary>
    public static readonly HashSet<string> OptionalByDesign = new(StringComparer.Ordinal)
    {
        "isBoss", "startTime", "startDate", "endTime", "endDate", "googleProductId", "appleProductId", "onestoreProductId",
    };

    private static readonly HashSet<string> StatNames = Enum.GetNames<StatusItem>().ToHashSet(StringComparer.Ordinal);

    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        using var tables = new GameTables();
        var issues = new List<LintIssue>();
        foreach (var sheet in content.Sheets)
        {
            if (!tables.Tables.TryGetValue(sheet.Name, out var table))
            {
                if (sheet.Name != "03_sound")
                {
                    issues.Add(new LintIssue(sheet.Name, "-", "-", "no registered table reads this sheet"));
                }

                continue;
            }
            var recorder = new ColumnRecorder();
            var rows = sheet.Rows.Select(r =>
            {
                var cells = new Dictionary<string, string>(recorder);
                foreach (var (k, v) in r.Cells)
                {
                    cells[k] = v;
                }

                recorder.Asked.Clear();
                return new TSVRow(cells);
            }).ToList();
            recorder.Asked.Clear();
            if (tables.Fill(table, rows) is { } failure)
            {
                issues.Add(new LintIssue(sheet.Name, "-", "-", "the table fails to read the sheet: " + failure));
                continue;
            }
            var header = sheet.Columns.ToHashSet(StringComparer.Ordinal);
            foreach (var column in recorder.Asked.Where(c => !header.Contains(c) && !IsProbe(c, header)).Order(StringComparer.Ordinal))
            {
                issues.Add(new LintIssue(sheet.Name, "header", column, "the table reads this column but the sheet lacks it"));
            }

            foreach (var column in sheet.Columns.Where(c => !recorder.Asked.Contains(c)))
            {
                issues.Add(new LintIssue(sheet.Name, "header", column, "the sheet has this column but its table never reads it"));
            }
        }
        return issues;
    }

    private static bool IsProbe(string column, HashSet<string> header)
    {
        if (SharedColumns.Contains(column) || StatNames.Contains(column) || OptionalByDesign.Contains(column))
        {
            return true;
        }
        // A numbered column is a probe when the sheet stops before it: the reader asks for n + 1 to learn that n was last.
        var digits = new string(column.Where(char.IsAsciiDigit).ToArray());
        if (digits.Length == 0 || !int.TryParse(digits, out var n) || n <= 1)
        {
            return false;
        }

        var first = column.IndexOf(digits, StringComparison.Ordinal);
        var previous = column[..first] + (n - 1) + column[(first + digits.Length)..];
        return header.Contains(previous) || !header.Any(h => h.StartsWith(column[..first], StringComparison.Ordinal));
    }
}
