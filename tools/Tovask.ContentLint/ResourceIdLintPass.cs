namespace tovask.ContentLint;

/// <summary>Currencies and play resources are found in the account by the ids of <see cref="ResourceType"/>: every
/// row's id must be a member of it, and the member's name must be the row's "type", or the row describes a resource
/// the account never holds (a chapter costing it could never be paid).</summary>
public sealed class ResourceIdLintPass : ILintPass
{
    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        foreach (var name in new[] { "01_wealth", "02_playResource" })
        {
            if (content.Sheet(name) is not { } sheet)
            {
                continue;
            }

            foreach (var row in sheet.Rows)
            {
                if (row.Long("id") is not { } id || !Enum.IsDefined(typeof(ResourceType), (int)id) || id == 0)
                {
                    yield return LintIssue.At(sheet, row, "id", $"{row.Id} is not a resource id");
                    continue;
                }
                var member = ((ResourceType)(int)id).ToString();
                if (!string.Equals(member, row.Get("type"), StringComparison.Ordinal))
                {
                    yield return LintIssue.At(sheet, row, "type", $"id {row.Id} is the resource {member}, not '{row.Get("type")}'");
                }
            }
        }
    }
}
