using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// Enters a chapter's risk mode at a risk level ("enterChapterRiskCallable"). The local answer validates the chapter,
/// the level, the jump (a level more than one above the cleared one must be a checkpoint: a multiple of five with a
/// row) and that the risk mode is open, refuses a start while another run is open, and otherwise opens the run with a
/// new battle key and the raised play count; it spends nothing. Main thread.
/// </summary>
public sealed class ChapterRiskStartAPI : FirebasePrivateAPI
{
    public const string CallableName = "enterChapterRiskCallable";
    public const string ChapterNotFound = "CHAPTER_NOT_FOUND";
    public const string RiskLevelNotFound = "RISK_LEVEL_NOT_FOUND";
    public const string InvalidRiskJumpTarget = "INVALID_RISK_JUMP_TARGET";
    public const string RiskNotOpen = "RISK_NOT_OPEN";

    public ChapterRiskStartAPI(int chapterId, int riskLevel, Action<bool, string, JObject?>? completeAction)
    {
        this.chapterId = chapterId;
        this.riskLevel = riskLevel;
        Add("chapterId", chapterId);
        Add("riskLevel", riskLevel);
        SetCallback(completeAction);
    }

    public int chapterId { get; }

    public int riskLevel { get; }

    public ChapterData? chapterData => BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, chapterId) as ChapterData;

    public ChapterRiskLevelData? riskData => TableBootstrap.ChapterRiskLevel?.GetByChapterAndLevel(chapterId, riskLevel);

    public int currentRiskClearLevel => GameContext.Repository?.chapterContainer?.GetOrCreate(chapterId)?.riskClearLevel ?? 0;

    public bool isJump => currentRiskClearLevel + 1 < riskLevel;

    public override string API => CallableName;

    /// <summary>The first failing check's error code, or empty when the start is valid.</summary>
    public string ValidateLocalRequest()
    {
        if (chapterData == null)
        {
            return ChapterNotFound;
        }

        if (riskData == null)
        {
            return RiskLevelNotFound;
        }

        if (riskLevel > currentRiskClearLevel + 1 && TableBootstrap.ChapterRiskLevel?.IsCheckpoint(chapterId, riskLevel) != true)
        {
            return InvalidRiskJumpTarget;
        }

        if (GameContext.Repository?.chapterContainer?.IsOpenRisk(chapterId) != true)
        {
            return RiskNotOpen;
        }

        return string.Empty;
    }

    protected override JObject _CreateLocalResponse()
    {
        var error = ValidateLocalRequest();
        if (error.Length > 0)
        {
            return CallEnvelope.Refuse(400, error);
        }

        if (LocalBattleRecord.BlocksNewRun(API))
        {
            return CallEnvelope.Refuse(400, LocalBattleRecord.BattleAlreadyExists);
        }

        return base._CreateLocalResponse();
    }

    protected override JObject _CreateLocalResult()
    {
        var battleKey = Util.GetUniqueID();
        var record = GameContext.Repository?.chapterContainer?.GetOrCreate(chapterId);
        var result = new JObject
        {
            ["battleKey"] = battleKey,
            ["riskLevel"] = riskLevel,
            ["isJump"] = isJump,
            [ChapterContainer.CONTAINER_KEY] = new JArray(new JObject { ["id"] = chapterId, ["playCount"] = (record?.playCount ?? 0) + 1 }),
        };
        LocalBattleRecord.Open(result, battleKey, chapterId, riskLevel);
        return result;
    }
}
