using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// Reports the end of a risk run ("endChapterRiskCallable"). The local answer accepts only the battle key of the risk
/// run the local server holds open, at the level it opened; a cleared run grants, for every level from the cleared one
/// up to the run's, the stage clear rewards above that level's recorded progress and clears the level; a lost run that
/// got further than the recorded progress (and is no jump) grants the stages it newly reached and records them. On
/// success a newly cleared highest level selects the next risk chapter. Main thread.
/// </summary>
public sealed class ChapterRiskEndAPI : FirebasePrivateAPI
{
    public const string CallableName = "endChapterRiskCallable";

    public ChapterRiskEndAPI(SlotBattleInfo battleInfo, Action<bool, string, JObject?>? completeAction)
    {
        ArgumentNullException.ThrowIfNull(battleInfo);
        var repository = GameContext.Repository;
        BeforeAccountLevel = repository?.accountInfo.level ?? 1;
        chapter = battleInfo.chapterInfo;
        riskLevel = battleInfo.riskLevel;
        BeforeRiskClearLevel = chapter?.riskClearLevel ?? 0;
        BeforeRiskLastClearStageIndex = chapter?.GetRiskLastClearStageIndex(riskLevel) ?? 0;
        BeforeRiskLastClearStageIndexes = chapter?.GetRiskLastClearStageIndexesCopy() ?? new Dictionary<int, int>();
        lastClearStageIndex = ChapterProgressionService.ResolveLastClearedStage(battleInfo.stageData, battleInfo.Clear)?.index ?? 0;
        clear = battleInfo.Clear;
        IsJumpChallenge = chapter != null && ChapterProgressionService.IsJumpChallenge(chapter, riskLevel);
        _battleKey = battleInfo.battleKey;
        Add("battleKey", _battleKey);
        Add("lastClearStageIndex", lastClearStageIndex);
        Add("clear", clear);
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

    public bool clear { get; }

    public int riskLevel { get; }

    public bool IsJumpChallenge { get; }

    public ChapterInfo? chapter { get; }

    public override string API => CallableName;

    /// <summary>The largest stage index among the chapter's story stages; 0 without any.</summary>
    public static int GetMaxStageIndex(int chapterId) =>
        ChapterProgressionService.GetStoryProgressionStages(chapterId).Select(s => s.index).DefaultIfEmpty(0).Max();

    protected override JObject _CreateLocalResponse()
    {
        var record = LocalBattleRecord.Read();
        if (!record.IsOpen(_battleKey, riskMode: true) || record.riskLevel != riskLevel || chapter == null || chapter.id != record.chapterId)
        {
            return CallEnvelope.Refuse(404, LocalBattleRecord.BattleNotFound);
        }

        return base._CreateLocalResponse();
    }

    protected override JObject _CreateLocalResult()
    {
        var result = new JObject();
        var record = LocalBattleRecord.Read();
        var current = chapter == null ? null : GameContext.Repository?.chapterContainer.Get(chapter.id);
        record.Close(result, 0);
        if (current == null || riskLevel <= current.riskClearLevel)
        {
            return result;
        }

        var chapterId = current.id;
        var clearedLevel = current.riskClearLevel;
        var maxStageIndex = GetMaxStageIndex(chapterId);
        var progress = current.GetRiskLastClearStageIndexesCopy();
        var rewards = new List<ConsumeData>();
        var chapterObject = new JObject { ["id"] = chapterId };
        if (clear)
        {
            foreach (var row in TableBootstrap.ChapterRiskLevel?.GetRange(chapterId, clearedLevel, riskLevel) ?? new List<ChapterRiskLevelData>())
            {
                row.AddStageClearRewards(rewards, progress.TryGetValue(row.level, out var done) ? done : 0, maxStageIndex);
            }

            progress.Clear();
            chapterObject["riskClearLevel"] = riskLevel;
        }
        else
        {
            var before = current.GetRiskLastClearStageIndex(riskLevel);
            var reached = Math.Clamp(lastClearStageIndex, 0, maxStageIndex);
            if (ChapterProgressionService.IsJumpChallenge(current, riskLevel) || before >= reached)
            {
                return result;
            }

            TableBootstrap.ChapterRiskLevel?.GetByChapterAndLevel(chapterId, riskLevel)?.AddStageClearRewards(rewards, before, reached);
            progress.Clear();
            progress[riskLevel] = reached;
        }

        StageRewardSimulation.ApplyLocalRewards(result, rewards);
        var map = new JObject();
        foreach (var pair in progress.OrderBy(p => p.Key))
        {
            map[pair.Key.ToString(CultureInfo.InvariantCulture)] = pair.Value;
        }

        chapterObject["riskLastClearStageIndexes"] = map;
        result[ChapterContainer.CONTAINER_KEY] = new JArray(chapterObject);
        return result;
    }

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        var repository = GameContext.Repository;
        var record = chapter == null ? null : repository?.chapterContainer.Get(chapter.id);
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

    private void AddCount(string name, int value)
    {
        if (value > 0)
        {
            Add(name, value);
        }
    }
}
