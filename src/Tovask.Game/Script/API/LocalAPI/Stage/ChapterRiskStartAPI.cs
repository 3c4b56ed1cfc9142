using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Enters a chapter's risk mode at a risk level ("enterChapterRiskCallable"). The local server answers it in
/// <see cref="ChapterRiskStartHandler"/>. Main thread.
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

    public ChapterRiskLevelData? riskData => TableBootstrap.ChapterRiskLevel.GetByChapterAndLevel(chapterId, riskLevel);

    public int currentRiskClearLevel => ChapterRiskStartHandler.ClearLevel(GameContext.Repository, chapterId);

    public bool isJump => currentRiskClearLevel + 1 < riskLevel;

    public override string API => CallableName;

    /// <summary>The first failing check's error code against the game context's account, or empty when the start is valid.</summary>
    public string ValidateLocalRequest() => ChapterRiskStartHandler.Validate(GameContext.Repository, this);

    protected override JObject _CreateLocalResponse(ServerView server) => ChapterRiskStartHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        if (FirebaseManager.HasInstance && FirebaseManager.Instance?.AnalyticsManager is { } analytics)
        {
            analytics.LogEvent(FirebaseAnalyticsManager.RiskChapterStartEventName(chapterId, riskLevel));
        }
    }
}
