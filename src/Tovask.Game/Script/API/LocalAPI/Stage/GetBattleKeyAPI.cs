using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// Asks which run the server still holds open ("getBattleKeyCallable"); after the default handling
/// <see cref="battleKey"/> holds the answer's key (empty without one). The local answer is the key of the run the
/// local server has open, or 404 "BattleNotFound". Main thread.
/// </summary>
public sealed class GetBattleKeyAPI : FirebasePrivateAPI
{
    public const string CallableName = "getBattleKeyCallable";

    private string _localBattleKey = string.Empty;

    public GetBattleKeyAPI(Action<bool, string, JObject?>? completeAction)
    {
        LocalAPI = false;
        SetCallback(completeAction);
    }

    /// <summary>The battle key of the server's answer; empty until a successful answer.</summary>
    public string battleKey { get; private set; } = string.Empty;

    public override string API => CallableName;

    /// <summary>The key of the run the local server holds open; true when there is one.</summary>
    public bool TryGetLocalBattleKey(out string key)
    {
        key = LocalBattleRecord.Read().battleKey;
        return key.Length > 0;
    }

    protected override JObject _CreateLocalResponse()
    {
        var found = TryGetLocalBattleKey(out _localBattleKey);
        if (!found || string.IsNullOrEmpty(_localBattleKey))
        {
            return CallEnvelope.Refuse(404, LocalBattleRecord.BattleNotFound);
        }

        return base._CreateLocalResponse();
    }

    protected override JObject _CreateLocalResult() => new() { ["battleKey"] = _localBattleKey };

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        battleKey = Result?["battleKey"]?.ToString() ?? string.Empty;
    }
}
