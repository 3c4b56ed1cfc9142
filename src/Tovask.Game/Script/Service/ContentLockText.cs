using System.Globalization;

namespace tovask;

/// <summary>
/// What a press on a locked door says: the one shared locked text, then under it what opens the door, from its
/// opening rule ("Opens at account level 2", "Opens when chapter 1 is cleared"). Static; main thread.
/// </summary>
public static class ContentLockText
{
    public const string LockedKey = "ContentLocked";
    public const string AccountLevelKey = "ContentOpen_AccountLevel";
    public const string ChapterClearKey = "ContentOpen_ChapterClear";
    public const string StageClearKey = "ContentOpen_StageClear";

    /// <summary>The locked text of <paramref name="contentId"/> with a line per condition of its first opening rule.</summary>
    public static string For(int contentId)
    {
        var text = LocalizationManager.GetLoc("ui", LockedKey);
        var rule = ContentOpenService.GetDatas(contentId).FirstOrDefault();
        if (rule == null)
        {
            return text;
        }

        foreach (var condition in rule.Conditions)
        {
            var line = Condition(condition);
            if (line.Length > 0)
            {
                text += "\n" + line;
            }
        }

        return text;
    }

    /// <summary>The line that says what meets one condition; empty for one that needs nothing.</summary>
    public static string Condition(ContentOpenCondition condition) => condition.conditionType switch
    {
        ContentOpenConditionType.AccountLevel => LocalizationManager.GetLocFormat("ui", AccountLevelKey, condition.conditionValue),
        ContentOpenConditionType.ChapterClear => LocalizationManager.GetLocFormat("ui", ChapterClearKey, ChapterNumber(condition.conditionValue)),
        ContentOpenConditionType.StageClear => StageLine(condition.conditionValue),
        _ => string.Empty,
    };

    private static int ChapterNumber(int chapterId) =>
        TableBootstrap.IsCreated && TableBootstrap.Chapter.Get(chapterId) is { } chapter ? chapter.chapterNumber : chapterId % 1000;

    private static string StageLine(int stageId)
    {
        var chapter = TableBootstrap.IsCreated && TableBootstrap.SlotStage.Get(stageId) is { } stage ? ChapterNumber(stage.chapter) : stageId / 1000 % 1000;
        return LocalizationManager.GetLocFormat("ui", StageClearKey, chapter.ToString(CultureInfo.InvariantCulture), (stageId % 1000).ToString(CultureInfo.InvariantCulture));
    }
}
