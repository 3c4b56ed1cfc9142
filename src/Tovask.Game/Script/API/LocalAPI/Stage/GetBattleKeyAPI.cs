using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Asks which run the server still holds open ("getBattleKeyCallable"); after the default handling
/// <see cref="battleKey"/> holds the answer's key (empty without one). The local server answers it in
/// <see cref="GetBattleKeyHandler"/>. Main thread.
/// </summary>
public sealed class GetBattleKeyAPI : FirebasePrivateAPI
{
    public const string CallableName = "getBattleKeyCallable";

    public GetBattleKeyAPI(Action<bool, string, JObject?>? completeAction)
    {
        LocalAPI = false;
        SetCallback(completeAction);
    }

    /// <summary>The battle key of the server's answer; empty until a successful answer.</summary>
    public string battleKey { get; private set; } = string.Empty;

    /// <summary>The chapter of the open chapter run the answer names; 0 for none (an endless run).</summary>
    public int chapterId { get; private set; }

    /// <summary>The risk level of that chapter run (0 for a normal run).</summary>
    public int riskLevel { get; private set; }

    public override string API => CallableName;

    /// <summary>The key of the run the local server holds open; true when there is one.</summary>
    public bool TryGetLocalBattleKey(out string key)
    {
        key = LocalBattleRecord.Read().battleKey;
        return key.Length > 0;
    }

    protected override JObject _CreateLocalResponse(ServerView server) => GetBattleKeyHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        battleKey = Result?["battleKey"]?.ToString() ?? string.Empty;
        chapterId = JObjectUtil.GetInt(Result, "chapterId");
        riskLevel = JObjectUtil.GetInt(Result, "riskLevel");
    }
}
