namespace tovask;

/// <summary>The stages of one chapter, for stage providers that know chapters. Main thread only.</summary>
public interface IChapterStageTableProvider
{
    IReadOnlyList<BattleStageData> GetStages(int chapterId);

    BattleStageData? GetFirstStage(int chapterId);

    /// <summary>How many stages the chapter has, without listing them.</summary>
    int CountStages(int chapterId);
}
