using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// Enters a chapter's normal mode ("enterChapterCallable"); the answer hands out the run's battle key. The local answer
/// refuses a start while the client still holds an unfinished run ("BattleAlreadyExists", so that run is never silently dropped), a chapter
/// that is not open yet and an entry cost the player cannot pay; otherwise it pays the cost, raises the play count and
/// opens the run on the server. Main thread.
/// </summary>
public sealed class ChapterStartAPI : FirebasePrivateAPI
{
    public const string CallableName = "enterChapterCallable";
    public const string ChapterLocked = "ChapterLocked";

    public ChapterStartAPI(int stageId, Action<bool, string, JObject?>? completeAction)
    {
        this.stageId = stageId;
        Add("chapterId", stageId);
        SetCallback(completeAction);
    }

    /// <summary>The id of the chapter to enter.</summary>
    public int stageId { get; }

    public ChapterData? chapterData => BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, stageId) as ChapterData;

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse()
    {
        var chapter = chapterData;
        if (chapter != null)
        {
            if (LocalBattleRecord.BlocksNewRun(API))
            {
                return CallEnvelope.Refuse(400, LocalBattleRecord.BattleAlreadyExists);
            }

            if (GameContext.Repository?.chapterContainer.IsOpenChapter(chapter.id) == false)
            {
                return CallEnvelope.Refuse(403, ChapterLocked);
            }

            if (chapter.spendResource is { consumeVal: > 0 } cost && !ResourceService.Check(cost))
            {
                return CallEnvelope.Refuse(400, GrowthSimulation.NotEnoughResource);
            }
        }

        return base._CreateLocalResponse();
    }

    protected override JObject _CreateLocalResult()
    {
        var chapter = chapterData;
        var result = new JObject();
        if (chapter == null)
        {
            return result;
        }

        var battleKey = Util.GetUniqueID();
        result["battleKey"] = battleKey;
        if (chapter.spendResource is { consumeVal: > 0 } cost)
        {
            GrowthSimulation.Pay(GameContext.Repository, result, new[] { cost });
        }

        var record = GameContext.Repository?.chapterContainer.GetOrCreate(chapter.id);
        result[ChapterContainer.CONTAINER_KEY] = new JArray(new JObject { ["id"] = chapter.id, ["playCount"] = (record?.playCount ?? 0) + 1 });
        LocalBattleRecord.Open(result, battleKey, chapter.id, 0);
        return result;
    }
}
