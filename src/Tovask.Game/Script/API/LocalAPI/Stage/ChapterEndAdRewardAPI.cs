using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// Grants the last cleared stage's clear reward once more after a rewarded advertisement on the result screen
/// ("chapterEndAdRewardCallable"). The local answer accepts it once per ended run, for the run the local server ended
/// last and the stage it recorded. Main thread.
/// </summary>
public sealed class ChapterEndAdRewardAPI : FirebasePrivateAPI
{
    public const string CallableName = "chapterEndAdRewardCallable";
    public const string InvalidStage = "InvalidStage";
    public const string NoRewardData = "NoRewardData";

    private readonly bool _logAdAnalytics;
    private readonly string _battleKey;

    public ChapterEndAdRewardAPI(SlotBattleInfo battleInfo, Action<bool, string, JObject?>? completeAction, bool logAdAnalytics)
    {
        ArgumentNullException.ThrowIfNull(battleInfo);
        _logAdAnalytics = logAdAnalytics;
        _battleKey = battleInfo.battleKey;
        clearStage = ChapterProgressionService.ResolveLastClearedStage(battleInfo.stageData, battleInfo.Clear);
        Add("battleKey", _battleKey);
        if (clearStage != null)
        {
            Add("lastClearStageId", clearStage.id);
        }

        SetCallback(completeAction);
    }

    /// <summary>The last stage cleared in the run, or none.</summary>
    public BattleStageData? clearStage { get; }

    public bool LogsAdAnalytics => _logAdAnalytics;

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse()
    {
        var record = LocalBattleRecord.Read();
        if (record.adRewardClaimed || !string.Equals(record.endedBattleKey, _battleKey, StringComparison.Ordinal) || _battleKey.Length == 0)
        {
            return CallEnvelope.Refuse(404, LocalBattleRecord.BattleNotFound);
        }

        var stage = ServerStage(record);
        if (stage == null)
        {
            return CallEnvelope.Refuse(400, InvalidStage);
        }

        if (stage.clearReward == null || stage.clearReward.Count == 0)
        {
            return CallEnvelope.Refuse(400, NoRewardData);
        }

        return base._CreateLocalResponse();
    }

    protected override JObject _CreateLocalResult()
    {
        var result = new JObject();
        var record = LocalBattleRecord.Read();
        var stage = ServerStage(record);
        if (stage == null)
        {
            return result;
        }

        StageRewardSimulation.ApplyLocalRewards(result, stage.clearReward);
        LocalBattleRecord.MarkAdRewardClaimed(result);
        return result;
    }

    // The stage the server recorded for the ended run; the client's claim must name that one.
    private BattleStageData? ServerStage(LocalBattleRecord record) =>
        clearStage != null && clearStage.id == record.endedStageId ? clearStage : null;
}
