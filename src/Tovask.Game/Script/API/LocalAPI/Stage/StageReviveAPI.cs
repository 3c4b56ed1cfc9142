using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// Continues a lost stage after a rewarded advertisement ("stageReviveCallable"). The local answer accepts only the
/// battle key of the run the local server holds open. Main thread.
/// </summary>
public sealed class StageReviveAPI : FirebasePrivateAPI
{
    public const string CallableName = "stageReviveCallable";

    private readonly bool _logAdAnalytics;

    public StageReviveAPI(string battleKey, Action<bool, string, JObject?>? completeAction, bool logAdAnalytics)
    {
        this.battleKey = battleKey ?? string.Empty;
        _logAdAnalytics = logAdAnalytics;
        Add("battleKey", this.battleKey);
        SetCallback(completeAction);
    }

    public string battleKey { get; }

    /// <summary>Whether a successful revive reports the rewarded advertisement to analytics.</summary>
    public bool LogsAdAnalytics => _logAdAnalytics;

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse()
    {
        var record = LocalBattleRecord.Read();
        return record.HasOpenBattle && string.Equals(record.battleKey, battleKey, StringComparison.Ordinal)
            ? base._CreateLocalResponse()
            : CallEnvelope.Refuse(404, LocalBattleRecord.BattleNotFound);
    }
}
