namespace tovask.ContentLint;

/// <summary>One problem found by a lint pass: where it is (sheet or text table, row, column) and what is wrong.</summary>
public sealed record LintIssue(string Sheet, string Row, string Column, string Message)
{
    public static LintIssue At(Sheet sheet, SheetRow row, string column, string message) =>
        new(sheet.Name, $"line {row.Line} (id {row.Id})", column, message);

    public override string ToString() => $"{Sheet} {Row} column {Column}: {Message}";
}
