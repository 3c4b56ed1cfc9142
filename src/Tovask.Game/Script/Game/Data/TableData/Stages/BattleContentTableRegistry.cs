/*
 * Maps each content type to its table set in one static dictionary, so all callers share the same
 * registrations. Queries first fetch the set, then pass the ids on to its chapter or stage
 * provider, with stage queries going through the Stages helper. A missing set or provider gives
 * null, an empty list, false or 0, so queries made before Register or after Clear simply find
 * nothing.
 */
namespace tovask;

/// <summary>
/// The chapter and stage tables of each battle content behind one interface. Filled by the table registry when it
/// creates the tables and emptied by its clear; queries never fail. Main thread only.
/// </summary>
public static class BattleContentTableRegistry
{
    private static readonly Dictionary<BattleContentType, BattleContentTableSet> _tableSets = new();

    /// <summary>
    /// Refuses an undefined content type or a null set, returning false and leaving the map
    /// unchanged. Registering a type again replaces its earlier set.
    /// </summary>
    public static bool Register(BattleContentType contentType, BattleContentTableSet? tableSet)
    {
        if (!SheetEnumNames.IsDefined(contentType) || tableSet == null)
        {
            return false;
        }

        _tableSets[contentType] = tableSet;
        return true;
    }

    public static BattleContentTableSet? GetTableSet(BattleContentType contentType) =>
        _tableSets.TryGetValue(contentType, out BattleContentTableSet? set) ? set : null;

    public static BattleChapterData? GetChapter(BattleContentType contentType, int chapterId) =>
        GetTableSet(contentType)?.ChapterProvider?.GetChapter(chapterId);

    public static IReadOnlyList<BattleChapterData> GetChapters(BattleContentType contentType) =>
        GetTableSet(contentType)?.ChapterProvider?.GetChapters() ?? Array.Empty<BattleChapterData>();

    public static BattleStageData? GetStage(BattleContentType contentType, int stageId) => Stages(contentType)?.GetStage(stageId);

    public static BattleStageData? GetNextStage(BattleContentType contentType, int stageId) => Stages(contentType)?.GetNextStage(stageId);

    public static BattleStageData? GetPreviousStage(BattleContentType contentType, int stageId) => Stages(contentType)?.GetPreviousStage(stageId);

    public static IReadOnlyList<BattleStageData> GetAllStages(BattleContentType contentType) =>
        Stages(contentType)?.GetAllStages() ?? Array.Empty<BattleStageData>();

    /// <summary>
    /// Needs a stage provider that also implements IChapterStageTableProvider; with another kind of
    /// provider, or none, the pattern doesn't match and the list is empty.
    /// </summary>
    public static IReadOnlyList<BattleStageData> GetStages(BattleContentType contentType, int chapterId) =>
        Stages(contentType) is IChapterStageTableProvider chapters ? chapters.GetStages(chapterId) : Array.Empty<BattleStageData>();

    /// <summary>How many stages the chapter has (none for content without chapters), without listing them.</summary>
    public static int CountStages(BattleContentType contentType, int chapterId) =>
        Stages(contentType) is IChapterStageTableProvider chapters ? chapters.CountStages(chapterId) : 0;

    public static BattleStageData? GetFirstStage(BattleContentType contentType, int chapterId) =>
        Stages(contentType) is IChapterStageTableProvider chapters ? chapters.GetFirstStage(chapterId) : null;

    public static bool IsLastStage(BattleContentType contentType, int stageId) => Stages(contentType)?.IsLastStage(stageId) ?? false;

    /// <summary>
    /// Gives 0 when no stage provider is registered, which a caller can't tell from a 0 returned by
    /// the provider.
    /// </summary>
    public static int GetStageIndex(BattleContentType contentType, int stageId) => Stages(contentType)?.GetStageIndex(stageId) ?? 0;

    public static void Clear() => _tableSets.Clear();

    private static IBattleStageTableProvider? Stages(BattleContentType contentType) => GetTableSet(contentType)?.StageProvider;
}
