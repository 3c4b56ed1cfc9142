namespace tovask;

/// <summary>The chapter and stage providers of one battle content. Immutable.</summary>
public class BattleContentTableSet
{
    public BattleContentTableSet(IBattleChapterTableProvider? chapterProvider, IBattleStageTableProvider? stageProvider)
    {
        ChapterProvider = chapterProvider;
        StageProvider = stageProvider;
    }

    public IBattleChapterTableProvider? ChapterProvider { get; }

    public IBattleStageTableProvider? StageProvider { get; }
}
