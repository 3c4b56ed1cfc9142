using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>The local server's "syncAutoRewardCallable": the idle reward settled up to the server clock now.
/// Stateless; main thread.</summary>
public static class SyncAutoRewardHandler
{
    public static JObject Handle(ServerView server, SyncAutoRewardAPI request)
    {
        _ = request;
        return CallEnvelope.Accept(AutoRewardLocalSimulator.Sync(server.Repository, Timef.timestamp));
    }
}

/// <summary>The local server's "claimAutoRewardCallable": the claim check (400 with its code on a refusal), then the
/// claim of the accrued reward under the request's idempotency key. Main thread.</summary>
public static class ClaimAutoRewardHandler
{
    public static JObject Handle(ServerView server, ClaimAutoRewardAPI request) =>
        AutoRewardLocalSimulator.CanClaim(server.Repository, request.requestId, out var error)
            ? CallEnvelope.Accept(AutoRewardLocalSimulator.Claim(server, request.requestId, Timef.timestamp))
            : CallEnvelope.Refuse(400, error);
}

/// <summary>The local server's "claimAutoRewardAdCallable": the advertisement claim's check against its daily limit
/// (400 with its code on a refusal), then the claim under the request's idempotency key. Main thread.</summary>
public static class ClaimAutoRewardAdHandler
{
    public static JObject Handle(ServerView server, ClaimAutoRewardAdAPI request) =>
        AutoRewardLocalSimulator.CanClaimAd(server.Repository, request.requestId, out var error)
            ? CallEnvelope.Accept(AutoRewardLocalSimulator.ClaimAd(server, request.requestId, Timef.timestamp))
            : CallEnvelope.Refuse(400, error);
}
