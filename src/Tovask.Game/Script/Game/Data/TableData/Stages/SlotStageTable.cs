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

    /// <summary>The chapter's stage of the lowest id (the first of <see cref="GetListByChapter"/>), found without making the list.</summary>
    public BattleStageData? GetFirstStage(int chapterId)
    {
        SlotStageData? first = null;
        foreach (var stage in _dict.Values)
        {
            if (stage.chapter == chapterId && (first == null || stage.id < first.id))
            {
                first = stage;
            }
        }

        return first;
    }

    public int CountStages(int chapterId)
    {
        var count = 0;
        foreach (var stage in _dict.Values)
        {
            if (stage.chapter == chapterId)
            {
                count++;
            }
        }

        return count;
    }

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

    /// <summary>
    /// The faults of the stages' references: the chapter and the enemy a stage must name, and the next stage it may
    /// name, in the loaded tables (a stage whose enemy does not exist could never be won). The load logs them; the
    /// content rules report them.
    /// </summary>
    public List<TableFault> CheckReferences()
    {
        var faults = new List<TableFault>();
        foreach (SlotStageData stage in _dict.Values)
        {
            if (stage.chapter == 0)
            {
                faults.Add(TableFault.AtRow(TableName, stage.id, "chapter", "must name a chapter"));
            }
            else if (TableBootstrap.Chapter.Get(stage.chapter) == null)
            {
                faults.Add(TableFault.AtRow(TableName, stage.id, "chapter", Text("chapter {0} does not exist", stage.chapter)));
            }

            if (stage.nextStageId != 0 && Get(stage.nextStageId) == null)
            {
                faults.Add(TableFault.AtRow(TableName, stage.id, "nextStage", Text("stage {0} does not exist", stage.nextStageId)));
            }

            int enemy = stage.enemyInfo.enemyId;
            if (enemy == 0)
            {
                faults.Add(TableFault.AtRow(TableName, stage.id, "enemy", "must name an enemy"));
            }
            else if (TableBootstrap.Enemy.Get(enemy) == null)
            {
                faults.Add(TableFault.AtRow(TableName, stage.id, "enemy", Text("enemy {0} does not exist", enemy)));
            }
        }

        return faults;
    }

    private static string Text(string format, int value) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value);

    BattleStageData? IBattleStageTableProvider.GetStage(int stageId) => Get(stageId);

    BattleStageData? IBattleStageTableProvider.GetNextStage(int stageId) => GetNextStage(stageId);

    BattleStageData? IBattleStageTableProvider.GetPreviousStage(int stageId) => GetPreviousStage(stageId);
}
