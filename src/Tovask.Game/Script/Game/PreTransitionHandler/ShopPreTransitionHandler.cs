/*
 * Gates the shop on product data. RequestAsync turns the request into a list of product tab ids,
 * by way of the popup or the screen lookup, and hands that list to the product container in one
 * call. Two signals then decide the result: the transport outcome of each request the container
 * returns, and the callback's outcome held in a task. An empty id list succeeds before the
 * container is asked.
 */
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// Before the shop screen or a shop popup opens: fetches the product lists of the tabs it shows (the screen: every
/// active tab of the active regular sections, each once; the popup: its section's), forced when the popup's data asks
/// for it, and lets it open only when they arrived. Tabs fetched today need no request. Stateless; main thread.
/// </summary>
public sealed class ShopPreTransitionHandler : IUIPreTransitionHandler
{
    public const string ProductContainerNotFound = "ProductContainerNotFound";

    public bool CanHandle(UIPreTransitionRequest request) =>
        (request.targetType == UIPreTransitionTargetType.Screen && request.screenType == UIScreenTypes.ShopScreen)
        || (request.targetType == UIPreTransitionTargetType.Popup && request.popupType == UIPopupTypes.ShopPopup);

    public static ProductContainer? GetProductContainer() => ShopSectionBinding.Container;

    public async Task<UIPreTransitionResult?> RequestAsync(UIPreTransitionRequest request)
    {
        if (GetProductContainer() is not { } container)
        {
            return UIPreTransitionResult.Fail(ProductContainerNotFound);
        }

        var tabIds = GetRequiredProductTabIds(request);
        if (tabIds.Count == 0)
        {
            return UIPreTransitionResult.Success();
        }

        var forced = request.forced || IsForcedRequest(request);
        // Continuations run asynchronously, so the code awaiting this task does not run inside the
        // container's callback.
        var done = new TaskCompletionSource<UIPreTransitionResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        var requests = container.RequestProductTabs(tabIds, (success, error, _) =>
            done.TrySetResult(success ? UIPreTransitionResult.Success() : UIPreTransitionResult.Fail(error)), forced);
        // Requests are awaited in list order, and the first transport failure returns its error
        // code without waiting for the later ones.
        foreach (var api in requests)
        {
            await GameTask.WaitUntil(() => api.Completed);
            if (!api.TransportSuccess)
            {
                return UIPreTransitionResult.Fail(api.ErrorCode);
            }
        }

        // With no request returned, the loop is skipped and the callback alone decides, so it must
        // be called in that case too.
        return await done.Task;
    }

    public static List<int> GetRequiredProductTabIds(UIPreTransitionRequest request) =>
        request.targetType == UIPreTransitionTargetType.Popup
            ? GetRequiredProductTabIdsForShopPopup(request.popupData)
            : GetRequiredProductTabIdsForShopScreen();

    public static List<int> GetRequiredProductTabIdsForShopPopup(IPopupData? popupData)
    {
        // Other popup data or an unresolved section gives an empty list, which RequestAsync treats
        // as success, so the popup opens without a fetch.
        if (popupData is not ShopPopupData data || data.ResolveSectionData() is not { } section)
        {
            return new List<int>();
        }

        return TableBootstrap.ShopSectionTab.GetActiveProductTabIdsBySection(section.id);
    }

    public static List<int> GetRequiredProductTabIdsForShopScreen()
    {
        var ids = new List<int>();
        if (!TableBootstrap.IsCreated)
        {
            return ids;
        }

        foreach (var section in TableBootstrap.ShopSection.GetActiveRegularShopSections())
        {
            foreach (var tabId in TableBootstrap.ShopSectionTab.GetActiveProductTabIdsBySection(section.id))
            {
                // Keeps first-seen order: sections listing 3, 5 and then 5, 0, 7 give 3, 5, 7.
                if (tabId > 0 && !ids.Contains(tabId))
                {
                    ids.Add(tabId);
                }
            }
        }

        return ids;
    }

    public static bool IsForcedRequest(UIPreTransitionRequest request) => request.popupData is ShopPopupData { forcedRequest: true };
}
