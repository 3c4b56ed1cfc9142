/*
 * Merges server answers about a player into one object for ranking rows and the profile popup.
 * ImportRanking and ImportProfile both run ImportSimple for the common fields, then add a rank
 * entry or the detail. A value that reads as null keeps the one already held, so a short answer
 * does not wipe what a fuller one brought.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>What a ranking row and the profile popup show of a player: the account record for the player, a
/// <see cref="UserProfile"/> for anyone else.</summary>
public interface IUserProfile
{
    string? userId { get; }

    string? nickName { get; }

    int level { get; }

    string? nationType { get; }

    int iconId { get; }

    UserRankData? GetRankInfo(RankingType type);
}

/// <summary>Another player's profile as the rankings and the profile request report it. Main thread.</summary>
public sealed class UserProfile : IUserProfile
{
    public UserProfile(string userId)
    {
        this.userId = userId;
    }

#pragma warning disable IDE1006 // The members carry the names of the answer's keys.
    public string? userId { get; private set; }

    public string? publicUserId { get; private set; }

    public string? nickName { get; private set; }

    public int level { get; private set; }

    public string? nationType { get; private set; }

    public int iconId { get; private set; }

    public string? introduction { get; private set; }

    public Dictionary<RankingType, UserRankData> rankInfos { get; } = new();

    /// <summary>
    /// Renewed by both kinds of import. UserProfileManager drops the profile with the smallest
    /// value when its cache is full.
    /// </summary>
    public DateTime simpleUpdateTime { get; private set; } = DateTime.MinValue;

    /// <summary>
    /// Stays at MinValue until an answer carries a detailInfo object, which UserProfileManager
    /// takes to mean that there is no detail to reuse.
    /// </summary>
    public DateTime detailUpdateTime { get; private set; } = DateTime.MinValue;
#pragma warning restore IDE1006

    public UserRankData? GetRankInfo(RankingType type) => rankInfos.TryGetValue(type, out var info) ? info : null;

    public void ImportRanking(RankingType type, JObject data)
    {
        ImportSimple(data);
        // Without a rankInfo object the earlier entry for the type stays. With one the whole entry
        // is replaced, so keys it lacks become 0 instead of keeping their old values.
        if (data["rankInfo"] is JObject rank)
        {
            rankInfos[type] = new UserRankData(rank);
        }
    }

    public void ImportProfile(JObject data)
    {
        ImportSimple(data);
        if (data["detailInfo"] is JObject detail)
        {
            introduction = JsonValues.ReadString(detail, "introduction") ?? introduction;
            detailUpdateTime = DateTime.UtcNow;
        }
    }

    private void ImportSimple(JObject data)
    {
        userId = JsonValues.ReadString(data, "userId") ?? userId;
        publicUserId = JsonValues.ReadString(data, "publicUserId") ?? publicUserId;
        nickName = JsonValues.ReadString(data, "nickName") ?? nickName;
        level = JsonValues.ReadInt(data, "level") ?? level;
        nationType = JsonValues.ReadString(data, "nationType") ?? nationType;
        iconId = JsonValues.ReadInt(data, "iconId") ?? iconId;
        simpleUpdateTime = DateTime.UtcNow;
    }
}
