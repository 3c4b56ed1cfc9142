/*
 * Keeps one account's profile, sign-in state and ranking entries by period. ImportJson and
 * UpdateJson share Read, which merges: a key the data does not supply keeps its present value, so
 * a partial answer cannot blank the profile. SignIn sets the token and flag and then reads the
 * record, while SignOut drops just those two, so the profile and the ranking maps outlive it.
 * Ranking entries are reached by type through MapOf, which picks the map of the period.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The account record: identity and profile, account level and experience, and the player's own ranking entries of
/// the current and previous period. Saved under its own user-scoped key ("user"); the sign-in token and flag live in
/// memory only and are never written, and the ranking maps are rebuilt from ranking answers. Main thread only; rebuilt
/// with the repository.
/// </summary>
public sealed class AccountInfo : ServerData, IUserProfile
{
    public const string DATA_KEY = "user";

    /// <summary>
    /// Must stay in step with the switch in Read: a key added here without its own case there would
    /// be written to nationType.
    /// </summary>
    private static readonly string[] StringKeys = { "userId", "publicUserId", "nickName", "nationType" };

    public AccountInfo()
    {
        SetUp();
    }

    public AccountInfo(JObject? data)
        : base(data)
    {
        SetUp();
    }

    public string? userId { get; private set; }

    public string? publicUserId { get; private set; }

    public int level { get; private set; } = 1;

    public long exp { get; private set; }

    public string? nickName { get; private set; }

    public string? nationType { get; private set; }

    public int iconId { get; private set; }

    /// <summary>The sign-in token; memory only.</summary>
    [JsonIgnore]
    public string authToken { get; private set; } = string.Empty;

    [JsonIgnore]
    public bool IsAuth { get; private set; }

    [JsonIgnore]
    public Dictionary<RankingType, UserRankData> rankInfos { get; } = new();

    [JsonIgnore]
    public Dictionary<RankingType, UserRankData> previousRankInfos { get; } = new();

    public override bool ImportJson(JObject? data) => Read(data);

    public override bool UpdateJson(JObject? data) => Read(data);

    /// <summary>The saved form: the record's keys, without the token and the ranking maps.</summary>
    public override JObject ExportJson()
    {
        var result = new JObject();
        // Put leaves out strings that are still null, so reading this JSON back does not touch
        // them; the numbers are written regardless.
        Put(result, "userId", userId);
        Put(result, "publicUserId", publicUserId);
        result["level"] = level;
        result["exp"] = exp;
        Put(result, "nickName", nickName);
        Put(result, "nationType", nationType);
        result["iconId"] = iconId;
        return result;
    }

    public void SignIn(string? deviceToken, JObject? data)
    {
        authToken = deviceToken ?? string.Empty;
        IsAuth = true;
        // Null data makes the import return false and leaves the profile as it was, with the
        // sign-in already in place.
        ImportJson(data);
    }

    public void SignOut()
    {
        authToken = string.Empty;
        IsAuth = false;
    }

    public void InvalidToken() => SignOut();

    public void UpdateRankInfo(RankingType type, JObject? rankData) => UpdateRankInfo(type, RankingPeriod.Current, rankData);

    public void UpdateRankInfo(RankingType type, RankingPeriod period, JObject? rankData)
    {
        // A null answer keeps the entry already held; removing one takes ClearRankInfo.
        if (rankData == null)
        {
            return;
        }

        // The entry is replaced whole, not merged with the earlier one.
        MapOf(period)[type] = new UserRankData(rankData);
    }

    public UserRankData? GetRankInfo(RankingType type) => GetRankInfo(type, RankingPeriod.Current);

    /// <summary>
    /// Null means that no entry is stored for this type and period.
    /// </summary>
    public UserRankData? GetRankInfo(RankingType type, RankingPeriod period) =>
        MapOf(period).TryGetValue(type, out var data) ? data : null;

    public void ClearRankInfo(RankingType type, RankingPeriod period) => MapOf(period).Remove(type);

    public void ClearRankInfos()
    {
        rankInfos.Clear();
        previousRankInfos.Clear();
    }

    private void SetUp()
    {
        DataKey = DATA_KEY;
        IsSaveLocal = false;
        StorageScope = LocalDataScope.User;
    }

    /// <summary>
    /// A period other than Previous falls to the current map.
    /// </summary>
    private Dictionary<RankingType, UserRankData> MapOf(RankingPeriod period) =>
        period == RankingPeriod.Previous ? previousRankInfos : rankInfos;

    private bool Read(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        foreach (var key in StringKeys)
        {
            var text = JsonValues.ReadString(data, key);
            // An unread string is skipped rather than stored as null, which keeps the earlier
            // value.
            if (text == null)
            {
                continue;
            }

            switch (key)
            {
                case "userId":
                    userId = text;
                    break;
                case "publicUserId":
                    publicUserId = text;
                    break;
                case "nickName":
                    nickName = text;
                    break;
                // Reached by nationType, the one entry of StringKeys without a case of its own.
                default:
                    nationType = text;
                    break;
            }
        }

        // With level 5 held, data without a level leaves 5 and data with 6 gives 6; exp and iconId
        // follow the same rule.
        level = JsonValues.ReadInt(data, "level") ?? level;
        exp = JsonValues.ReadLong(data, "exp") ?? exp;
        iconId = JsonValues.ReadInt(data, "iconId") ?? iconId;
        // True says that data was given, not that a value changed: an empty object also returns
        // true.
        return true;
    }

    private static void Put(JObject target, string name, string? value)
    {
        if (value != null)
        {
            target[name] = value;
        }
    }
}
