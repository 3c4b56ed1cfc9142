namespace tovask.Tests.Game.Content;

/// <summary>Conditional effects that can never fire: a repeat of the source action needs its source still in the
/// plan, so it must not wait for the action to have run (by then the source has left the plan); the repeat is always
/// exactly one.</summary>
public sealed class ConditionalEffectLintPass : ILintPass
{
    private const long RepeatSourceAction = (long)StageConditionalEffectType.RepeatSourceAction;
    private const long ActionAfter = (long)StageConditionalEffectTriggerType.ActionAfter;

    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        if (content.Sheet("113_stageConditionalEffect") is not { } sheet)
        {
            yield break;
        }

        foreach (var row in sheet.Rows)
        {
            if (row.Long("effectType") != RepeatSourceAction)
            {
                continue;
            }

            if (row.Long("triggerType") == ActionAfter)
            {
                yield return LintIssue.At(sheet, row, "triggerType", "a repeat of the source action can never fire after the action has run");
            }

            if (row.Long("effectValue") != 1)
            {
                yield return LintIssue.At(sheet, row, "effectValue", "a repeat of the source action must have the value 1");
            }
        }
    }
}
