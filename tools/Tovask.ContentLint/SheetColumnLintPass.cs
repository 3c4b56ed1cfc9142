namespace tovask.ContentLint;

/// <summary>Every sheet has the columns its table reads, and reads every column it has. Each row of a shipped sheet
/// is fed to its registered table through a row dictionary that records the column names the row class looks up;
/// a looked-up column that the header lacks silently takes its default, and a header column that is never looked up
/// is a misspelt or dead column.
/// Lookups that are probes by design are not required (<see cref="SheetColumns.IsProbe"/>, the rule the game's load
/// uses too). Runs on one thread against the registry's statics.</summary>
public sealed class SheetColumnLintPass : ILintPass
{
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
            foreach (var column in recorder.Asked.Where(c => !header.Contains(c) && !SheetColumns.IsProbe(c, header)).Order(StringComparer.Ordinal))
            {
                issues.Add(new LintIssue(sheet.Name, "header", column, SheetColumns.MissingMessage));
            }

            foreach (var column in sheet.Columns.Where(c => !recorder.Asked.Contains(c)))
            {
                issues.Add(new LintIssue(sheet.Name, "header", column, "the sheet has this column but its table never reads it"));
            }
        }
        return issues;
    }
}
