namespace tovask;

/// <summary>
/// Before the notice popup opens, loads at most 30 notices once the notice state document is ready (at most 3 s);
/// concurrent gates share one request. Fails "NoticeContainerNotFound" without a notice container. Stateless; main
/// thread.
/// </summary>
public sealed class NoticePreTransitionHandler : IUIPreTransitionHandler
{
    public const int NoticeLimit = 30;
    public const string NoticeContainerNotFound = "NoticeContainerNotFound";

    public bool CanHandle(UIPreTransitionRequest request) => PreTransitionFetch.IsPopup(request, UIPopupTypes.NoticePopup);

    public async Task<UIPreTransitionResult?> RequestAsync(UIPreTransitionRequest request)
    {
        if (GetNoticeContainer() is not { } container)
        {
            return UIPreTransitionResult.Fail(NoticeContainerNotFound);
        }

        var states = GetContentStateManager();
        return await ListPreTransition.RunAsync(states == null ? null : () => states.WaitForNoticeStateReadyAsync(ListPreTransition.ContentStateWaitSeconds),
            NoticeContainer.CacheDataKey, callback => container.RequestNoticeList(callback, request.forced, NoticeLimit));
    }

    private static NoticeContainer? GetNoticeContainer() => PreTransitionFetch.Repository?.noticeContainer;

    private static FirebaseContentStateManager? GetContentStateManager() => FirebaseContentStateManager.Current;
}
