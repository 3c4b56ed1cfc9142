namespace tovask.ContentLint;

/// <summary>An independent check over the shipped content. Each pass reports every problem it finds and never stops
/// at the first one; passes do not depend on each other.</summary>
public interface ILintPass
{
    IEnumerable<LintIssue> Check(ContentSet content);
}
