using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "endChapterRiskCallable": accepts only the battle key of the risk run the server holds open, at
/// the level and in the chapter it opened (else 404 "BattleNotFound"), refuses an end the run cannot have reached as a
/// chapter end is refused (400 "InvalidBattleResult", see <see cref="LocalBattleRecord.IsPossibleChapterEnd"/>; a clear
/// must have won the story's last stage), and closes the run. A cleared run grants, for
/// every level from the cleared one up to the run's, the stage clear rewards above that level's recorded progress and
/// clears the level; a lost run that got further than the recorded progress (and is no jump) grants the stages it newly
/// reached and records them. A run at or below the cleared level changes nothing else. Stateless; main thread.
/// </summary>
public static class ChapterRiskEndHandler
{
    public static JObject Handle(ServerView server, ChapterRiskEndAPI request)
    {
        var record = LocalBattleRecord.Read(server);
        var chapter = request.chapter;
        if (!record.IsOpen(request.battleKey, riskMode: true) || record.riskLevel != request.riskLevel || chapter == null || chapter.id != record.chapterId)
        {
            return CallEnvelope.Refuse(404, LocalBattleRecord.BattleNotFound);
        }

        if (!record.IsPossibleChapterEnd(request.clearStage, request.enemyKillCount, request.clear))
        {
            return CallEnvelope.Refuse(400, LocalBattleRecord.InvalidBattleResult);
        }

        var repository = server.Repository;
        var result = new JObject();
        var current = repository?.chapterContainer.Get(chapter.id);
        record.Close(result, 0);
        if (current == null || request.riskLevel <= current.riskClearLevel)
        {
            return CallEnvelope.Accept(result);
        }

        var chapterId = current.id;
        var clearedLevel = current.riskClearLevel;
        var maxStageIndex = ChapterRiskEndAPI.GetMaxStageIndex(chapterId);
        var progress = current.GetRiskLastClearStageIndexesCopy();
        var rewards = new List<ConsumeData>();
        var chapterObject = new JObject { ["id"] = chapterId };
        if (request.clear)
        {
            foreach (var row in TableBootstrap.ChapterRiskLevel.GetRange(chapterId, clearedLevel, request.riskLevel) ?? new List<ChapterRiskLevelData>())
            {
                row.AddStageClearRewards(rewards, progress.TryGetValue(row.level, out var done) ? done : 0, maxStageIndex);
            }

            progress.Clear();
            chapterObject["riskClearLevel"] = request.riskLevel;
        }
        else
        {
            var before = current.GetRiskLastClearStageIndex(request.riskLevel);
            var reached = Math.Clamp(request.lastClearStageIndex, 0, maxStageIndex);
            if (ChapterProgressionService.IsJumpChallenge(current, request.riskLevel) || before >= reached)
            {
                return CallEnvelope.Accept(result);
            }

            TableBootstrap.ChapterRiskLevel.GetByChapterAndLevel(chapterId, request.riskLevel)?.AddStageClearRewards(rewards, before, reached);
            progress.Clear();
            progress[request.riskLevel] = reached;
        }

        StageRewardSimulation.ApplyLocalRewards(repository, result, rewards);
        var map = new JObject();
        foreach (var pair in progress.OrderBy(p => p.Key))
        {
            map[pair.Key.ToString(CultureInfo.InvariantCulture)] = pair.Value;
        }

        chapterObject["riskLastClearStageIndexes"] = map;
        result[ChapterContainer.CONTAINER_KEY] = new JArray(chapterObject);
        return CallEnvelope.Accept(result);
    }
}
