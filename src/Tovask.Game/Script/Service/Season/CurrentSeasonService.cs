/*
 * Keeps one season and one in-flight flag in static fields. RefreshIfNeeded answers from the held
 * season or hands over to Refresh, which posts the request; the completion hook, or a failure to
 * queue, leads to Complete, which stores the season, announces a change and answers the caller.
 */
using tovask.Engine;

namespace tovask;

/// <summary>
/// The current ranking season for the whole client: fetched when none is known or the known one has ended, one request
/// at a time; a change of season clears every cached ranking and raises <see cref="OnCurrentSeasonChanged"/>. The
/// refresh completes from the request's completion hook, so an interruption or cancellation ends it too. Static; main
/// thread only.
/// </summary>
public static class CurrentSeasonService
{
    public const string RequestInFlight = "CURRENT_SEASON_REQUEST_IN_FLIGHT";
    public const string InvalidResponse = "InvalidCurrentSeasonResponse";

    private static SeasonInfo? _currentSeason;
    private static bool _isRequesting;

    public delegate void RequestCallback(bool success, string errorCode, SeasonInfo? season);

    public static event Action<SeasonInfo?, SeasonInfo>? OnCurrentSeasonChanged;

    public static SeasonInfo? CurrentSeason => _currentSeason;

    public static bool IsLoaded => _currentSeason != null;

    public static bool IsRequesting => _isRequesting;

    public static bool IsExpired => _currentSeason != null && _currentSeason.IsExpiredAt(Timef.timestamp);

    public static bool IsActive => _currentSeason != null && _currentSeason.IsActiveAt(Timef.timestamp);

    /// <summary>
    /// Unlike IsExpired, also true when no season is held; a season that has not started yet needs
    /// no refresh.
    /// </summary>
    public static bool NeedsRefresh => _currentSeason == null || _currentSeason.IsExpiredAt(Timef.timestamp);

    public static FirebaseAPI? RefreshIfNeeded(RequestCallback? callback)
    {
        if (NeedsRefresh)
        {
            return Refresh(callback);
        }

        callback?.Invoke(true, string.Empty, _currentSeason);
        return null;
    }

    public static FirebaseAPI? Refresh(RequestCallback? callback)
    {
        // A second caller does not join the running request: it fails at once with the season held
        // so far, possibly null.
        if (_isRequesting)
        {
            callback?.Invoke(false, RequestInFlight, _currentSeason);
            return null;
        }

        // Set before posting, because a request can complete while being posted; set afterwards,
        // the flag would stay up and block later refreshes.
        _isRequesting = true;
        var done = false;
        // Both the hook and the catch block can arrive here; the first wins, so the callback runs
        // once.
        void Finish(bool success, string error, SeasonInfo? parsed)
        {
            if (done)
            {
                return;
            }

            done = true;
            Complete(success, error, parsed, callback);
        }

        try
        {
            var request = new GetCurrentSeasonAPI(null) { UseDefaultErrorHandling = false };
            request.CompletedInternal.Add(api => Finish(api.TransportSuccess, api.ErrorCode, ((GetCurrentSeasonAPI)api).CurrentSeason));
            request.PostQueue();
            return request;
        }
#pragma warning disable CA1031 // A request that cannot be queued ends the refresh as failed.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Exception(ex, "[CurrentSeason] refresh");
            Finish(false, ex.Message, null);
            return null;
        }
    }

    public static void Reset()
    {
        _currentSeason = null;
        _isRequesting = false;
    }

    private static void Complete(bool success, string errorCode, SeasonInfo? season, RequestCallback? callback)
    {
        // Cleared before the handlers and the callback run, so they can start another refresh.
        _isRequesting = false;
        if (success && season != null)
        {
            var previous = _currentSeason;
            _currentSeason = season;
            // A first load is no change, nor is the same number with a new window; going from 7 to
            // 8 is. Handlers already read the new season from CurrentSeason.
            if (previous != null && previous.seasonId != season.seasonId)
            {
                if (RankingManager.HasInstance)
                {
                    RankingManager.Instance.InvalidateAllRankingData();
                }
                else
                {
                    GameContext.Repository?.accountInfo.ClearRankInfos();
                }

                OnCurrentSeasonChanged?.Invoke(previous, season);
            }

            callback?.Invoke(true, string.Empty, season);
            return;
        }

        // A successful answer without a usable season becomes a failure; the held season stays.
        if (success)
        {
            errorCode = InvalidResponse;
        }

        callback?.Invoke(false, errorCode, _currentSeason);
    }
}
