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

    /// <summary>The key of the run this request ends.</summary>
    public string battleKey => _battleKey;

    public override string API => CallableName;

    /// <summary>The largest stage index among the chapter's story stages; 0 without any.</summary>
    public static int GetMaxStageIndex(int chapterId) =>
        ChapterProgressionService.GetStoryProgressionStages(chapterId).Select(s => s.index).DefaultIfEmpty(0).Max();

    protected override JObject _CreateLocalResponse(ServerView server) => ChapterRiskEndHandler.Handle(server, this);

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
