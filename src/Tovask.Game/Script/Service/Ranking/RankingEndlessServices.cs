/*
 * Remembers a player's rank from before an endless run and claims the previous season's rank
 * reward. The rank is stored together with the user id and ranking type, taken from the account
 * data already held or, on a resume, from a new request, and a later lookup gets it back only for
 * the same user and type. The reward side checks the previous season's meta data and rank, then
 * posts a claim whose outcome passes through one local finishing routine that frees the type,
 * shows the popup and calls back. Both sides keep static state, which lasts until it is cleared or
 * reset.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>The player's rank before an endless run, so that the run's end can tell whether it changed. Static; main
/// thread only.</summary>
public static class RankingEndlessRankingRuntime
{
    public const string InvalidAccount = "INVALID_RANKING_ACCOUNT";

    private static string _userId = string.Empty;
    private static RankingType _rankingType;
    private static int? _beforeRank;
    /// <summary>
    /// Tells a captured player without a rank from no capture at all, since the stored rank is null
    /// in both cases.
    /// </summary>
    private static bool _captured;

    /// <summary>
    /// Captures from the account data already held, without a request. A player without an entry
    /// counts as rank 0 and is stored as null, and the result is still true. False means there was
    /// no account, user id or valid endless content, and an earlier capture then stays in place.
    /// </summary>
    public static bool CaptureCurrentRank()
    {
        var account = GameContext.HasInstance ? GameContext.Repository?.accountInfo : null;
        var type = RankingEndlessContentConfig.Type;
        if (account == null || string.IsNullOrEmpty(account.userId) || type == RankingType.None)
        {
            return false;
        }

        var rank = account.GetRankInfo(type)?.rank ?? 0;
        Capture(account.userId, type, rank >= 1 ? rank : null);
        return true;
    }

    /// <summary>
    /// Replaces any earlier capture. An empty user id clears it instead, and a rank below 1 is
    /// stored as null: 0 becomes null, 5 stays 5.
    /// </summary>
    public static void Capture(string? userId, RankingType rankingType, int? beforeRank)
    {
        if (string.IsNullOrEmpty(userId))
        {
            Clear();
            return;
        }

        _userId = userId;
        _rankingType = rankingType;
        _beforeRank = beforeRank is >= 1 ? beforeRank : null;
        _captured = true;
    }

    public static void Clear()
    {
        _userId = string.Empty;
        _rankingType = RankingType.None;
        _beforeRank = null;
        _captured = false;
    }

    /// <summary>
    /// True with a null rank means the player was unranked at the capture. A match leaves the
    /// capture in place, so it can be read again.
    /// </summary>
    public static bool TryGet(string? currentUserId, RankingType rankingType, out int? beforeRank)
    {
        beforeRank = null;
        if (!_captured)
        {
            return false;
        }

        if (string.Equals(_userId, currentUserId ?? string.Empty, StringComparison.Ordinal) && _rankingType == rankingType)
        {
            beforeRank = _beforeRank;
            return true;
        }

        // A lookup for another user or type drops the capture, so a later lookup with the right
        // pair also returns false.
        Clear();
        return false;
    }

    /// <summary>Before a saved endless run resumes after sign-in: the rank is fetched again and captured.</summary>
    public static void PrepareResume(BattleContentType contentType, Action<bool, string>? callback)
    {
        // Other content has no rank to compare, so it may resume at once and the capture is not
        // touched.
        if (contentType != BattleContentType.RankingEndless)
        {
            callback?.Invoke(true, string.Empty);
            return;
        }

        // Cleared before the request, so that a failed answer cannot leave the rank of an earlier
        // run behind.
        Clear();
        var type = RankingEndlessContentConfig.Type;
        if (type == RankingType.None)
        {
            callback?.Invoke(false, RankingEndlessContentConfig.InvalidContentErrorCode);
            return;
        }

        RankingManager.Instance.RequestCurrentRank(type, false, (success, error, rank) =>
        {
            if (success)
            {
                // The account is read when the answer arrives, so the rank is stored under the
                // user held at that moment.
                var account = GameContext.Repository?.accountInfo;
                if (account == null || string.IsNullOrEmpty(account.userId))
                {
                    callback?.Invoke(false, InvalidAccount);
                    return;
                }

                Capture(account.userId, type, rank);
                callback?.Invoke(true, string.Empty);
                return;
            }

            // Only a lost session, maintenance or a cancelled request stops the resume. Any other
            // error is reported as success with an empty code: the run goes on, and TryGet finds
            // no earlier rank.
            var interrupted = string.Equals(error, LocalFunctionServerCodes.SessionInvalid, StringComparison.OrdinalIgnoreCase)
                              || string.Equals(error, LocalFunctionServerCodes.Maintenance, StringComparison.OrdinalIgnoreCase)
                              || string.Equals(error, FirebasePostManagerCodes.Cancelled, StringComparison.Ordinal);
            callback?.Invoke(!interrupted, interrupted ? error : string.Empty);
        });
    }
}

/// <summary>The codes of a server interruption as the request layer reports them.</summary>
internal static class LocalFunctionServerCodes
{
    public const string SessionInvalid = tovask.Backend.Functions.LocalFunctionServer.SessionInvalidErrorCode;
    public const string Maintenance = tovask.Backend.Functions.LocalFunctionServer.MaintenanceErrorCode;
}

/// <summary>The code of a request cancelled by the posting manager.</summary>
internal static class FirebasePostManagerCodes
{
    public const string Cancelled = "FIREBASE_REQUEST_CANCELLED";
}

/// <summary>What the season result popup shows: the season, the player's entry in it and the rewards.</summary>
public sealed class RankingSeasonRewardPopupData : RewardPopupData
{
    public RankingSeasonRewardPopupData(RankingType type, int seasonId, UserRankData? myRank, List<ConsumeData> rewards)
        : base(ConsumeDataExt.MergeList(rewards), null)
    {
        Type = type;
        SeasonId = seasonId;
        MyRank = myRank;
    }

    public RankingType Type { get; }

    public int SeasonId { get; }

    public UserRankData? MyRank { get; }
}

/// <summary>The previous season's rank reward: whether it can be claimed, the claim (one per ranking type at a time)
/// and the season result popup. The claim finishes from the request's completion hook, so an interruption or
/// cancellation ends it too. Static; main thread only.</summary>
public static class RankingSeasonRewardService
{
    public const string InvalidRequest = "INVALID_RANKING_SEASON_REWARD_REQUEST";
    public const string SeasonNotFound = "RANKING_SEASON_NOT_FOUND";
    public const string SeasonNotFoundOld = "Ranking season was not found";

    /// <summary>
    /// The types whose claim has not finished. ClaimPrevious adds a type before posting, Finish
    /// removes it, and CanClaimPrevious refuses it in between.
    /// </summary>
    private static readonly HashSet<RankingType> _claimsInFlight = new();

    public static bool IsPreviousSeasonNotFound(string? errorCode) =>
        string.Equals(errorCode, SeasonNotFound, StringComparison.OrdinalIgnoreCase) || string.Equals(errorCode, SeasonNotFoundOld, StringComparison.OrdinalIgnoreCase);

    public static FirebaseAPI? RequestPreviousRanking(RankingType type, bool isTop, bool forced, RankingManager.ListCallback? callback) =>
        RankingManager.Instance.RequestPreviousRanking(type, isTop, forced, IsPreviousSeasonNotFound, callback);

    /// <summary>
    /// Looks the reward up by reward group and rank, with 0 standing in for missing meta data or a
    /// missing rank entry. CanClaimPrevious takes a null result as nothing to claim.
    /// </summary>
    public static RankingEndlessRewardData? GetPreviousReward(RankingType type)
    {
        var manager = RankingManager.Instance;
        return TableBootstrap.RankingEndlessReward.GetReward(manager.GetMetaData(type, RankingPeriod.Previous)?.rewardGroupId ?? 0,
            manager.GetRankInfo(type, RankingPeriod.Previous)?.rank ?? 0);
    }

    public static bool CanClaimPrevious(RankingType type)
    {
        var manager = RankingManager.Instance;
        var meta = manager.GetMetaData(type, RankingPeriod.Previous);
        // The previous season must be unclaimed, have a reward group and differ from the running
        // season; when no current season is known, that last test passes. The player also needs a
        // rank of at least 1 that earns a reward.
        return !_claimsInFlight.Contains(type)
               && meta is { seasonId: >= 1, rewardGroupId: >= 1, rewardClaimed: false }
               && (CurrentSeasonService.CurrentSeason == null || CurrentSeasonService.CurrentSeason.seasonId != meta.seasonId)
               && manager.IsContentAvailable(type, RankingPeriod.Previous)
               && manager.GetRankInfo(type, RankingPeriod.Previous) is { rank: > 0 }
               && GetPreviousReward(type) != null;
    }

    /// <summary>
    /// Returns null both when the claim is refused and when posting it throws; the callback has
    /// been told of the failure before either return. The callback's reward list is never null.
    /// </summary>
    public static FirebaseAPI? ClaimPrevious(RankingType type, Action<bool, string, List<ConsumeData>>? callback)
    {
        if (!CanClaimPrevious(type))
        {
            callback?.Invoke(false, InvalidRequest, new List<ConsumeData>());
            return null;
        }

        var manager = RankingManager.Instance;
        // Season and rank are taken before posting, so the popup shows what was claimed even if
        // the manager's data changes before the answer.
        var seasonId = manager.GetMetaData(type, RankingPeriod.Previous)!.seasonId;
        var myRank = manager.GetRankInfo(type, RankingPeriod.Previous);
        _claimsInFlight.Add(type);
        // Finish can be reached from the completion hook and from the catch block; the flag lets
        // only the first call take effect.
        var done = false;
        void Finish(bool success, string error, JObject? result)
        {
            if (done)
            {
                return;
            }

            done = true;
            // Freed before the popup and the callback run, so neither finds the type still marked
            // as being claimed.
            _claimsInFlight.Remove(type);
            // The server has already paid this season out, so the manager is given a result
            // marking it claimed. The callback still hears a failure.
            if (!success && error == ClaimRankingSeasonRewardHandler.AlreadyClaimed)
            {
                manager.ApplyRewardClaimResult(type, new JObject { ["seasonId"] = seasonId, ["rewardClaimed"] = true });
            }

            // A missing or non-array rewards field gives an empty list, and array entries that are
            // not objects are skipped.
            var rewards = result?["rewards"] is JArray array
                ? ConsumeDataExt.MergeList(array.OfType<JObject>().Select(o => new ConsumeData(o)).ToList())
                : new List<ConsumeData>();
            if (success && rewards.Count > 0)
            {
                ShowRewardPopup(new RankingSeasonRewardPopupData(type, seasonId, myRank, rewards));
            }

            callback?.Invoke(success, error, rewards);
        }

        try
        {
            var request = new ClaimRankingSeasonRewardAPI(type, seasonId, null);
            request.CompletedInternal.Add(api => Finish(api.TransportSuccess, api.ErrorCode, api.Result));
            request.PostQueue();
            return request;
        }
#pragma warning disable CA1031 // A claim that cannot be queued ends as failed.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Exception(ex, "[RankingSeasonReward] claim");
            Finish(false, ex.Message, null);
            return null;
        }
    }

    public static void ShowRewardPopup(RankingSeasonRewardPopupData popupData)
    {
        // Without a UI manager the popup is skipped; ClaimPrevious still calls back with the
        // rewards.
        if (UIManager.HasInstance)
        {
            UIManager.Instance!.SpawnUIPopup(UIPopupTypes.EndlessSeasonResultPopup, popupData);
        }
    }

    public static void Reset() => _claimsInFlight.Clear();
}
