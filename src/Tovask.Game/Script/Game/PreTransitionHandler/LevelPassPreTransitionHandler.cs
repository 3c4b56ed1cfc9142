using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// Keeps the level pass data fresh: when the lobby screen is shown, the quest groups and pass states of every pass;
/// before a level pass popup opens, that pass's quests, its pass state and the product list of the shop tab that sells
/// its premium pass, strictly one after another. The first failure ends the chain and keeps the target closed.
/// Stateless; main thread.
/// </summary>
public sealed class LevelPassPreTransitionHandler : IUIPreTransitionHandler
{
    public const string InvalidLevelPassPopupData = "InvalidLevelPassPopupData";
    public const string PassQuestGroupNotFound = "PassQuestGroupNotFound";
    public const string PassContainerNotFound = "PassContainerNotFound";
    public const string ProductContainerNotFound = "ProductContainerNotFound";
    public const string PassProductNotFound = "PassProductNotFound";

    /// <summary>The lobby screen is claimed only while an account is loaded: without one there is no pass data to
    /// fetch, and refusing the lobby would leave the player nowhere to go.</summary>
    public bool CanHandle(UIPreTransitionRequest request) =>
        (request is { targetType: UIPreTransitionTargetType.Screen } && request.screenType == UIScreenTypes.LobbyScreen
            && PreTransitionFetch.Repository?.questContainer != null)
        || PreTransitionFetch.IsPopup(request, UIPopupTypes.LevelPassPopup);

    public async Task<UIPreTransitionResult?> RequestAsync(UIPreTransitionRequest request)
    {
        if (request.targetType == UIPreTransitionTargetType.Screen)
        {
            return await RequestLobbyPassDataAsync(request.forced);
        }

        if (request.popupData is not LevelPassPopupData { questGroup: > 0 } data)
        {
            return UIPreTransitionResult.Fail(InvalidLevelPassPopupData);
        }

        var group = data.questGroup;
        if (!PassProductResolver.IsPassGroup(group))
        {
            return UIPreTransitionResult.Fail(PassQuestGroupNotFound);
        }

        var repository = PreTransitionFetch.Repository;
        if (repository?.questContainer is not { } quests)
        {
            return UIPreTransitionResult.Fail(QuestPreTransitionHandler.QuestContainerNotFound);
        }

        if (repository.passContainer is not { } passes)
        {
            return UIPreTransitionResult.Fail(PassContainerNotFound);
        }

        if (repository.productContainer is not { } products)
        {
            return UIPreTransitionResult.Fail(ProductContainerNotFound);
        }

        if (!PassProductResolver.TryGetProductTabId(group, out var tabId))
        {
            return UIPreTransitionResult.Fail(PassProductNotFound);
        }

        var result = await RequestQuestAsync(quests, group, request.forced);
        if (!result.success)
        {
            return result;
        }

        result = await RequestPassStateAsync(passes, group, request.forced);
        return !result.success ? result : await RequestProductAsync(products, tabId, request.forced);
    }

    public static async Task<UIPreTransitionResult> RequestLobbyPassDataAsync(bool forced)
    {
        var repository = PreTransitionFetch.Repository;
        if (repository?.questContainer is not { } quests)
        {
            return UIPreTransitionResult.Fail(QuestPreTransitionHandler.QuestContainerNotFound);
        }

        if (repository.passContainer is not { } passes)
        {
            return UIPreTransitionResult.Fail(PassContainerNotFound);
        }

        var ids = PassService.GetPassGroupIds();
        if (ids.Count == 0)
        {
            return UIPreTransitionResult.Success();
        }

        var key = PreTransitionFetch.BuildGroupIdsCacheKey(ids);
        var result = await RequestQuestGroupsAsync(quests, ids, key, forced);
        return !result.success ? result : await RequestPassStatesAsync(passes, ids, key, forced);
    }

    public static Task<UIPreTransitionResult> RequestQuestGroupsAsync(QuestContainer container, List<int> ids, int key, bool forced) =>
        Fetch(QuestContainer.CONTAINER_KEY, key, () => container.RequestQuestGroups(ids, null, forced));

    public static Task<UIPreTransitionResult> RequestPassStatesAsync(PassContainer container, List<int> ids, int key, bool forced) =>
        Fetch(PassContainer.CONTAINER_KEY, key, () => container.RequestPassStates(ids, null, forced));

    public static Task<UIPreTransitionResult> RequestQuestAsync(QuestContainer container, int group, bool forced) =>
        Fetch(QuestContainer.CONTAINER_KEY, group, () => container.RequestQuestGroup(group, null, forced));

    public static Task<UIPreTransitionResult> RequestPassStateAsync(PassContainer container, int group, bool forced) =>
        Fetch(PassContainer.CONTAINER_KEY, group, () => container.RequestPassState(group, null, forced));

    /// <summary>One product-list fetch: the container hands back the request that delivers the tab (started now or
    /// already pending), whose callback decides; none means the tab needed no update.</summary>
    public static async Task<UIPreTransitionResult> RequestProductAsync(ProductContainer container, int tabId, bool forced)
    {
        await WaitInFlight(ProductContainer.CONTAINER_KEY, tabId);
        var seen = false;
        var callbackSuccess = true;
        var error = string.Empty;
        var done = new TaskCompletionSource<UIPreTransitionResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        var request = container.RequestProductList(tabId, (success, code, _) =>
        {
            seen = true;
            callbackSuccess = success;
            error = code;
            done.TrySetResult(success ? UIPreTransitionResult.Success() : UIPreTransitionResult.Fail(code));
        }, forced);
        if (request != null)
        {
            await PreTransitionFetch.WaitCompleted(request);
            return !request.TransportSuccess ? UIPreTransitionResult.Fail(request.ErrorCode) : await done.Task;
        }

        await WaitInFlight(ProductContainer.CONTAINER_KEY, tabId);
        return seen && !callbackSuccess ? UIPreTransitionResult.Fail(error) : UIPreTransitionResult.Success();
    }

    /// <summary>Returns when no request is in flight for the pair; at once for an empty key or a group below 1.</summary>
    public static async Task WaitInFlight(string? dataKey, int groupId)
    {
        if (string.IsNullOrEmpty(dataKey) || groupId < 1)
        {
            return;
        }

        if (ServerDataRequestCache.IsInFlight(dataKey, groupId))
        {
            await GameTask.WaitWhile(() => ServerDataRequestCache.IsInFlight(dataKey, groupId));
        }
    }

    private static async Task<UIPreTransitionResult> Fetch(string dataKey, int key, Func<FirebaseAPI?> ask)
    {
        await WaitInFlight(dataKey, key);
        var request = ask();
        if (request != null)
        {
            await PreTransitionFetch.WaitCompleted(request);
            return request.TransportSuccess ? UIPreTransitionResult.Success() : UIPreTransitionResult.Fail(request.ErrorCode);
        }

        await WaitInFlight(dataKey, key);
        return UIPreTransitionResult.Success();
    }
}
