namespace tovask;

/// <summary>The chapters of a battle content. Main thread only.</summary>
public interface IBattleChapterTableProvider
{
    BattleChapterData? GetChapter(int chapterId);

    IReadOnlyList<BattleChapterData> GetChapters();
}
