/*
 * Answers which risk levels a chapter has by scanning the loaded rows on each call, with no index
 * to rebuild after a load. GetListByChapter sets the level order that GetMaxLevel and GetRange
 * rely on.
 */
namespace tovask;

/// <summary>The chapter risk levels by id, with per-chapter queries. Main thread only.</summary>
public class ChapterRiskLevelTable : IndexedTable<ChapterRiskLevelData>
{
    public ChapterRiskLevelTable(string tableName)
        : base(tableName)
    {
    }

    protected override ChapterRiskLevelData ParseJson(TSVRow data) => new(data);

    public List<ChapterRiskLevelData> GetListByChapter(int chapterId) =>
        _dict.Values.Where(r => r.chapter == chapterId).OrderBy(r => r.level).ThenBy(r => r.id).ToList();

    public ChapterRiskLevelData? GetByChapterAndLevel(int chapterId, int riskLevel) =>
        _dict.Values.FirstOrDefault(r => r.chapter == chapterId && r.level == riskLevel);

    public bool HasChapter(int chapterId) => _dict.Values.Any(r => r.chapter == chapterId);

    /// <summary>
    /// Takes the last row of the level-ordered list, or 0 when the chapter has no rows.
    /// </summary>
    public int GetMaxLevel(int chapterId) => GetListByChapter(chapterId).LastOrDefault()?.level ?? 0;

    /// <summary>
    /// Bounds of 2 and 5 give levels 3, 4 and 5; equal or reversed bounds give an empty list.
    /// </summary>
    public List<ChapterRiskLevelData> GetRange(int chapterId, int fromExclusive, int toInclusive) =>
        fromExclusive >= toInclusive
            ? new List<ChapterRiskLevelData>()
            : GetListByChapter(chapterId).Where(r => r.level > fromExclusive && r.level <= toInclusive).ToList();

    /// <summary>
    /// Level 10 counts only if the chapter has that row; the lower bound keeps out 0, which also
    /// divides by 5.
    /// </summary>
    public bool IsCheckpoint(int chapterId, int riskLevel) =>
        riskLevel >= 1 && riskLevel % 5 == 0 && GetByChapterAndLevel(chapterId, riskLevel) != null;
}
