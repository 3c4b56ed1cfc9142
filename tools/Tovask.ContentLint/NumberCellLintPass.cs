namespace tovask.ContentLint;

/// <summary>Every cell a table reads as a number holds one (or nothing): text such as "2O" or "1x" would silently
/// become the reader's default. Each sheet is read by its own table with the game's row readers, which report the
/// cells they could not read. Sheets whose table fails to read them are left to the column pass.</summary>
public sealed class NumberCellLintPass : ILintPass
{
    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        var issues = new List<LintIssue>();
        using var tables = new GameTables();
        foreach (var sheet in content.Sheets)
        {
            if (!tables.Tables.TryGetValue(sheet.Name, out var table))
            {
                continue;
            }

            var faults = new SheetFaults(sheet.Name);
            if (tables.Fill(table, GameTables.Rows(sheet, faults)) != null)
            {
                continue;
            }

            issues.AddRange(faults.Faults.Select(f => LoadCheckLintPass.Locate(content, f)));
        }

        return issues;
    }
}
