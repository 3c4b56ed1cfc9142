/*
 * Answers open or locked for a content id, a quest group or a table row by passing the row's id to
 * ContentOpenService. Each locked test is the plain negation of its open test, so a null row
 * counts as locked. An id that has no opening rows counts as open.
 */
namespace tovask;

/// <summary>The content-open test for the usual ways of naming a content. Static; main thread.</summary>
public static class ContentOpenExtensions
{
    public static bool IsOpenContent(int contentId) => ContentOpenService.IsOpen(contentId);

    public static bool IsLockedContent(int contentId) => !IsOpenContent(contentId);

    /// <summary>False for a group below 1 or without its quest-group row; otherwise the row's content.</summary>
    public static bool IsOpenQuestGroupContent(int questGroup) =>
        questGroup > 0 && TableBootstrap.IsCreated && TableBootstrap.QuestGroup.GetByGroup(questGroup) is { } row && ContentOpenService.IsOpen(row.id);

    public static bool IsLockedQuestGroupContent(int questGroup) => !IsOpenQuestGroupContent(questGroup);

    public static bool IsOpenContent(TableData? tableData) => tableData != null && ContentOpenService.IsOpen(tableData.id);

    public static bool IsLockedContent(TableData? tableData) => !IsOpenContent(tableData);

    /// <summary>
    /// The row's own isLock flag wins: a chapter with it set stays closed even when its opening
    /// rules are met. Stages follow the same pattern with lockStage.
    /// </summary>
    public static bool IsOpenChapterContent(ChapterData? chapterData) => chapterData is { isLock: false } && ContentOpenService.IsOpen(chapterData.id);

    public static bool IsLockedChapterContent(ChapterData? chapterData) => !IsOpenChapterContent(chapterData);

    public static bool IsOpenStageContent(BattleStageData? stageData) => stageData is { lockStage: false } && ContentOpenService.IsOpen(stageData.id);

    public static bool IsLockedStageContent(BattleStageData? stageData) => !IsOpenStageContent(stageData);

    /// <summary>
    /// Gives the first rule row, which need not be the one that opened the content; null does not
    /// mean locked.
    /// </summary>
    public static ContentOpenData? GetContentOpenData(int contentId) => ContentOpenService.TryGetData(contentId, out var data) ? data : null;

    public static ContentOpenData? GetContentOpenData(TableData? tableData) => tableData == null ? null : GetContentOpenData(tableData.id);
}
