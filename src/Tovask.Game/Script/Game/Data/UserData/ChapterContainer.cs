/*
 * Tracks which chapters and risk levels are cleared and decides from that what is open. Table rows
 * give the order through prevChapter, and the records give the clear flag and highest risk level;
 * the open checks combine the two. Records are created from table rows, either up front by
 * InitDefaultChapter or singly by key.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The player's chapter progress ("userChapters"), one record per chapter of the chapter table, seeded when built so
/// every chapter has a record before the server names it; a full import merges, so no record is ever lost. Not saved
/// on the device. Main thread only; rebuilt with the repository.
/// </summary>
public sealed class ChapterContainer : ServerContainer<int, ChapterInfo>
{
    public const string CONTAINER_KEY = "userChapters";

    public ChapterContainer()
    {
        SetUp();
        InitDefaultChapter();
    }

    public ChapterContainer(JObject? data)
        : base(data)
    {
        SetUp();
    }

    public override string containerKey => CONTAINER_KEY;

    public override bool ImportJson(JObject? data) => base.UpdateJson(data);

    public void InitDefaultChapter()
    {
        foreach (var row in BattleContentTableRegistry.GetChapters(BattleContentType.Chapter))
        {
            // Existing records are skipped, so a repeated call fills gaps without resetting
            // progress.
            if (row is ChapterData chapter && !hasItems.ContainsKey(chapter.id))
            {
                hasItems[chapter.id] = new ChapterInfo(chapter);
            }
        }
    }

    public bool IsOpenChapter(int id)
    {
        // Called for its effect on the records; the result is not used.
        GetOrCreate(id);
        var row = ChapterRow(id);
        if (row == null || row.prevChapter < 1)
        {
            return true;
        }

        return Get(row.prevChapter)?.clear == true;
    }

    public bool IsOpenRisk(int chapterId)
    {
        var row = ChapterRow(chapterId);
        var record = GetOrCreate(chapterId);
        var riskTable = TableBootstrap.ChapterRiskLevel;
        // Risk play needs this chapter cleared and risk rows for it in the table.
        if (row == null || record == null || !record.clear || !riskTable.HasChapter(chapterId))
        {
            return false;
        }

        // A first chapter, or one whose predecessor has no risk rows, has nothing further to wait
        // for.
        if (row.prevChapter < 1 || !riskTable.HasChapter(row.prevChapter))
        {
            return true;
        }

        var previous = Get(row.prevChapter);
        // The predecessor must be cleared to its top risk level: with a maximum of 5, a record at
        // 4 keeps this one closed.
        return previous != null && previous.riskClearLevel >= riskTable.GetMaxLevel(row.prevChapter);
    }

    public bool IsRiskLevelCleared(int chapterId, int riskLevel)
    {
        // Without this guard, a record at risk level 0 would count level 0 as cleared.
        if (riskLevel <= 0)
        {
            return false;
        }

        var record = Get(chapterId);
        return record != null && record.riskClearLevel >= riskLevel;
    }

    protected override bool _ExportKey(JObject? data, out int key)
    {
        // A missing id becomes -1 and is refused, while 0 is accepted as a key.
        key = JsonValues.ReadInt(data, "id") ?? -1;
        return key >= 0;
    }

    protected override ChapterInfo? _CreateData(JObject data) => new(data);

    protected override ChapterInfo? _CreateData(int key)
    {
        var row = ChapterRow(key);
        // An id without a chapter row gets no record.
        return row == null ? null : new ChapterInfo(row);
    }

    private static ChapterData? ChapterRow(int id) => BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, id) as ChapterData;

    private void SetUp()
    {
        DataKey = CONTAINER_KEY;
        IsSaveLocal = false;
    }
}
