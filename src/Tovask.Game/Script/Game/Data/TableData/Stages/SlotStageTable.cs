namespace tovask;

/// <summary>The story stages by id and their order within chapters; the stage provider of the story content. Main thread only.</summary>
public class SlotStageTable : IndexedTable<SlotStageData>, IBattleStageTableProvider, IChapterStageTableProvider
{
    public SlotStageTable(string tableName)
        : base(tableName)
    {
    }

    protected override SlotStageData ParseJson(TSVRow data) => new(data);

    public SlotStageData? GetStage(int stageId) => Get(stageId);

    public IReadOnlyList<BattleStageData> GetAllStages() => _dict.Values.OrderBy(s => s.id).ToList();

    public List<SlotStageData> GetListByChapter(int chapter) => _dict.Values.Where(s => s.chapter == chapter).OrderBy(s => s.id).ToList();

    public IReadOnlyList<BattleStageData> GetStages(int chapterId) => GetListByChapter(chapterId);

    public BattleStageData? GetFirstStage(int chapterId) => GetListByChapter(chapterId).FirstOrDefault();

    public SlotStageData? GetNextStage(int stageId)
    {
        SlotStageData? stage = Get(stageId);
        return stage != null && stage.nextStageId > 0 ? Get(stage.nextStageId) : null;
    }

    public SlotStageData? GetPreviousStage(int stageId)
    {
        SlotStageData? stage = Get(stageId);
        if (stage == null)
        {
            return null;
        }

        List<SlotStageData> list = GetListByChapter(stage.chapter);
        int at = list.IndexOf(stage);
        return at > 0 ? list[at - 1] : null;
    }

    public bool IsLastStage(int stageId) => Get(stageId) != null && GetNextStage(stageId) == null;

    public int GetStageIndex(int stageId) => Get(stageId)?.index ?? 0;

    BattleStageData? IBattleStageTableProvider.GetStage(int stageId) => Get(stageId);

    BattleStageData? IBattleStageTableProvider.GetNextStage(int stageId) => GetNextStage(stageId);

    BattleStageData? IBattleStageTableProvider.GetPreviousStage(int stageId) => GetPreviousStage(stageId);
}
