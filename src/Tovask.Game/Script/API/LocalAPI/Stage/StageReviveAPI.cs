using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Continues a lost stage after a rewarded advertisement ("stageReviveCallable"). The local server answers it in
/// <see cref="StageReviveHandler"/>. Main thread.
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

    protected override JObject _CreateLocalResponse(ServerView server) => StageReviveHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        if (_logAdAnalytics)
        {
            GameAnalytics.LogAdRevive();
        }
    }
}
