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

/// <summary>What the two idle-reward claims share: the idempotency key ("requestId") they carry, and a local answer that
/// checks the claim before it pays it (a refusal answers 400 with the check's code). Main thread.</summary>
public abstract class AutoRewardClaimRequestAPI : FirebasePrivateAPI
{
    protected AutoRewardClaimRequestAPI(string requestId, Action<bool, string, JObject?>? completeAction)
    {
        this.requestId = requestId ?? string.Empty;
        Add("requestId", this.requestId);
        SetCallback(completeAction);
    }

    public string requestId { get; }

    /// <summary>Whether the server pays this claim now; <paramref name="error"/> says why not.</summary>
    protected abstract bool CanClaim(UserDataRepository? repository, out string error);

    /// <summary>Pays the claim and gives its answer's data.</summary>
    protected abstract JObject Claim(ServerView server, long now);

    protected sealed override JObject _CreateLocalResponse(ServerView server) =>
        CanClaim(server.Repository, out var error)
            ? CallEnvelope.Accept(Claim(server, Timef.timestamp))
            : CallEnvelope.Refuse(400, error);
}

/// <summary>Claims the accrued idle reward ("claimAutoRewardCallable") under an idempotency key. Main thread.</summary>
public sealed class ClaimAutoRewardAPI : AutoRewardClaimRequestAPI
{
    public const string CallableName = "claimAutoRewardCallable";

    public ClaimAutoRewardAPI(string requestId, Action<bool, string, JObject?>? completeAction)
        : base(requestId, completeAction)
    {
    }

    public override string API => CallableName;

    protected override bool CanClaim(UserDataRepository? repository, out string error) =>
        AutoRewardLocalSimulator.CanClaim(repository, requestId, out error);

    protected override JObject Claim(ServerView server, long now) => AutoRewardLocalSimulator.Claim(server, requestId, now);
}

/// <summary>Claims the advertisement bonus of the idle reward ("claimAutoRewardAdCallable") under an idempotency key.
/// Main thread.</summary>
public sealed class ClaimAutoRewardAdAPI : AutoRewardClaimRequestAPI
{
    public const string CallableName = "claimAutoRewardAdCallable";

    public ClaimAutoRewardAdAPI(string requestId, Action<bool, string, JObject?>? completeAction)
        : base(requestId, completeAction)
    {
    }

    public override string API => CallableName;

    protected override bool CanClaim(UserDataRepository? repository, out string error) =>
        AutoRewardLocalSimulator.CanClaimAd(repository, requestId, out error);

    protected override JObject Claim(ServerView server, long now) => AutoRewardLocalSimulator.ClaimAd(server, requestId, now);
}
