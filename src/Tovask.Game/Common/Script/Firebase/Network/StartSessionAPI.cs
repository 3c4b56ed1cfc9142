using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Opens the game session ("startSessionCallable"). Needs no session itself but is refused during maintenance; its
/// answer never reaches the account repository. After a successful answer <see cref="SessionId"/> holds the new id.
/// Main thread.
/// </summary>
public sealed class StartSessionAPI : FirebasePrivateAPI
{
    public const string CallableName = "startSessionCallable";

    public StartSessionAPI(Action<bool, string, JObject?>? callback)
    {
        UseDefaultErrorHandling = false;
        LocalAPI = false;
        SetParam(null);
        SetCallback(callback);
        OnTransportSuccess.Add(static _ => { });
    }

    public string SessionId { get; private set; } = string.Empty;

    public override string API => CallableName;

    public override bool RequiresGameSession => false;

    protected override void HandleTransportSuccess()
    {
        SessionId = Result?.Value<string?>("sessionId") ?? string.Empty;
        base.HandleTransportSuccess();
    }

    protected override JObject _CreateLocalResponse(ServerView server) => StartSessionHandler.Handle(server, this);
}
