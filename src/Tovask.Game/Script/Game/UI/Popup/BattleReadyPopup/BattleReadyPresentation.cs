namespace tovask;

/// <summary>
/// What the battle-ready popup shows for its content: chapter, mode, entry cost, lock and the risk levels offered.
/// Immutable after creation; main thread only.
/// </summary>
public sealed class BattleReadyPresentation
{
    private BattleReadyPresentation(ChapterData? chapterData, ChapterBattleMode battleMode, ConsumeData? spendResource, bool isLocked,
        int normalRiskLevel, int jumpRiskLevel)
    {
        ChapterData = chapterData;
        BattleMode = battleMode;
        SpendResource = spendResource;
        IsLocked = isLocked;
        NormalRiskLevel = normalRiskLevel;
        JumpRiskLevel = jumpRiskLevel;
    }

    public ChapterData? ChapterData { get; }

    public ChapterBattleMode BattleMode { get; }

    public ConsumeData? SpendResource { get; }

    public bool IsLocked { get; }

    public int NormalRiskLevel { get; }

    public int JumpRiskLevel { get; }

    public bool ShowRiskControls => BattleMode == ChapterBattleMode.Risk;

    /// <summary>
    /// A chapter's presentation. In risk mode the normal level is the requested one, or the chapter's current risk
    /// level when the request is below 1, and the jump level is the chapter's jump level; in normal mode both are 0.
    /// </summary>
    public static BattleReadyPresentation CreateChapter(ChapterData? chapterData, ChapterBattleMode battleMode, int requestedRiskLevel)
    {
        var normalLevel = 0;
        var jumpLevel = 0;
        if (battleMode == ChapterBattleMode.Risk)
        {
            var record = chapterData == null ? null : GameContext.Repository?.chapterContainer?.Get(chapterData.id);
            normalLevel = requestedRiskLevel >= 1 ? requestedRiskLevel : ChapterProgressionService.GetCurrentRiskLevel(record);
            jumpLevel = ChapterProgressionService.GetJumpRiskLevel(record);
        }

        return new BattleReadyPresentation(chapterData, battleMode, chapterData?.spendResource, chapterData?.isLock ?? false, normalLevel, jumpLevel);
    }

    public static BattleReadyPresentation CreateRankingEndless(RankingEndlessContentData? content) =>
        new(null, ChapterBattleMode.Normal, content?.spendResource, false, 0, 0);
}
