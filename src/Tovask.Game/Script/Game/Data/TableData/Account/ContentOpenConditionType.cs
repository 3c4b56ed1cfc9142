/*
 * Names for the numbers that ContentOpenData casts from conditionType, without checking them.
 */
namespace tovask;

public enum ContentOpenConditionType
{
    Always = 0,
    AccountLevel = 1,
    ChapterClear = 2,
    StageClear = 3,
}
