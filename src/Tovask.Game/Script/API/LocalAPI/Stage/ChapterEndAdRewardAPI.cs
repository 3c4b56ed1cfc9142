using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Grants the last cleared stage's clear reward once more after a rewarded advertisement on the result screen
/// ("chapterEndAdRewardCallable"). The local server answers it in <see cref="ChapterEndAdRewardHandler"/>. Main thread.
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

    /// <summary>The key of the ended run the reward is claimed for.</summary>
    public string battleKey => _battleKey;

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => ChapterEndAdRewardHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        if (_logAdAnalytics)
        {
            GameAnalytics.LogAdRewardCompleted(GameAnalytics.ChapterEndRewardPlacement, clearStage?.id ?? 0);
        }
    }
}
