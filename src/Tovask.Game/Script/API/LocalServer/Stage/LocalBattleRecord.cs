using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The local server's record of the player's battle runs, kept in the account document under "openBattle": the run it
/// has open (battle key, chapter, risk level) and the run it ended last (its key, last cleared stage and whether its
/// advertisement reward was claimed). The start, end, revive, battle-key and advertisement-reward handlers check
/// what the client sends against it. Immutable snapshot; main thread.
/// </summary>
public sealed class LocalBattleRecord
{
    public const string DATA_KEY = "openBattle";
    public const string BattleNotFound = "BattleNotFound";
    public const string BattleAlreadyExists = "BattleAlreadyExists";

    /// <summary>
    /// A run's end that the run itself cannot have reached (a stage outside its chapter's story, more stages cleared than
    /// enemies defeated, a clear short of the last stage).
    /// </summary>
    public const string InvalidBattleResult = "InvalidBattleResult";

    /// <summary>
    /// The member of a run record that marks a run opened by a server that checks its end against the run's own
    /// counts. A run stored open before (without it) ends as it always did: its counts may never have been kept.
    /// </summary>
    public const string CheckedEndKey = "checkedEnd";

    private LocalBattleRecord(JObject? data)
    {
        battleKey = data?.Value<string?>("battleKey") ?? string.Empty;
        chapterId = JObjectUtil.GetInt(data, "chapterId");
        riskLevel = JObjectUtil.GetInt(data, "riskLevel");
        endedBattleKey = data?.Value<string?>("endedBattleKey") ?? string.Empty;
        endedStageId = JObjectUtil.GetInt(data, "endedStageId");
        adRewardClaimed = JObjectUtil.GetBoolean(data, "adRewardClaimed");
        checkedEnd = JObjectUtil.GetBoolean(data, CheckedEndKey);
    }

    public string battleKey { get; }

    public int chapterId { get; }

    public int riskLevel { get; }

    public string endedBattleKey { get; }

    public int endedStageId { get; }

    public bool adRewardClaimed { get; }

    /// <summary>Whether the open run's end is checked against its counts (see <see cref="CheckedEndKey"/>).</summary>
    public bool checkedEnd { get; }

    public bool HasOpenBattle => battleKey.Length > 0;

    /// <summary>
    /// Whether a new run must be refused: the client still holds a saved run that has not ended, which a successful
    /// start would replace and lose. A run the server has open but the client no longer holds (declined at the resume
    /// question, or storage lost) can never be resumed or ended, so it does not block a new start: the start replaces
    /// it, or the player could never play again.
    /// </summary>
    public static bool BlocksNewRun(ServerView server, string function)
    {
        ArgumentNullException.ThrowIfNull(server);
        var run = GameContext.HasInstance ? GameContext.Instance.gameDataRepository.stageInfo?.BattleInfo : null;
        if (run != null && run.stageState != SlotBattleInfo.StageStateTypes.End)
        {
            return true;
        }

        if (Read(server).HasOpenBattle)
        {
            Log.Warn($"[LocalServer] {function}: the open run is no longer held by the client and is abandoned");
        }

        return false;
    }

    /// <summary>The record as the local server holds it now.</summary>
    public static LocalBattleRecord Read() =>
        new(LocalFunctionServer.Instance.GetAccountDocument()[DATA_KEY] as JObject);

    /// <summary>The record in the server's view of the account.</summary>
    public static LocalBattleRecord Read(ServerView server) => new(server.Document[DATA_KEY] as JObject);

    /// <summary>Whether <paramref name="key"/> is the open run's key, for a chapter run of the given mode.</summary>
    public bool IsOpen(string? key, bool riskMode) =>
        HasOpenBattle && string.Equals(battleKey, key, StringComparison.Ordinal) && (riskLevel > 0) == riskMode;

    /// <summary>Writes a newly opened run into the answer's changed data.</summary>
    public static void Open(JObject result, string key, int chapterId, int riskLevel) =>
        result[DATA_KEY] = new JObject { ["battleKey"] = key, ["chapterId"] = chapterId, ["riskLevel"] = riskLevel, [CheckedEndKey] = true };

    /// <summary>
    /// Whether a chapter or risk run's end that names <paramref name="lastClearStage"/> (or none) after
    /// <paramref name="enemyKillCount"/> defeated enemies could be this run's. A run starts at its chapter's first story
    /// stage and every stage is cleared by defeating its enemy, so the stages up to the named one, in story order, were
    /// each won once: a stage outside the run's chapter or its story, or more stages than defeated enemies, is no run's
    /// end. A run that ends <paramref name="chapterCleared"/> has won the story's last stage. A run stored open before
    /// the server checked ends (<see cref="checkedEnd"/> unset) is not checked.
    /// </summary>
    public bool IsPossibleChapterEnd(BattleStageData? lastClearStage, int enemyKillCount, bool chapterCleared = false)
    {
        if (!checkedEnd)
        {
            return true;
        }

        if (lastClearStage == null)
        {
            return !chapterCleared;
        }

        if (lastClearStage.chapter != chapterId)
        {
            return false;
        }

        var story = ChapterProgressionService.GetStoryProgressionStages(chapterId);
        var cleared = story.FindIndex(s => s.id == lastClearStage.id) + 1;
        return cleared > 0 && enemyKillCount >= cleared && (!chapterCleared || cleared == story.Count);
    }

    /// <summary>Writes the end of the open run into the answer's changed data.</summary>
    public void Close(JObject result, int lastClearStageId) =>
        result[DATA_KEY] = new JObject
        {
            ["battleKey"] = string.Empty, ["chapterId"] = 0, ["riskLevel"] = 0,
            ["endedBattleKey"] = battleKey, ["endedStageId"] = lastClearStageId, ["adRewardClaimed"] = false, [CheckedEndKey] = false,
        };

    /// <summary>Writes that the last ended run's advertisement reward was claimed.</summary>
    public static void MarkAdRewardClaimed(JObject result) => result[DATA_KEY] = new JObject { ["adRewardClaimed"] = true };
}
