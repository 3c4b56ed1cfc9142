namespace tovask;

/// <summary>The stages of a battle content and their order. Main thread only.</summary>
public interface IBattleStageTableProvider
{
    BattleStageData? GetStage(int stageId);

    IReadOnlyList<BattleStageData> GetAllStages();

    BattleStageData? GetNextStage(int stageId);

    BattleStageData? GetPreviousStage(int stageId);

    bool IsLastStage(int stageId);

    int GetStageIndex(int stageId);
}
