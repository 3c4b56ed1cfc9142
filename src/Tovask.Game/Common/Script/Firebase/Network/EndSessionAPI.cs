using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Closes the game session ("endSessionCallable") given to its constructor. Sent at once beside the queue, also during
/// maintenance and after the session was rejected; shows nothing and changes no account data. Main thread.
/// </summary>
public sealed class EndSessionAPI : FirebasePrivateAPI
{
    public const string CallableName = "endSessionCallable";

    public EndSessionAPI(string? sessionId, Action<bool, string, JObject?>? callback)
    {
        EnableLoadingIndicator = false;
        UseDefaultErrorHandling = false;
        LocalAPI = false;
        Add("sessionId", sessionId ?? string.Empty);
        SetCallback(callback);
        OnTransportSuccess.Add(static _ => { });
    }

    public override string API => CallableName;

    public override bool RequiresGameSession => false;

    public override bool BlockedDuringMaintenance => false;

    protected override JObject _CreateLocalResponse(ServerView server) => EndSessionHandler.Handle(server, this);
}
