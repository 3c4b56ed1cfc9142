namespace tovask;

/// <summary>
/// Before the mail popup opens, loads the mail list once the mail state document is ready (at most 3 s). Concurrent
/// gates share one request: the second waits for the first and finds the list fresh. Fails "MailContainerNotFound"
/// without a mail container. Stateless; main thread.
/// </summary>
public sealed class MailPreTransitionHandler : IUIPreTransitionHandler
{
    public const string MAIL_DATA_KEY = MailContainer.CONTAINER_KEY;
    public const string MailContainerNotFound = "MailContainerNotFound";

    public bool CanHandle(UIPreTransitionRequest request) => PreTransitionFetch.IsPopup(request, UIPopupTypes.MailPopup);

    public async Task<UIPreTransitionResult?> RequestAsync(UIPreTransitionRequest request)
    {
        if (GetMailContainer() is not { } container)
        {
            return UIPreTransitionResult.Fail(MailContainerNotFound);
        }

        var states = GetContentStateManager();
        return await ListPreTransition.RunAsync(states == null ? null : () => states.WaitForMailStateReadyAsync(ListPreTransition.ContentStateWaitSeconds),
            MAIL_DATA_KEY, callback => container.RequestMailList(callback, request.forced));
    }

    private static MailContainer? GetMailContainer() => PreTransitionFetch.Repository?.mailContainer;

    private static FirebaseContentStateManager? GetContentStateManager() => FirebaseContentStateManager.Current;
}
