namespace tovask;

/// <summary>A ranked player's record for a ranking type and period: the player's own account keeps one per period,
/// another player's profile one per type (the list it came in names the period). Stateless; main thread.</summary>
public static class RankingPeriodProfileExtensions
{
    public static UserRankData? GetRankInfo(this IUserProfile? profile, RankingType type, RankingPeriod period) => profile switch
    {
        null => null,
        AccountInfo account => account.GetRankInfo(type, period),
        _ => profile.GetRankInfo(type),
    };

    /// <summary>The name a ranking shows for the player: the nickname, else the public id, else empty. It is what a
    /// player typed: show it on a label with its mark-up off.</summary>
    public static string RankingDisplayName(this IUserProfile? profile) =>
        !string.IsNullOrWhiteSpace(profile?.nickName) ? profile!.nickName! : ProfilePopup.PublicUserId(profile);
}
