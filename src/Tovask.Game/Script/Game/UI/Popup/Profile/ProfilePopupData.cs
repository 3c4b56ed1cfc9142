namespace tovask;

/// <summary>
/// What the profile popup shows: the private id of the profile asked for (empty for the player) and, once resolved by
/// the popup's pre-transition step, the profile and whether it is the player's own. Main thread.
/// </summary>
public sealed class ProfilePopupData : IPopupData
{
    public ProfilePopupData(string? targetUserId)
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

    public void Resolve(string? targetUserId, IUserProfile? profile, bool isSelf)
    {
        TargetUserId = targetUserId ?? string.Empty;
        Profile = profile;
        IsSelf = isSelf;
    }
}
