using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>Syncs the idle reward ("syncAutoRewardCallable"): the state settled up to now. The local server answers it
/// in <see cref="SyncAutoRewardHandler"/>. Main thread.</summary>
public sealed class SyncAutoRewardAPI : FirebasePrivateAPI
{
    public const string CallableName = "syncAutoRewardCallable";

    public SyncAutoRewardAPI(Action<bool, string, JObject?>? completeAction)
    {
        SetCallback(completeAction);
    }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => SyncAutoRewardHandler.Handle(server, this);
}

/// <summary>What the two idle-reward claims share: the idempotency key ("requestId") they carry. Main thread.</summary>
public abstract class AutoRewardClaimRequestAPI : FirebasePrivateAPI
{
    protected AutoRewardClaimRequestAPI(string requestId, Action<bool, string, JObject?>? completeAction)
    {
        this.requestId = requestId ?? string.Empty;
        Add("requestId", this.requestId);
        SetCallback(completeAction);
    }

    public string requestId { get; }
}

/// <summary>Claims the accrued idle reward ("claimAutoRewardCallable") under an idempotency key. The local server
/// answers it in <see cref="ClaimAutoRewardHandler"/>. Main thread.</summary>
public sealed class ClaimAutoRewardAPI : AutoRewardClaimRequestAPI
{
    public const string CallableName = "claimAutoRewardCallable";

    public ClaimAutoRewardAPI(string requestId, Action<bool, string, JObject?>? completeAction)
        : base(requestId, completeAction)
    {
    }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => ClaimAutoRewardHandler.Handle(server, this);
}

/// <summary>Claims the advertisement bonus of the idle reward ("claimAutoRewardAdCallable") under an idempotency key.
/// The local server answers it in <see cref="ClaimAutoRewardAdHandler"/>. Main thread.</summary>
public sealed class ClaimAutoRewardAdAPI : AutoRewardClaimRequestAPI
{
    public const string CallableName = "claimAutoRewardAdCallable";

    public ClaimAutoRewardAdAPI(string requestId, Action<bool, string, JObject?>? completeAction)
        : base(requestId, completeAction)
    {
    }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => ClaimAutoRewardAdHandler.Handle(server, this);
}
