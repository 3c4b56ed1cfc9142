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

    private LocalBattleRecord(JObject? data)
    {
        battleKey = data?.Value<string?>("battleKey") ?? string.Empty;
        chapterId = JObjectUtil.GetInt(data, "chapterId");
        riskLevel = JObjectUtil.GetInt(data, "riskLevel");
        endedBattleKey = data?.Value<string?>("endedBattleKey") ?? string.Empty;
        endedStageId = JObjectUtil.GetInt(data, "endedStageId");
        adRewardClaimed = JObjectUtil.GetBoolean(data, "adRewardClaimed");
    }

    public string battleKey { get; }

    public int chapterId { get; }

    public int riskLevel { get; }

    public string endedBattleKey { get; }

    public int endedStageId { get; }

    public bool adRewardClaimed { get; }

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
        result[DATA_KEY] = new JObject { ["battleKey"] = key, ["chapterId"] = chapterId, ["riskLevel"] = riskLevel };

    /// <summary>Writes the end of the open run into the answer's changed data.</summary>
    public void Close(JObject result, int lastClearStageId) =>
        result[DATA_KEY] = new JObject
        {
            ["battleKey"] = string.Empty, ["chapterId"] = 0, ["riskLevel"] = 0,
            ["endedBattleKey"] = battleKey, ["endedStageId"] = lastClearStageId, ["adRewardClaimed"] = false,
        };

    /// <summary>Writes that the last ended run's advertisement reward was claimed.</summary>
    public static void MarkAdRewardClaimed(JObject result) => result[DATA_KEY] = new JObject { ["adRewardClaimed"] = true };
}
