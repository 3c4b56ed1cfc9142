/*
 * Fetches rankings and other players' profiles and keeps the answers for reuse. The public request
 * methods of RankingManager go through Request, which answers from the cache or queues a
 * GetRankingAPI, and Complete stores the answer before it reports. Complete turns each row into a
 * profile with ReadProfile, which hands current-period rows to UserProfileManager, so ranking rows
 * and the profile request share objects. Rows that match the account's userId yield the account
 * record instead of a cached profile.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// Everything the client knows about rankings: per type and period the meta data and the top list (reused for 180
/// seconds unless marked dirty), and the player's own entries, which live in the account record. Applies the results
/// of an endless run and of a season-reward claim. One instance for the process; main thread only.
/// </summary>
public sealed class RankingManager
{
    public const double API_COOLDOWN_SECONDS = 180;
    public const string InvalidResponse = "INVALID_RANKING_RESPONSE";

    private static RankingManager? _instance;

    /// <summary>
    /// The stored list object itself is handed to callbacks and GetTopRanks. Complete puts a new
    /// list in its place and never alters the old one, so a holder's list keeps its rows.
    /// </summary>
    private readonly Dictionary<RankingCacheKey, List<IUserProfile>> _topRanksCache = new();
    private readonly Dictionary<RankingCacheKey, RankingMetaData> _metaDataCache = new();
    /// <summary>
    /// Set only together with a complete top list, so a failed request or one for the own rank does
    /// not prolong the reuse of an old list.
    /// </summary>
    private readonly Dictionary<RankingCacheKey, DateTime> _lastRequestTime = new();
    /// <summary>
    /// A marked list can still be read through GetTopRanks, but Request no longer reuses it. The
    /// mark goes when a new list is stored or all ranking data is dropped.
    /// </summary>
    private readonly HashSet<RankingCacheKey> _dirtyTopRankings = new();

    public delegate void ListCallback(bool success, string errorCode, List<IUserProfile>? profiles);

    public delegate void RankCallback(bool success, string errorCode, int? rank);

    /// <summary>
    /// Created on first use without a lock, which relies on the main-thread rule.
    /// </summary>
    public static RankingManager Instance => _instance ??= new RankingManager();

    public static bool HasInstance => _instance != null;

    /// <summary>The clock the top-list reuse reads (UTC); tests drive it.</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>
    /// Restores the clock as well, because it is static and a replaced one would otherwise outlive
    /// the instance.
    /// </summary>
    public static void ResetInstance()
    {
        _instance = null;
        UtcNow = () => DateTime.UtcNow;
    }

    /// <summary>
    /// Null while there is no game context or repository, so users of it must cope with having no
    /// player record.
    /// </summary>
    private static AccountInfo? Account => GameContext.HasInstance ? GameContext.Repository?.accountInfo : null;

    /// <summary>
    /// A ranking without meta data counts as available. While Calculating or Maintenance, a
    /// statusEndTime of 0 blocks it until an answer changes the status; any other value, say 1000,
    /// opens it from Unix second 1000 on without a new request. The system clock decides here, not
    /// the replaceable UtcNow.
    /// </summary>
    public bool IsContentAvailable(RankingType type, RankingPeriod period = RankingPeriod.Current)
    {
        if (!_metaDataCache.TryGetValue(new RankingCacheKey(type, period), out var meta) || meta.status is not (RankingStatus.Calculating or RankingStatus.Maintenance))
        {
            return true;
        }

        return meta.statusEndTime != 0 && DateTimeOffset.UtcNow.ToUnixTimeSeconds() >= meta.statusEndTime;
    }

    public RankingMetaData? GetMetaData(RankingType type, RankingPeriod period = RankingPeriod.Current) =>
        _metaDataCache.TryGetValue(new RankingCacheKey(type, period), out var meta) ? meta : null;

    public UserRankData? GetRankInfo(RankingType type, RankingPeriod period = RankingPeriod.Current) => Account?.GetRankInfo(type, period);

    public IReadOnlyList<IUserProfile>? GetTopRanks(RankingType type, RankingPeriod period = RankingPeriod.Current) =>
        _topRanksCache.TryGetValue(new RankingCacheKey(type, period), out var list) ? list : null;

    public void MarkTopRankingDirty(RankingType type, RankingPeriod period = RankingPeriod.Current) => _dirtyTopRankings.Add(new RankingCacheKey(type, period));

    public bool IsTopRankingDirty(RankingType type, RankingPeriod period = RankingPeriod.Current) => _dirtyTopRankings.Contains(new RankingCacheKey(type, period));

    /// <summary>
    /// Leaves the top list in place, so GetTopRanks still has something to show. With the request
    /// time gone, the next top request goes to the server even if the list was fresh.
    /// </summary>
    public void InvalidateCurrentRankingSnapshot(RankingType type)
    {
        var key = new RankingCacheKey(type, RankingPeriod.Current);
        _metaDataCache.Remove(key);
        _lastRequestTime.Remove(key);
        Account?.ClearRankInfo(type, RankingPeriod.Current);
    }

    public void InvalidateAllRankingData()
    {
        _topRanksCache.Clear();
        _metaDataCache.Clear();
        _lastRequestTime.Clear();
        _dirtyTopRankings.Clear();
        Account?.ClearRankInfos();
    }

    /// <summary>
    /// The own rank is not required here: an answer without a valid myRank still succeeds. With
    /// isTop false the list is null on success too.
    /// </summary>
    public FirebaseAPI? RequestRanking(RankingType type, RankingPeriod period, bool isTop, bool forced, ListCallback? callback) =>
        Request(type, period, isTop, forced, true, false, (ok, code, list, _) => callback?.Invoke(ok, code, list), null);

    /// <summary>
    /// Passing suppressDefaultError turns the built-in error handling off. Request then runs the
    /// default handlers itself for each error code the function returns false for.
    /// </summary>
    public FirebaseAPI? RequestPreviousRanking(RankingType type, bool isTop, bool forced, Func<string, bool>? suppressDefaultError, ListCallback? callback) =>
        Request(type, RankingPeriod.Previous, isTop, forced, suppressDefaultError == null, false, (ok, code, list, _) => callback?.Invoke(ok, code, list), suppressDefaultError);

    public FirebaseAPI? RequestCurrentRanking(RankingType type, bool useDefaultErrorHandling, ListCallback? callback) =>
        Request(type, RankingPeriod.Current, false, false, useDefaultErrorHandling, false, (ok, code, list, _) => callback?.Invoke(ok, code, list), null);

    /// <summary>
    /// Fails with InvalidResponse when the answer has no valid own entry. Success with a null rank
    /// means the entry is there but holds rank 0.
    /// </summary>
    public FirebaseAPI? RequestCurrentRank(RankingType type, bool useDefaultErrorHandling, RankCallback? callback) =>
        Request(type, RankingPeriod.Current, false, false, useDefaultErrorHandling, true, (ok, code, _, rank) => callback?.Invoke(ok, code, rank), null);

    /// <summary>
    /// Default error handling is off, so the caller has to act on the error code itself.
    /// </summary>
    public FirebaseAPI? RequestRank(RankingType type, RankingPeriod period, RankCallback? callback) =>
        Request(type, period, false, false, false, true, (ok, code, _, rank) => callback?.Invoke(ok, code, rank), null);

    /// <summary>Stores the answer's own entry for the type and period; false when it is missing or malformed.</summary>
    public bool TryApplyMyRankResult(RankingType type, RankingPeriod period, JObject? responseData, out int? currentRank)
    {
        currentRank = null;
        // Everything is checked before anything is written, so a false result leaves the account's
        // entry as it was. Rank 0 is accepted as not ranked, while a negative rank is refused.
        if (responseData?["myRank"] is not JObject myRank || myRank["rankInfo"] is not JObject rankInfo
            || rankInfo["rank"]?.Type != JTokenType.Integer || rankInfo["score"]?.Type != JTokenType.Integer || rankInfo["tier"]?.Type != JTokenType.Integer
            || rankInfo.Value<int>("rank") < 0 || Account is not { } account)
        {
            return false;
        }

        // In the answer characterId sits beside rankInfo, but UserRankData reads it from the same
        // object as the rank. It is joined to a copy so that the answer stays unchanged.
        var copy = (JObject)rankInfo.DeepClone();
        if (myRank["characterId"] is { } character)
        {
            copy["characterId"] = character.DeepClone();
        }

        account.UpdateRankInfo(type, period, copy);
        var rank = copy.Value<int>("rank");
        // Rank 5 is reported as 5. Rank 0 is stored but reported as null.
        currentRank = rank >= 1 ? rank : null;
        return true;
    }

    /// <summary>
    /// Decides whether a run made the cached top list stale. Going from rank 12 to 9 marks it, 12
    /// to 12 does not, and a beforeRank of null or 0 marks it for any new rank.
    /// </summary>
    public void ApplyEndMyRankResult(RankingType type, JObject? responseData, int? beforeRank)
    {
        try
        {
            if (TryApplyMyRankResult(type, RankingPeriod.Current, responseData, out var rank) && rank is { } now)
            {
                if (beforeRank is not >= 1 || beforeRank != now)
                {
                    MarkTopRankingDirty(type);
                }

                return;
            }

            // Reached when the entry is missing or malformed, and also when it was stored with
            // rank 0. The current rank is then unknown or none, so the snapshot is dropped too.
            MarkTopRankingDirty(type);
            InvalidateCurrentRankingSnapshot(type);
        }
#pragma warning disable CA1031 // A run result that cannot be applied never fails the run.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            // The exception may have come after the account was touched, so the state is dropped
            // just as for a missing rank.
            MarkTopRankingDirty(type);
            InvalidateCurrentRankingSnapshot(type);
            Log.Warn("[RankingManager] Failed to apply end myRank: " + ex.Message);
        }
    }

    public void ApplyRewardClaimResult(RankingType type, JObject? responseData)
    {
        if (responseData == null || GetMetaData(type, RankingPeriod.Previous) is not { } meta)
        {
            return;
        }

        // A claim for another season must not mark this one as claimed. An answer without seasonId
        // is taken to belong to the season held.
        if (JsonValues.ReadInt(responseData, "seasonId") is { } season && season != meta.seasonId)
        {
            return;
        }

        // Changes the cached object in place, so whoever got it from GetMetaData sees the claim at
        // once.
        meta.rewardClaimed = JsonValues.ReadBool(responseData, "rewardClaimed") ?? meta.rewardClaimed;
    }

    /// <summary>
    /// Returns null when the cache answered or the request could not be queued. The callback has
    /// then already run before this method returns, so callers must be ready for it and must not
    /// wait on the returned request.
    /// </summary>
    private FirebaseAPI? Request(RankingType type, RankingPeriod period, bool isTop, bool forced, bool defaultErrors, bool rankRequired,
        Action<bool, string, List<IUserProfile>?, int?> callback, Func<string, bool>? suppress)
    {
        var key = new RankingCacheKey(type, period);
        // Taken before sending, so reuse counts from the request and not from its answer. A list
        // asked for at 12:00:00 and received at 12:00:05 is reused up to 12:03:00.
        var now = UtcNow();
        // Only top requests are served from the cache, and the limit is inclusive: 180 seconds
        // reuses the list, 181 asks again. The rank is null on this path, which the rank requests
        // never take as they pass isTop false.
        if (isTop && !forced && !_dirtyTopRankings.Contains(key) && _topRanksCache.TryGetValue(key, out var cached)
            && _lastRequestTime.TryGetValue(key, out var last) && (now - last).TotalSeconds <= API_COOLDOWN_SECONDS)
        {
            callback(true, string.Empty, cached, null);
            return null;
        }

        // The callback runs at most once. The flag is set before the call, so if the callback
        // throws, the catch blocks here and in Complete cannot report a second, failed result.
        var done = false;
        void Finish(bool ok, string code, List<IUserProfile>? list, int? rank)
        {
            if (!done)
            {
                done = true;
                callback(ok, code, list, rank);
            }
        }

        try
        {
            var request = new GetRankingAPI(type, isTop, period == RankingPeriod.Previous, null) { UseDefaultErrorHandling = defaultErrors && suppress == null };
            if (suppress != null)
            {
                request.OnTransportFail.Add(api =>
                {
                    if (!suppress(api.ErrorCode))
                    {
                        // Loops over a copy, so a handler may add or remove handlers while it
                        // runs.
                        foreach (var handler in FirebaseAPI.OnDefaultTransportFailHandler.ToArray())
                        {
                            handler(api);
                        }
                    }
                });
            }

            request.CompletedInternal.Add(api =>
            {
                if (!api.TransportSuccess || api.Result == null)
                {
                    Finish(false, api.ErrorCode, null, null);
                    return;
                }

                Complete(key, now, isTop, rankRequired, api.Result, Finish);
            });
            request.PostQueue();
            return request;
        }
#pragma warning disable CA1031 // A request that cannot be queued ends as failed.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            // The exception's message takes the place of the error code.
            Finish(false, ex.Message, null, null);
            return null;
        }
    }

    /// <summary>
    /// Stores meta data first, then the own entry, then the top list. The first two stay stored
    /// even if the rows turn out malformed.
    /// </summary>
    private void Complete(RankingCacheKey key, DateTime requestedAt, bool isTop, bool rankRequired, JObject result, Action<bool, string, List<IUserProfile>?, int?> finish)
    {
        int? rank = null;
        try
        {
            if (!_metaDataCache.TryGetValue(key, out var meta))
            {
                meta = new RankingMetaData();
                _metaDataCache[key] = meta;
            }

            meta.Update(result);
            // Without a valid own entry, a rank request fails and keeps the entry held before.
            // Other requests go on and clear it, so that an old rank is not shown beside new data.
            if (!TryApplyMyRankResult(key.Type, key.Period, result, out rank))
            {
                if (rankRequired)
                {
                    finish(false, InvalidResponse, null, null);
                    return;
                }

                Account?.ClearRankInfo(key.Type, key.Period);
            }

            if (!isTop)
            {
                finish(true, string.Empty, null, rank);
                return;
            }

            if (result["ranks"] is not JArray ranks)
            {
                finish(false, InvalidResponse, null, rank);
                return;
            }

            var list = new List<IUserProfile>();
            foreach (var element in ranks)
            {
                // One bad row refuses the whole list, and the previous list stays cached. Profiles
                // from the rows before it have already been updated by then.
                if (element is not JObject entry || ReadProfile(key, entry) is not { } profile)
                {
                    finish(false, InvalidResponse, null, rank);
                    return;
                }

                list.Add(profile);
            }

            // List, time and mark change together and only once every row was read. Removing the
            // mark earlier would let a failed request pass the old list off as fresh.
            _topRanksCache[key] = list;
            _lastRequestTime[key] = requestedAt;
            _dirtyTopRankings.Remove(key);
            finish(true, string.Empty, list, rank);
        }
#pragma warning disable CA1031 // A malformed answer is a failed request, never a crash.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Warn("[RankingManager] Failed to process ranking response: " + ex.Message);
            finish(false, InvalidResponse, null, null);
        }
    }

    /// <summary>
    /// Gives null for a row without a userId and throws for a malformed rankInfo. Complete turns
    /// both into InvalidResponse.
    /// </summary>
    private static IUserProfile? ReadProfile(RankingCacheKey key, JObject entry)
    {
        // An explicit JSON null is a token too and so throws. Only a row without the key passes.
        if (entry["rankInfo"] is { } info && info is not JObject)
        {
            throw new InvalidOperationException("rankInfo is not an object");
        }

        if (entry["rankInfo"] is JObject rankInfo && entry["characterId"] is { } character)
        {
            rankInfo["characterId"] = character.DeepClone();
        }

        if (key.Period == RankingPeriod.Current)
        {
            return UserProfileManager.Instance.UpdateRankingProfile(key.Type, entry);
        }

        var id = JsonValues.ReadString(entry, "userId");
        if (string.IsNullOrEmpty(id))
        {
            return null;
        }

        if (Account is { } account && string.Equals(account.userId, id, StringComparison.Ordinal))
        {
            account.UpdateRankInfo(key.Type, RankingPeriod.Previous, entry["rankInfo"] as JObject);
            return account;
        }

        // A UserProfile keeps one entry per type, not per period. Importing a previous rank into
        // the shared cached profile would overwrite the current one, so these rows get an object
        // of their own.
        var profile = new UserProfile(id);
        profile.ImportRanking(key.Type, entry);
        return profile;
    }
}

/// <summary>The profiles of other players seen in rankings or opened from them, at most 150, a detailed one reused for
/// 300 seconds. The player's own profile is the account record. One instance for the process; main thread only.</summary>
public sealed class UserProfileManager
{
    public const int MAX_CACHE_SIZE = 150;
    public const double DETAIL_PROFILE_COOLDOWN_SECONDS = 300;

    private static UserProfileManager? _instance;
    /// <summary>
    /// Keys are compared by exact characters, so ids that differ only in case are different
    /// players.
    /// </summary>
    private readonly Dictionary<string, UserProfile> _profileCache = new(StringComparer.Ordinal);

    public static UserProfileManager Instance => _instance ??= new UserProfileManager();

    public static void ResetInstance() => _instance = null;

    public int Count => _profileCache.Count;

    private static AccountInfo? Account => GameContext.HasInstance ? GameContext.Repository?.accountInfo : null;

    /// <summary>
    /// For the player's own row only the rank entry is taken over; name, level and the other fields
    /// of the row are ignored. Gives null when the row has no userId.
    /// </summary>
    public IUserProfile? UpdateRankingProfile(RankingType type, JObject? data)
    {
        var id = JsonValues.ReadString(data, "userId");
        if (data == null || string.IsNullOrEmpty(id))
        {
            return null;
        }

        if (Account is { } account && string.Equals(account.userId, id, StringComparison.Ordinal))
        {
            if (data["rankInfo"] is JObject rank)
            {
                account.UpdateRankInfo(type, RankingPeriod.Current, rank);
            }

            return account;
        }

        var profile = GetOrAdd(id);
        profile.ImportRanking(type, data);
        return profile;
    }

    /// <summary>
    /// An answer about the player changes nothing, as the account record is returned as it stands.
    /// </summary>
    public IUserProfile? UpdateProfile(JObject? data)
    {
        var id = JsonValues.ReadString(data, "userId");
        if (data == null || string.IsNullOrEmpty(id))
        {
            return null;
        }

        if (Account is { } account && string.Equals(account.userId, id, StringComparison.Ordinal))
        {
            return account;
        }

        var profile = GetOrAdd(id);
        profile.ImportProfile(data);
        return profile;
    }

    public IUserProfile? GetProfile(string? targetUserId)
    {
        if (Account is { } account && string.Equals(account.userId, targetUserId, StringComparison.Ordinal))
        {
            return account;
        }

        return targetUserId != null && _profileCache.TryGetValue(targetUserId, out var profile) ? profile : null;
    }

    /// <summary>
    /// For the player's own id or a fresh cached profile the callback runs before the method
    /// returns, and the result is null because nothing was queued.
    /// </summary>
    public FirebaseAPI? RequestUserProfile(string targetUserId, bool forced, Action<bool, string, IUserProfile?>? callback)
    {
        if (Account is { } account && string.Equals(account.userId, targetUserId, StringComparison.Ordinal))
        {
            callback?.Invoke(true, string.Empty, account);
            return null;
        }

        // A profile known only from a ranking row has no detail time and is therefore fetched.
        // Seeing it in a ranking again does not prolong the 300 seconds.
        if (!forced && _profileCache.TryGetValue(targetUserId, out var cached) && cached.detailUpdateTime != DateTime.MinValue
            && (DateTime.UtcNow - cached.detailUpdateTime).TotalSeconds <= DETAIL_PROFILE_COOLDOWN_SECONDS)
        {
            callback?.Invoke(true, string.Empty, cached);
            return null;
        }

        // An answer without a userId still reports true but with a null profile, so callers check
        // the profile as well as the flag.
        var request = new GetUserProfileAPI(targetUserId, (ok, code, result) =>
            callback?.Invoke(ok && result != null, code, ok && result != null ? UpdateProfile(result) : null));
        request.PostQueue();
        return request;
    }

    /// <summary>
    /// Callers must import into the profile right away. A new one has MinValue as its update time
    /// and would otherwise be the first to be dropped.
    /// </summary>
    private UserProfile GetOrAdd(string id)
    {
        if (_profileCache.TryGetValue(id, out var profile))
        {
            return profile;
        }

        // Makes room before adding: with 150 held, a new id drops the profile updated longest ago,
        // and the count stays at 150. Lists that hold the dropped object keep it, but later
        // answers for that id go to a new one.
        if (_profileCache.Count >= MAX_CACHE_SIZE)
        {
            var oldest = _profileCache.Values.OrderBy(p => p.simpleUpdateTime).First();
            _profileCache.Remove(oldest.userId!);
        }

        profile = new UserProfile(id);
        _profileCache[id] = profile;
        return profile;
    }
}
