/*
 * Sends the outcome of a finished risk run and, once the answer is in, works out what the run
 * changed. The constructor captures the account level and the chapter's risk progress, and
 * HandleTransportSuccess compares these values with the repository after the base handling. The
 * differences drive the level and stage-clear analytics, the level-up popup and the selection of
 * the next chapter. The request must therefore be built before the run's result reaches the
 * repository, or the differences come out as zero.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Reports the end of a risk run ("endChapterRiskCallable"). The local server answers it in
/// <see cref="ChapterRiskEndHandler"/>. On success a newly cleared highest level selects the next risk chapter.
/// Main thread.
/// </summary>
public sealed class ChapterRiskEndAPI : FirebasePrivateAPI
{
    public const string CallableName = "endChapterRiskCallable";

    public ChapterRiskEndAPI(SlotBattleInfo battleInfo, Action<bool, string, JObject?>? completeAction)
    {
        ArgumentNullException.ThrowIfNull(battleInfo);
        var repository = GameContext.Repository;
        // Without a repository this is 1, and the success handler falls back to this same value,
        // so no level event is logged.
        BeforeAccountLevel = repository?.accountInfo.level ?? 1;
        chapter = battleInfo.chapterInfo;
        riskLevel = battleInfo.riskLevel;
        BeforeRiskClearLevel = chapter?.riskClearLevel ?? 0;
        BeforeRiskLastClearStageIndex = chapter?.GetRiskLastClearStageIndex(riskLevel) ?? 0;
        BeforeRiskLastClearStageIndexes = chapter?.GetRiskLastClearStageIndexesCopy() ?? new Dictionary<int, int>();
        clearStage = ChapterProgressionService.ResolveLastClearedStage(battleInfo.stageData, battleInfo.Clear);
        lastClearStageIndex = clearStage?.index ?? 0;
        enemyKillCount = battleInfo.killCount;
        clear = battleInfo.Clear;
        IsJumpChallenge = chapter != null && ChapterProgressionService.IsJumpChallenge(chapter, riskLevel);
        _battleKey = battleInfo.battleKey;
        Add("battleKey", _battleKey);
        Add("lastClearStageIndex", lastClearStageIndex);
        Add("clear", clear);
        // The three counts go through AddCount, which leaves out a count of zero or less, so the
        // request may lack these keys; the stage index and the clear flag are sent even when they
        // are 0 or false.
        AddCount("enemyKillCount", battleInfo.killCount);
        AddCount("burstCount", battleInfo.burstCount);
        AddCount("fullBurstCount", battleInfo.fullBurstCount);
        SetCallback(completeAction);
    }

    private readonly string _battleKey;

    public int BeforeAccountLevel { get; }

    public int BeforeRiskClearLevel { get; }

    public int BeforeRiskLastClearStageIndex { get; }

    public Dictionary<int, int> BeforeRiskLastClearStageIndexes { get; }

    public int lastClearStageIndex { get; }

    /// <summary>The last stage cleared in this run, or none.</summary>
    public BattleStageData? clearStage { get; }

    /// <summary>The enemies the run defeated, as sent ("enemyKillCount").</summary>
    public int enemyKillCount { get; }

    public bool clear { get; }

    public int riskLevel { get; }

    public bool IsJumpChallenge { get; }

    public ChapterInfo? chapter { get; }

    /// <summary>The key of the run this request ends.</summary>
    public string battleKey => _battleKey;

    public override string API => CallableName;

    /// <summary>The largest stage index among the chapter's story stages; 0 without any.</summary>
    public static int GetMaxStageIndex(int chapterId) =>
        ChapterProgressionService.GetStoryProgressionStages(chapterId).Select(s => s.index).DefaultIfEmpty(0).Max();

    protected override JObject _CreateLocalResponse(ServerView server) => ChapterRiskEndHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        // Has to come first: the repository reads below expect the state after the answer.
        base.HandleTransportSuccess();
        var repository = GameContext.Repository;
        var newAccountLevel = repository?.accountInfo.level ?? BeforeAccountLevel;
        // Logs each level gained on its own: from 4 to 6 gives events for 5 and 6, and an
        // unchanged level gives none.
        for (var level = BeforeAccountLevel + 1; level <= newAccountLevel; level++)
        {
            GameAnalytics.LogLevelAchieved(level);
        }

        ContentOpenService.EnqueueUserLevelUpPopup(BeforeAccountLevel, newAccountLevel);
        ContentOpenService.CheckAndEnqueue(ContentOpenCheckReason.ChapterEnd);
        // Read again by id from the container, so the comparison uses the progress held there
        // after the answer.
        var record = chapter == null ? null : repository?.chapterContainer.Get(chapter.id);
        LogNewlyClearedRiskStageEvents(record);
        // The selected chapter moves only when the highest cleared risk level rose; a failed run
        // or a repeat of a cleared level leaves the player's selection alone.
        if (record == null || repository == null || BeforeRiskClearLevel >= record.riskClearLevel)
        {
            return;
        }

        var next = ChapterProgressionService.GetNextChapterAfterRiskClear(repository.chapterContainer, record, record.riskClearLevel);
        if (next != null)
        {
            repository.stageInfo.SetSelectedChapter(next.id);
        }
    }

    /// <summary>
    /// One risk-stage-clear event for every stage index newly cleared at every risk level the chapter has, from level 1
    /// up to the highest level involved before or after this run; a cleared level counts all its stages.
    /// </summary>
    private void LogNewlyClearedRiskStageEvents(ChapterInfo? record)
    {
        var levels = TableBootstrap.ChapterRiskLevel;
        if (record == null || levels == null)
        {
            return;
        }

        var maxStageIndex = GetMaxStageIndex(record.id);
        if (maxStageIndex < 1)
        {
            return;
        }

        var after = record.GetRiskLastClearStageIndexesCopy();
        var afterRiskClearLevel = record.riskClearLevel;
        // The upper bound covers the played level, both clear levels and the highest level with a
        // stored stage index; DefaultIfEmpty keeps Max from throwing on an empty dictionary.
        var highest = new[]
        {
            riskLevel, BeforeRiskClearLevel, afterRiskClearLevel,
            BeforeRiskLastClearStageIndexes.Keys.DefaultIfEmpty(0).Max(), after.Keys.DefaultIfEmpty(0).Max(),
        }.Max();
        for (var level = 1; level <= highest; level++)
        {
            // A level without a table row for this chapter is skipped, so gaps in the level
            // numbers produce no events.
            if (levels.GetByChapterAndLevel(record.id, level) == null)
            {
                continue;
            }

            // With 20 stages, a level that stood at stage 5 and is now cleared counts 5 before and
            // 20 after, so stages 6 to 20 are logged. If the clear level jumps from 1 to 4, levels
            // 2 and 3 are logged too.
            var clearedBefore = ClearedStageCount(level, BeforeRiskClearLevel, BeforeRiskLastClearStageIndexes, maxStageIndex);
            var clearedAfter = ClearedStageCount(level, afterRiskClearLevel, after, maxStageIndex);
            for (var stage = clearedBefore + 1; stage <= clearedAfter; stage++)
            {
                GameAnalytics.LogRiskStageClear(record.id, level, stage);
            }
        }
    }

    private static int ClearedStageCount(int level, int clearLevel, Dictionary<int, int> lastClearStageIndexes, int maxStageIndex)
    {
        // A clear level at or above this one outranks the stored index, so a cleared level counts
        // as complete even if its index is missing or lower.
        if (clearLevel >= level)
        {
            return maxStageIndex;
        }

        // The clamp keeps an index beyond the table's last stage from producing events for stages
        // that don't exist.
        return lastClearStageIndexes.TryGetValue(level, out var index) ? Math.Clamp(index, 0, maxStageIndex) : 0;
    }

    private void AddCount(string name, int value)
    {
        if (value > 0)
        {
            Add(name, value);
        }
    }
}
