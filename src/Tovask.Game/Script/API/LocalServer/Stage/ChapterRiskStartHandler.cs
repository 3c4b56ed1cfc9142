using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "enterChapterRiskCallable": validates the chapter, the level, the jump (a level more than one
/// above the cleared one must be a checkpoint: a multiple of five with a row) and that the risk mode is open (400 with
/// the first failing check's code, see <see cref="Validate"/>), refuses a start while the client still holds an
/// unfinished run (400 "BattleAlreadyExists") and an entry cost the player cannot pay (400 "NotEnoughResource"), and
/// otherwise pays the chapter's entry cost (the one the battle-ready popup shows, as for a normal run) and opens the run
/// with a new battle key and the raised play count. Stateless; main thread.
/// </summary>
public static class ChapterRiskStartHandler
{
    public static JObject Handle(ServerView server, ChapterRiskStartAPI request)
    {
        var repository = server.Repository;
        var error = Validate(repository, request);
        if (error.Length > 0)
        {
            return CallEnvelope.Refuse(400, error);
        }

        if (LocalBattleRecord.BlocksNewRun(server, request.API))
        {
            return CallEnvelope.Refuse(400, LocalBattleRecord.BattleAlreadyExists);
        }

        var cost = request.chapterData!.spendResource;
        if (cost is { consumeVal: > 0 } && !ResourceService.CheckRaw(repository, cost))
        {
            return CallEnvelope.Refuse(400, GrowthSimulation.NotEnoughResource);
        }

        var battleKey = Util.GetUniqueID();
        var record = repository?.chapterContainer?.GetOrCreate(request.chapterId);
        var result = new JObject
        {
            ["battleKey"] = battleKey,
            ["riskLevel"] = request.riskLevel,
            ["isJump"] = ClearLevel(repository, request.chapterId) + 1 < request.riskLevel,
            [ChapterContainer.CONTAINER_KEY] = new JArray(new JObject { ["id"] = request.chapterId, ["playCount"] = (record?.playCount ?? 0) + 1 }),
        };
        if (cost is { consumeVal: > 0 })
        {
            GrowthSimulation.Pay(repository, result, new[] { cost });
        }

        LocalBattleRecord.Open(result, battleKey, request.chapterId, request.riskLevel);
        return CallEnvelope.Accept(result);
    }

    /// <summary>The first failing check's error code against the account in <paramref name="repository"/>, or empty when the start is valid.</summary>
    public static string Validate(UserDataRepository? repository, ChapterRiskStartAPI request)
    {
        if (request.chapterData == null)
        {
            return ChapterRiskStartAPI.ChapterNotFound;
        }

        if (request.riskData == null)
        {
            return ChapterRiskStartAPI.RiskLevelNotFound;
        }

        var chapterId = request.chapterId;
        var riskLevel = request.riskLevel;
        if (riskLevel > ClearLevel(repository, chapterId) + 1 && TableBootstrap.ChapterRiskLevel.IsCheckpoint(chapterId, riskLevel) != true)
        {
            return ChapterRiskStartAPI.InvalidRiskJumpTarget;
        }

        if (repository?.chapterContainer?.IsOpenRisk(chapterId) != true)
        {
            return ChapterRiskStartAPI.RiskNotOpen;
        }

        return string.Empty;
    }

    /// <summary>The highest risk level cleared in the chapter; 0 without a repository or record.</summary>
    public static int ClearLevel(UserDataRepository? repository, int chapterId) =>
        repository?.chapterContainer?.GetOrCreate(chapterId)?.riskClearLevel ?? 0;
}
