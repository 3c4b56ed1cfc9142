namespace tovask;

/// <summary>
/// What the lobby opens the battle-ready popup with: the content, its chapter, mode and risk level, and the entry
/// model built for it once on demand. Main thread only; lives as long as the popup.
/// </summary>
public sealed class BattleReadyPopupData : IPopupData
{
    private BattleReadyPopupData(BattleContentType contentType, ChapterData? chapterData, ChapterBattleMode battleMode, int riskLevel)
    {
        this.contentType = contentType;
        this.chapterData = chapterData;
        this.battleMode = battleMode;
        this.riskLevel = riskLevel;
    }

    public BattleContentType contentType { get; }

    /// <summary>The chapter row; null for the ranking content.</summary>
    public ChapterData? chapterData { get; }

    public ChapterBattleMode battleMode { get; }

    public int riskLevel { get; }

    public BattleReadyContext? Context { get; private set; }

    public static BattleReadyPopupData CreateNormal(ChapterData? chapter) => new(BattleContentType.Chapter, chapter, ChapterBattleMode.Normal, 0);

    public static BattleReadyPopupData CreateRisk(ChapterData? chapter, int riskLevel) =>
        new(BattleContentType.Chapter, chapter, ChapterBattleMode.Risk, riskLevel);

    public static BattleReadyPopupData CreateRankingEndless() => new(BattleContentType.RankingEndless, null, ChapterBattleMode.Normal, 0);

    /// <summary>The entry model of this popup, built on the first call and kept.</summary>
    public BattleReadyContext ResolveContext(FormationContainer? formationContainer, ChapterContainer? chapterContainer)
    {
        Context ??= contentType == BattleContentType.RankingEndless
            ? BattleReadyContext.CreateRankingEndless(formationContainer)
            : BattleReadyContext.CreateChapter(formationContainer, chapterContainer, chapterData, battleMode, riskLevel);
        return Context;
    }
}
