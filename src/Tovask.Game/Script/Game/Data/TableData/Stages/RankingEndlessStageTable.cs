namespace tovask;

/// <summary>
/// The ranking mode's stages by id, ordered by id across the whole sheet; the stage provider of the ranking
/// content. An optional sheet that loads empty when it exists nowhere. Main thread only.
/// </summary>
public class RankingEndlessStageTable : IndexedTable<BattleStageData>, IBattleStageTableProvider
{
    public RankingEndlessStageTable(string tableName)
        : base(tableName)
    {
        IsOptionalSheet = true;
    }

    protected override BattleStageData ParseJson(TSVRow data) => new(data);

    public BattleStageData? First => _dict.Count == 0 ? null : _dict.Values.MinBy(s => s.id);

    public BattleStageData? GetStage(int stageId) => Get(stageId);

    public IReadOnlyList<BattleStageData> GetAllStages() => _dict.Values.OrderBy(s => s.id).ToList();

    public BattleStageData? GetNextStage(int stageId)
    {
        BattleStageData? stage = Get(stageId);
        return stage != null && stage.nextStageId > 0 ? Get(stage.nextStageId) : null;
    }

    public BattleStageData? GetPreviousStage(int stageId)
    {
        if (Get(stageId) == null)
        {
            return null;
        }

        return _dict.Values.Where(s => s.id < stageId).MaxBy(s => s.id);
    }

    public bool IsLastStage(int stageId) => Get(stageId) != null && GetNextStage(stageId) == null;

    public int GetStageIndex(int stageId) => Get(stageId)?.index ?? 0;
}
