namespace tovask;

/// <summary>The story chapters by id (rows of other content types are left out); the chapter provider of the story content. Main thread only.</summary>
public class ChapterTable : IndexedTable<ChapterData>, IBattleChapterTableProvider
{
    public ChapterTable(string tableName)
        : base(tableName)
    {
    }

    protected override ChapterData ParseJson(TSVRow data) => new(data);

    protected override void InsertData(List<TSVRow>? datas) => base.InsertData(datas?.Where(IsStoryRow).ToList());

    private static bool IsStoryRow(TSVRow row)
    {
        string? cell = row.Get("contentType");
        return string.IsNullOrWhiteSpace(cell) || (TSVRow.TryInt(cell, out int type) && type == 0);
    }

    public ChapterData? GetChapter(int chapterId) => Get(chapterId);

    public List<ChapterData> GetChapters() => _dict.Values.OrderBy(c => c.id).ToList();

    BattleChapterData? IBattleChapterTableProvider.GetChapter(int chapterId) => Get(chapterId);

    IReadOnlyList<BattleChapterData> IBattleChapterTableProvider.GetChapters() => GetChapters();
}
