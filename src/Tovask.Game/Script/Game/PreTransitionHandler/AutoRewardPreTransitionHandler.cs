using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// Before the auto reward popup opens, always syncs the idle reward state with the server, after any auto-reward
/// request in flight has ended. Fails "AutoRewardStateNotFound" without a state, the sync's error code (else
/// "AutoRewardSyncFailed") when it fails, and "AutoRewardSyncNotStarted" when the service started none. Stateless;
/// main thread.
/// </summary>
public sealed class AutoRewardPreTransitionHandler : IUIPreTransitionHandler
{
    public const string AutoRewardStateNotFound = "AutoRewardStateNotFound";
    public const string AutoRewardSyncFailed = "AutoRewardSyncFailed";
    public const string AutoRewardSyncNotStarted = "AutoRewardSyncNotStarted";

    public bool CanHandle(UIPreTransitionRequest request) => PreTransitionFetch.IsPopup(request, UIPopupTypes.AutoRewardPopup);

    public async Task<UIPreTransitionResult?> RequestAsync(UIPreTransitionRequest request)
    {
        if (PreTransitionFetch.Repository?.autoRewardState == null)
        {
            return UIPreTransitionResult.Fail(AutoRewardStateNotFound);
        }

        if (AutoRewardService.IsRequesting)
        {
            await GameTask.WaitWhile(() => AutoRewardService.IsRequesting);
        }

        var sync = AutoRewardService.Sync(null);
        if (sync != null)
        {
            await PreTransitionFetch.WaitCompleted(sync);
            return sync.TransportSuccess ? UIPreTransitionResult.Success()
                : UIPreTransitionResult.Fail(string.IsNullOrEmpty(sync.ErrorCode) ? AutoRewardSyncFailed : sync.ErrorCode);
        }

        if (AutoRewardService.IsRequesting)
        {
            await GameTask.WaitWhile(() => AutoRewardService.IsRequesting);
        }

        return UIPreTransitionResult.Fail(AutoRewardSyncNotStarted);
    }
}
