namespace tovask;

/// <summary>
/// Before the profile popup opens, resolves whose profile it shows: the player's own (an empty or own target) from the
/// account record without a request, anyone else's from the user-profile service (its cache, else
/// "getUserProfileCallable"). Fails "ProfilePopupDataNotFound", "AccountInfoNotFound", or the request's error code
/// (else "UserProfileRequestFailed"). Stateless; main thread.
/// </summary>
public sealed class ProfilePreTransitionHandler : IUIPreTransitionHandler
{
    public const string ProfilePopupDataNotFound = "ProfilePopupDataNotFound";
    public const string AccountInfoNotFound = "AccountInfoNotFound";
    public const string UserProfileRequestFailed = "UserProfileRequestFailed";

    public bool CanHandle(UIPreTransitionRequest request) => PreTransitionFetch.IsPopup(request, UIPopupTypes.ProfilePopup);

    public async Task<UIPreTransitionResult?> RequestAsync(UIPreTransitionRequest request)
    {
        if (request.popupData is not ProfilePopupData data)
        {
            return UIPreTransitionResult.Fail(ProfilePopupDataNotFound);
        }

        if (PreTransitionFetch.Repository?.accountInfo is not { } account)
        {
            return UIPreTransitionResult.Fail(AccountInfoNotFound);
        }

        var target = string.IsNullOrEmpty(data.TargetUserId) ? account.userId ?? string.Empty : data.TargetUserId;
        if (string.Equals(target, account.userId, StringComparison.Ordinal))
        {
            data.Resolve(target, account, true);
            return UIPreTransitionResult.Success();
        }

        var done = new TaskCompletionSource<UIPreTransitionResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        UserProfileManager.Instance.RequestUserProfile(target, request.forced, (success, error, profile) =>
        {
            if (success && profile != null)
            {
                data.Resolve(target, profile, false);
                done.TrySetResult(UIPreTransitionResult.Success());
            }
            else
            {
                done.TrySetResult(UIPreTransitionResult.Fail(string.IsNullOrEmpty(error) ? UserProfileRequestFailed : error));
            }
        });
        return await done.Task;
    }
}
