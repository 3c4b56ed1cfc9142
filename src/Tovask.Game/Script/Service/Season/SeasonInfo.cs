/*
 * Checks a season read from JSON and places a timestamp against its window. TryParse yields only
 * valid seasons, but the constructor checks nothing, so both time tests consult IsValid
 * themselves.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>One ranking season: its number and its time window in server milliseconds (end exclusive). Immutable.</summary>
public sealed class SeasonInfo
{
    public SeasonInfo(int seasonId, long startTime, long endTime)
    {
        this.seasonId = seasonId;
        this.startTime = startTime;
        this.endTime = endTime;
    }

#pragma warning disable IDE1006 // The members carry the names of the season's JSON keys.
    public int seasonId { get; }

    public long startTime { get; }

    public long endTime { get; }
#pragma warning restore IDE1006

    public bool IsValid => seasonId > 0 && startTime > 0 && startTime < endTime;

    public bool IsActiveAt(long timestamp) => IsValid && startTime <= timestamp && timestamp < endTime;

    /// <summary>
    /// With a window of 1000 to 2000, 1999 is active and 2000 expired; 999 is neither, as is any
    /// time for an invalid season.
    /// </summary>
    public bool IsExpiredAt(long timestamp) => IsValid && timestamp >= endTime;

    public static bool TryParse(JObject? data, out SeasonInfo? season)
    {
        season = null;
        if (data == null)
        {
            return false;
        }

        // A value read as null becomes 0, which IsValid rejects.
        var parsed = new SeasonInfo(JsonValues.ReadInt(data, "seasonId") ?? 0, JsonValues.ReadLong(data, "startTime") ?? 0, JsonValues.ReadLong(data, "endTime") ?? 0);
        if (!parsed.IsValid)
        {
            return false;
        }

        season = parsed;
        return true;
    }

    public JObject ToJson() => new() { ["seasonId"] = seasonId, ["startTime"] = startTime, ["endTime"] = endTime };
}
