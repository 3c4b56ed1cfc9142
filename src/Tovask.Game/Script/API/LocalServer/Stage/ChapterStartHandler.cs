using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "enterChapterCallable": for a chapter with a row, refuses a start while the client still holds
/// an unfinished run (400 "BattleAlreadyExists", so that run is never silently dropped; see
/// <see cref="LocalBattleRecord.BlocksNewRun"/>), a chapter that is not open yet (403 "ChapterLocked") and an entry
/// cost the player cannot pay (400 "NotEnoughResource"); otherwise pays the cost, raises the play count and opens the
/// run with a new battle key. An id without a row is accepted with empty data. Stateless; main thread.
/// </summary>
public static class ChapterStartHandler
{
    public static JObject Handle(ServerView server, ChapterStartAPI request)
    {
        var chapter = request.chapterData;
        if (chapter == null)
        {
            return CallEnvelope.Accept(new JObject());
        }

        var repository = server.Repository;
        if (LocalBattleRecord.BlocksNewRun(server, request.API))
        {
            return CallEnvelope.Refuse(400, LocalBattleRecord.BattleAlreadyExists);
        }

        if (repository?.chapterContainer.IsOpenChapter(chapter.id) == false)
        {
            return CallEnvelope.Refuse(403, ChapterStartAPI.ChapterLocked);
        }

        if (chapter.spendResource is { consumeVal: > 0 } cost && !ResourceService.CheckRaw(repository, cost))
        {
            return CallEnvelope.Refuse(400, GrowthSimulation.NotEnoughResource);
        }

        var battleKey = Util.GetUniqueID();
        var result = new JObject { ["battleKey"] = battleKey };
        if (chapter.spendResource is { consumeVal: > 0 } spend)
        {
            GrowthSimulation.Pay(repository, result, new[] { spend });
        }

        var record = repository?.chapterContainer.GetOrCreate(chapter.id);
        result[ChapterContainer.CONTAINER_KEY] = new JArray(new JObject { ["id"] = chapter.id, ["playCount"] = (record?.playCount ?? 0) + 1 });
        LocalBattleRecord.Open(result, battleKey, chapter.id, 0);
        QuestProgressRecord.Count(server, result, QuestClearType.ChapterStart, 1, chapter.id);
        return CallEnvelope.Accept(result);
    }
}
