using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>Asks the current ranking season ("getCurrentSeasonCallable") and reads it from the answer. The local server
/// answers it in <see cref="GetCurrentSeasonHandler"/>. Main thread.</summary>
public sealed class GetCurrentSeasonAPI : FirebasePrivateAPI
{
    public const string CallableName = "getCurrentSeasonCallable";

    public GetCurrentSeasonAPI(Action<bool, string, JObject?>? completeAction)
    {
        SetCallback(completeAction);
    }

    public SeasonInfo? CurrentSeason { get; private set; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => GetCurrentSeasonHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        CurrentSeason = SeasonInfo.TryParse(Result, out var season) ? season : null;
        base.HandleTransportSuccess();
    }
}
