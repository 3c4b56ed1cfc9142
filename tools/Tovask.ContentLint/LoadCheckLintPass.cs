namespace tovask.ContentLint;

/// <summary>The checks the game runs on its tables after a load (conditional effects, potential steps and what they
/// name), run over the sheets as they are: written once in the tables, reported here where the content is made.
/// Sheets whose table fails to read them are left to the column pass, which reports that.</summary>
public sealed class LoadCheckLintPass : ILintPass
{
    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        List<TableFault> faults;
        using (var tables = new GameTables())
        {
            if (tables.FillAll(content).Count > 0)
            {
                return Array.Empty<LintIssue>();
            }

            faults = TableBootstrap.CheckLoadedTables();
        }

        return faults.Select(f => Locate(content, f)).ToList();
    }

    /// <summary>The issue of a table fault at the sheet row with the fault's id.</summary>
    public static LintIssue Locate(ContentSet content, TableFault fault)
    {
        var sheet = content.Sheet(fault.Sheet);
        var row = sheet?.Rows.FirstOrDefault(r => fault.Line > 0 ? r.Line == fault.Line : r.Id == fault.RowId);
        return sheet != null && row != null
            ? LintIssue.At(sheet, row, fault.Column, fault.Message)
            : new LintIssue(fault.Sheet, fault.Row, fault.Column, fault.Message);
    }
}
