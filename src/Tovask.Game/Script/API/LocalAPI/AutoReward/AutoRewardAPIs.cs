using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>Syncs the idle reward ("syncAutoRewardCallable"): the state settled up to now. The local server answers it
/// in <see cref="AutoRewardLocalSimulator"/>. Main thread.</summary>
public sealed class SyncAutoRewardAPI : FirebasePrivateAPI
{
    public const string CallableName = "syncAutoRewardCallable";

    public SyncAutoRewardAPI(Action<bool, string, JObject?>? completeAction)
    {
        SetCallback(completeAction);
    }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => CallEnvelope.Accept(AutoRewardLocalSimulator.Sync(server.Repository, Timef.timestamp));
}

/// <summary>Claims the accrued idle reward ("claimAutoRewardCallable") under an idempotency key ("requestId"). Main
/// thread.</summary>
public sealed class ClaimAutoRewardAPI : FirebasePrivateAPI
{
    public const string CallableName = "claimAutoRewardCallable";

    public ClaimAutoRewardAPI(string requestId, Action<bool, string, JObject?>? completeAction)
    {
        this.requestId = requestId ?? string.Empty;
        Add("requestId", this.requestId);
        SetCallback(completeAction);
    }

    public string requestId { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) =>
        AutoRewardLocalSimulator.CanClaim(server.Repository, requestId, out var error)
            ? CallEnvelope.Accept(AutoRewardLocalSimulator.Claim(server, requestId, Timef.timestamp))
            : CallEnvelope.Refuse(400, error);
}

/// <summary>Claims the advertisement bonus of the idle reward ("claimAutoRewardAdCallable") under an idempotency key.
/// Main thread.</summary>
public sealed class ClaimAutoRewardAdAPI : FirebasePrivateAPI
{
    public const string CallableName = "claimAutoRewardAdCallable";

    public ClaimAutoRewardAdAPI(string requestId, Action<bool, string, JObject?>? completeAction)
    {
        this.requestId = requestId ?? string.Empty;
        Add("requestId", this.requestId);
        SetCallback(completeAction);
    }

    public string requestId { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) =>
        AutoRewardLocalSimulator.CanClaimAd(server.Repository, requestId, out var error)
            ? CallEnvelope.Accept(AutoRewardLocalSimulator.ClaimAd(server, requestId, Timef.timestamp))
            : CallEnvelope.Refuse(400, error);
}
