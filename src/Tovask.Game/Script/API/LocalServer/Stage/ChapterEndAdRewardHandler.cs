using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "chapterEndAdRewardCallable": grants the last cleared stage's clear reward once more, once per
/// ended run, for the run the server ended last (else 404 "BattleNotFound") and the stage it recorded (else 400
/// "InvalidStage"); a stage without a clear reward is refused (400 "NoRewardData"). Stateless; main thread.
/// </summary>
public static class ChapterEndAdRewardHandler
{
    public static JObject Handle(ServerView server, ChapterEndAdRewardAPI request)
    {
        var record = LocalBattleRecord.Read(server);
        var battleKey = request.battleKey;
        if (record.adRewardClaimed || !string.Equals(record.endedBattleKey, battleKey, StringComparison.Ordinal) || battleKey.Length == 0)
        {
            return CallEnvelope.Refuse(404, LocalBattleRecord.BattleNotFound);
        }

        // The client's claim must name the stage the server recorded for the ended run.
        var stage = request.clearStage != null && request.clearStage.id == record.endedStageId ? request.clearStage : null;
        if (stage == null)
        {
            return CallEnvelope.Refuse(400, ChapterEndAdRewardAPI.InvalidStage);
        }

        if (stage.clearReward == null || stage.clearReward.Count == 0)
        {
            return CallEnvelope.Refuse(400, ChapterEndAdRewardAPI.NoRewardData);
        }

        var result = new JObject();
        StageRewardSimulation.ApplyLocalRewards(server.Repository, result, stage.clearReward);
        LocalBattleRecord.MarkAdRewardClaimed(result);
        return CallEnvelope.Accept(result);
    }
}
