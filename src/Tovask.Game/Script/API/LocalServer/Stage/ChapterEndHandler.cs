using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "endChapterCallable": accepts only the battle key of the normal run the server holds open (else
/// 404 "BattleNotFound"), refuses an end the run cannot have reached (400 "InvalidBattleResult": a last cleared stage
/// outside the run's chapter or its story, or more stages cleared than enemies defeated; see
/// <see cref="LocalBattleRecord.IsPossibleChapterEnd"/>), grants the last cleared stage's
/// clear reward and the first-clear rewards of the stages cleared for the first time
/// (<see cref="ChapterEndAPI.GetRewardList"/>), moves the chapter's progress and closes the run. A lost run never
/// writes "clear", so it cannot undo an earlier clear. Stateless; main thread.
/// </summary>
public static class ChapterEndHandler
{
    public static JObject Handle(ServerView server, ChapterEndAPI request)
    {
        var record = LocalBattleRecord.Read(server);
        if (!record.IsOpen(request.battleKey, riskMode: false))
        {
            return CallEnvelope.Refuse(404, LocalBattleRecord.BattleNotFound);
        }

        var repository = server.Repository;
        var chapterId = record.chapterId;
        if (!record.IsPossibleChapterEnd(request.clearStage, request.enemyKillCount))
        {
            return CallEnvelope.Refuse(400, LocalBattleRecord.InvalidBattleResult);
        }

        // A run stored open before ends were checked keeps its old reading: a stage of another chapter counts as none.
        var stage = request.clearStage != null && request.clearStage.chapter == chapterId ? request.clearStage : null;

        var current = repository?.chapterContainer.GetOrCreate(chapterId);
        var lastClear = current?.lastClearStageID ?? 0;
        var result = new JObject();
        StageRewardSimulation.ApplyLocalRewards(repository, result, ChapterEndAPI.GetRewardList(chapterId, lastClear, stage));

        var chapterObject = new JObject { ["id"] = chapterId };
        var story = ChapterProgressionService.GetStoryProgressionStages(chapterId);
        if (request.clear && stage != null && story.Count > 0 && story[^1].id == stage.id)
        {
            chapterObject["clear"] = true;
        }

        if (stage != null && ChapterProgressionService.GetNewlyClearedStages(chapterId, lastClear, stage.id).Count > 0)
        {
            chapterObject["lastClearStageID"] = stage.id;
        }

        result[ChapterContainer.CONTAINER_KEY] = new JArray(chapterObject);
        record.Close(result, stage?.id ?? 0);
        if (stage != null)
        {
            var cleared = story.FindIndex(s => s.id == stage.id) + 1;
            QuestProgressRecord.Count(server, result, QuestClearType.ClearStage, cleared);
            QuestProgressRecord.Count(server, result, QuestClearType.EnemyKill, cleared);
        }

        if (chapterObject["clear"] != null)
        {
            QuestProgressRecord.Count(server, result, QuestClearType.ChapterClear, 1, chapterId);
        }

        return CallEnvelope.Accept(result);
    }
}
