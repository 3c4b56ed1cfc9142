using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The one entry through which the client syncs and claims the idle reward: one auto-reward request at a time, and an
/// idempotency key per kind of claim kept until that claim succeeds, so a claim repeated after a failure or a lost
/// answer cannot be paid twice. The in-flight flag is cleared from the request's completion hook, so a failure, an
/// interruption or a cancellation never leaves it set. Static; main thread only.
/// </summary>
public static class AutoRewardService
{
    public const string RequestInFlight = "AUTO_REWARD_REQUEST_IN_FLIGHT";

    private static bool _requesting;
    private static string _claimRequestId = string.Empty;
    private static string _adRequestId = string.Empty;

    public delegate void RequestCallback(bool success, string error, AutoRewardState? state, List<ConsumeData> rewards);

    public static AutoRewardState? State => GameContext.HasInstance ? GameContext.Repository?.autoRewardState : null;

    public static bool IsRequesting => _requesting;

    /// <summary>The key the next claim sends; empty until a claim is started.</summary>
    public static string PendingClaimRequestId => _claimRequestId;

    public static string PendingAdRequestId => _adRequestId;

    public static FirebaseAPI? Sync(RequestCallback? callback) => Start(() => new SyncAutoRewardAPI(null), null, callback);

    public static FirebaseAPI? Claim(RequestCallback? callback) =>
        Start(() => new ClaimAutoRewardAPI(Key(ref _claimRequestId), null), () => _claimRequestId = string.Empty, callback);

    public static FirebaseAPI? ClaimAd(RequestCallback? callback) =>
        Start(() => new ClaimAutoRewardAdAPI(Key(ref _adRequestId), null), () => _adRequestId = string.Empty, callback);

    /// <summary>Clears the in-flight flag and both keys (sign-out), and the local server's remembered answers.</summary>
    public static void ResetRequestState()
    {
        _requesting = false;
        _claimRequestId = string.Empty;
        _adRequestId = string.Empty;
        AutoRewardLocalSimulator.ClearCaches();
    }

    private static string Key(ref string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            key = Guid.NewGuid().ToString("N");
        }

        return key;
    }

    private static FirebaseAPI? Start(Func<FirebaseAPI> build, Action? onSuccess, RequestCallback? callback)
    {
        if (_requesting)
        {
            callback?.Invoke(false, RequestInFlight, State, new List<ConsumeData>());
            return null;
        }

        _requesting = true;
        FirebaseAPI request;
        try
        {
            request = build();
            request.CompletedInternal.Add(api =>
            {
                if (api.TransportSuccess)
                {
                    onSuccess?.Invoke();
                }

                _requesting = false;
            });
            request.AddCallback((success, error, result) => callback?.Invoke(success, error, State, ReadRewards(result)));
            request.PostQueue();
        }
#pragma warning disable CA1031 // A request that cannot be queued is answered as a failure.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _requesting = false;
            Log.Exception(ex, "[AutoReward] request");
            callback?.Invoke(false, ex.Message, State, new List<ConsumeData>());
            return null;
        }

        return request;
    }

    private static List<ConsumeData> ReadRewards(JObject? result) =>
        result?["rewards"] is JArray array ? array.OfType<JObject>().Select(o => new ConsumeData(o)).ToList() : new List<ConsumeData>();
}
