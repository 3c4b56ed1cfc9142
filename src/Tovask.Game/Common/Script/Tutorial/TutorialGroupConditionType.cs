/*
 * Names the kinds of start condition, cast from a row's conditionType number.
 */
namespace tovask.Tutorial;

public enum TutorialGroupConditionType
{
    Always = 0,
    ChapterClear = 1,
    ContentOpen = 2,
    RiskVisible = 3,
    RiskPlayable = 4,
}
