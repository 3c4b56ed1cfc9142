/*
 * Defines the key and the per-ranking state behind the caches of RankingManager. RankingCacheKey
 * compares by value, so a key built anew for each call finds what an equal one stored.
 * RankingMetaData starts with defaults at the first answer, and Update merges each later one into
 * it.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

public enum RankingStatus
{
    Normal = 1,
    Calculating = 2,
    Maintenance = 3,
}

/// <summary>A ranking type and period, the key of the ranking caches.</summary>
public readonly struct RankingCacheKey : IEquatable<RankingCacheKey>
{
    public RankingCacheKey(RankingType type, RankingPeriod period)
    {
        Type = type;
        Period = period;
    }

    public RankingType Type { get; }

    public RankingPeriod Period { get; }

    public bool Equals(RankingCacheKey other) => Type == other.Type && Period == other.Period;

    public override bool Equals(object? obj) => obj is RankingCacheKey other && Equals(other);

    /// <summary>
    /// Must agree with Equals. For type 1 it gives 397 for Current and 396 for Previous.
    /// </summary>
    public override int GetHashCode() => ((int)Type * 397) ^ (int)Period;

    public static bool operator ==(RankingCacheKey left, RankingCacheKey right) => left.Equals(right);

    public static bool operator !=(RankingCacheKey left, RankingCacheKey right) => !left.Equals(right);
}

/// <summary>The state of one ranking: status, season, its reward group and whether the player claimed it. Main thread.</summary>
public sealed class RankingMetaData
{
#pragma warning disable IDE1006 // The members carry the names of the answer's keys.
    public RankingStatus status { get; set; } = RankingStatus.Normal;

    /// <summary>
    /// Unix seconds, as IsContentAvailable compares it; 0 there means that no end is known.
    /// </summary>
    public long statusEndTime { get; set; }

    public long seasonEndTime { get; set; }

    public int seasonId { get; set; }

    public int rewardGroupId { get; set; }

    public bool rewardClaimed { get; set; }
#pragma warning restore IDE1006

    /// <summary>
    /// Values that read as null keep what is held, so a claim recorded in rewardClaimed stays until
    /// an answer states otherwise.
    /// </summary>
    public void Update(JObject data)
    {
        if (JsonValues.ReadInt(data, "status") is { } s)
        {
            // The cast does not check the number. IsContentAvailable treats one outside the enum
            // as available.
            status = (RankingStatus)s;
        }

        statusEndTime = JsonValues.ReadLong(data, "statusEndTime") ?? statusEndTime;
        seasonEndTime = JsonValues.ReadLong(data, "seasonEndTime") ?? seasonEndTime;
        seasonId = JsonValues.ReadInt(data, "seasonId") ?? seasonId;
        rewardGroupId = JsonValues.ReadInt(data, "rewardGroupId") ?? rewardGroupId;
        rewardClaimed = JsonValues.ReadBool(data, "rewardClaimed") ?? rewardClaimed;
    }
}
