using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// The fetch protocol the list-fetching pre-transition handlers share: wait while the request cache has a request in
/// flight for the pair, ask the container once, await what it started (success on transport success, else the
/// request's error code) or, when it started nothing, wait out a request of the pair that is in flight and succeed.
/// So two gates that open the same target at once post one request. Stateless; main thread.
/// </summary>
public static class PreTransitionFetch
{
    /// <summary>The request-cache group key of quest group ids: 0 for none, the id for one, else a 17/31 fold.</summary>
    public static int BuildGroupIdsCacheKey(IReadOnlyList<int>? groupIds) => groupIds == null ? 0 : QuestContainer.CacheKey(groupIds);

    /// <summary>Returns when no request is in flight for (<paramref name="dataKey"/>, <paramref name="groupKey"/>),
    /// checking once per frame; at once for an empty data key.</summary>
    public static async Task WaitRequestIfInFlight(string? dataKey, int groupKey)
    {
        if (string.IsNullOrEmpty(dataKey))
        {
            return;
        }

        if (ServerDataRequestCache.IsInFlight(dataKey, groupKey))
        {
            await GameTask.WaitWhile(() => ServerDataRequestCache.IsInFlight(dataKey, groupKey));
        }
    }

    /// <summary>Runs the protocol over <paramref name="ask"/>, which asks the container once and hands back the request
    /// it started, if any.</summary>
    public static async Task<UIPreTransitionResult> RunAsync(string dataKey, int groupKey, Func<FirebaseAPI?> ask)
    {
        await WaitRequestIfInFlight(dataKey, groupKey);
        var request = ask();
        if (request != null)
        {
            await WaitCompleted(request);
            return request.TransportSuccess ? UIPreTransitionResult.Success() : UIPreTransitionResult.Fail(request.ErrorCode);
        }

        await WaitRequestIfInFlight(dataKey, groupKey);
        return UIPreTransitionResult.Success();
    }

    public static async Task WaitCompleted(FirebaseAPI request)
    {
        if (!request.Completed)
        {
            await GameTask.WaitUntil(() => request.Completed);
        }
    }

    public static UserDataRepository? Repository => GameContext.HasInstance ? GameContext.Repository : null;

    public static bool IsPopup(UIPreTransitionRequest? request, UIPopupTypes type) =>
        request is { targetType: UIPreTransitionTargetType.Popup } && request.popupType == type;
}
