using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Reports the end of a chapter run ("endChapterCallable"). The local server answers it in
/// <see cref="ChapterEndHandler"/>. On success a first clear selects the chapter to show next. Main thread.
/// </summary>
public sealed class ChapterEndAPI : FirebasePrivateAPI
{
    public const string CallableName = "endChapterCallable";

    private readonly SlotBattleInfo _battleInfo;

    public ChapterEndAPI(SlotBattleInfo battleInfo, Action<bool, string, JObject?>? completeAction)
    {
        _battleInfo = battleInfo ?? throw new ArgumentNullException(nameof(battleInfo));
        var repository = GameContext.Repository;
        BeforeAccountLevel = repository?.accountInfo.level ?? 1;
        chapter = battleInfo.chapterInfo;
        BeforeLastClearStageID = chapter?.lastClearStageID ?? 0;
        clear = battleInfo.Clear;
        IsCleared = chapter?.clear == true;
        clearStage = ChapterProgressionService.ResolveLastClearedStage(battleInfo.stageData, battleInfo.Clear);
        enemyKillCount = battleInfo.killCount;
        Add("battleKey", battleInfo.battleKey);
        Add("clear", clear);
        AddCount("enemyKillCount", enemyKillCount);
        AddCount("burstCount", battleInfo.burstCount);
        AddCount("fullBurstCount", battleInfo.fullBurstCount);
        if (clearStage != null && clearStage.chapter == battleInfo.stageData?.chapter)
        {
            Add("lastClearStageId", clearStage.id);
        }

        SetCallback(completeAction);
    }

    public int BeforeAccountLevel { get; }

    public int BeforeLastClearStageID { get; }

    /// <summary>Whether the chapter was already cleared when the request was built.</summary>
    public bool IsCleared { get; }

    /// <summary>Whether this run was cleared.</summary>
    public bool clear { get; }

    /// <summary>The last stage cleared in this run, or none.</summary>
    public BattleStageData? clearStage { get; }

    public ChapterInfo? chapter { get; }

    /// <summary>The enemies the run defeated, as sent ("enemyKillCount").</summary>
    public int enemyKillCount { get; }

    public string battleKey => _battleInfo.battleKey;

    public override string API => CallableName;

    /// <summary>The stage clear reward, then the first-clear rewards of the stages newly cleared, in story order.</summary>
    public static List<ConsumeData> GetRewardList(int chapterId, int beforeLastClearStageId, BattleStageData? clearStage)
    {
        var rewards = new List<ConsumeData>();
        if (clearStage == null)
        {
            return rewards;
        }

        rewards.AddRange(clearStage.clearReward ?? new List<ConsumeData>());
        foreach (var stage in ChapterProgressionService.GetNewlyClearedStages(chapterId, beforeLastClearStageId, clearStage.id))
        {
            rewards.AddRange(stage.firstClearReward ?? new List<ConsumeData>());
        }

        return rewards;
    }

    protected override JObject _CreateLocalResponse(ServerView server) => ChapterEndHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        var repository = GameContext.Repository;
        var record = chapter == null ? null : repository?.chapterContainer.Get(chapter.id);
        LogClearAnalytics(record, repository?.accountInfo.level ?? BeforeAccountLevel);
        ContentOpenService.EnqueueUserLevelUpPopup(BeforeAccountLevel, repository?.accountInfo.level ?? BeforeAccountLevel);
        ContentOpenService.CheckAndEnqueue(ContentOpenCheckReason.ChapterEnd);
        if (!IsCleared && record is { clear: true })
        {
            MarketReviewService.ScheduleAfterChapterFirstClear(record.id);
        }

        if (IsCleared || record == null || !record.clear || repository == null)
        {
            return;
        }

        var next = ChapterProgressionService.GetNextChapterAfterNormalClear(repository.chapterContainer, record);
        if (next == null)
        {
            return;
        }

        if (next.id == record.id && ChapterProgressionService.GetNextNormalChapter(record.id) is { } following
                                 && repository.chapterContainer.IsOpenChapter(following.id))
        {
            ChapterOpenBadgeStateStorage.MarkPending(record.id);
        }

        repository.stageInfo.SetSelectedChapter(next.id);
    }

    /// <summary>One stage-clear event per stage newly cleared in this run, in story order, then one per account level gained.</summary>
    private void LogClearAnalytics(ChapterInfo? record, int newAccountLevel)
    {
        if (record != null)
        {
            foreach (var stage in ChapterProgressionService.GetNewlyClearedStages(record.id, BeforeLastClearStageID, record.lastClearStageID))
            {
                GameAnalytics.LogStageClear(stage);
            }
        }

        for (var level = BeforeAccountLevel + 1; level <= newAccountLevel; level++)
        {
            GameAnalytics.LogLevelAchieved(level);
        }
    }

    private void AddCount(string name, int value)
    {
        if (value > 0)
        {
            Add(name, value);
        }
    }
}
