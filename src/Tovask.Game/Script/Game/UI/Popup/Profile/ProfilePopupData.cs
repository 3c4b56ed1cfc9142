namespace tovask;

/// <summary>
/// What the profile popup is opened with: whose profile (empty for the player's own). Its pre-transition handler
/// resolves it before the popup opens: the target's id, the profile to show and whether it is the player's own. A
/// reference type, so the popup manager's duplicate check finds a popup opened with this very object. Main thread.
/// </summary>
public sealed class ProfilePopupData : IPopupData
{
    public ProfilePopupData(string? targetUserId = null)
    {
        TargetUserId = targetUserId ?? string.Empty;
    }

    public string TargetUserId { get; private set; }

    public IUserProfile? Profile { get; private set; }

    public bool IsSelf { get; private set; }

    /// <summary>Data for the player's own profile; none without an account.</summary>
    public static ProfilePopupData? Self
    {
        get
        {
            var account = GameContext.Repository?.accountInfo;
            return account == null ? null : new ProfilePopupData(account.userId);
        }
    }

    /// <summary>True when the data asks for the player's own profile (an empty target or the player's id).</summary>
    public bool TargetsSelf(AccountInfo? account) =>
        string.IsNullOrEmpty(TargetUserId) || (account != null && string.Equals(TargetUserId, account.userId, StringComparison.Ordinal));

    public void Resolve(string targetUserId, IUserProfile? profile, bool isSelf)
    {
        TargetUserId = targetUserId;
        Profile = profile;
        IsSelf = isSelf;
    }
}
