/*
 * Supplies the current endless ranking as a snapshot that is loading, ready or failed. A request
 * is answered at once when the ranking manager's data belongs to the current valid season;
 * otherwise its callback joins a shared waiting list, and only the first one starts a server
 * request. If the answer belongs to another season, the current season is refreshed and the
 * ranking is requested a second time. Each outcome of that request ends in Complete, which empties
 * the list and gives the same snapshot to all who waited.
 */
namespace tovask;

public enum RankingEndlessUILoadState
{
    Loading = 0,
    Ready = 1,
    Failed = 2,
}

/// <summary>The lobby's picture of the endless ranking: the player's entry and the meta data of the current season.</summary>
public readonly struct RankingEndlessUISnapshot
{
    /// <summary>
    /// Private, so snapshots come from the factories below, which pair each state with its data. A
    /// null error code becomes an empty string.
    /// </summary>
    private RankingEndlessUISnapshot(RankingEndlessUILoadState state, UserRankData? rankData, RankingMetaData? metaData, string? errorCode)
    {
        State = state;
        RankData = rankData;
        MetaData = metaData;
        ErrorCode = errorCode ?? string.Empty;
    }

    public RankingEndlessUILoadState State { get; }

    public UserRankData? RankData { get; }

    public RankingMetaData? MetaData { get; }

    public string ErrorCode { get; }

    /// <summary>
    /// A ready snapshot with no entry, or with rank 0, means the player has not taken part.
    /// </summary>
    public bool IsParticipating => State == RankingEndlessUILoadState.Ready && RankData is { rank: > 0 };

    public static RankingEndlessUISnapshot Loading() => new(RankingEndlessUILoadState.Loading, null, null, null);

    public static RankingEndlessUISnapshot Ready(UserRankData? rankData, RankingMetaData metaData) => new(RankingEndlessUILoadState.Ready, rankData, metaData, null);

    public static RankingEndlessUISnapshot Failed(string? errorCode) => new(RankingEndlessUILoadState.Failed, null, null, errorCode);
}

/// <summary>
/// The current endless ranking state for the lobby, fetched once for every waiting screen and repaired once when the
/// server's ranking belongs to another season than the cached one. Static; main thread only.
/// </summary>
public static class RankingEndlessUIStateService
{
    public const string InvalidState = "INVALID_RANKING_ENDLESS_UI_STATE";

    private static readonly List<Action<RankingEndlessUISnapshot>?> PendingCallbacks = new();
    private static bool _isRequesting;

    /// <summary>
    /// The data is usable only while its season is the current valid one: meta data of season 7
    /// serves season 7, but not season 8 or an unknown season.
    /// </summary>
    public static bool CanUseCache(RankingMetaData? metaData, SeasonInfo? currentSeason) =>
        metaData != null && currentSeason is { IsValid: true } && currentSeason.seasonId == metaData.seasonId;

    /// <summary>
    /// On false the snapshot is a failed one, even if the data has just not been fetched yet;
    /// RequestCurrent therefore goes by the return value and starts a request.
    /// </summary>
    public static bool TryGetCurrentSnapshot(out RankingEndlessUISnapshot snapshot)
    {
        var type = RankingEndlessContentConfig.Type;
        if (type != RankingType.None && GameContext.HasInstance)
        {
            var manager = RankingManager.Instance;
            var meta = manager.GetMetaData(type);
            if (CanUseCache(meta, CurrentSeasonService.CurrentSeason))
            {
                snapshot = RankingEndlessUISnapshot.Ready(manager.GetRankInfo(type), meta!);
                return true;
            }
        }

        snapshot = RankingEndlessUISnapshot.Failed(InvalidState);
        return false;
    }

    public static bool TryGetCachedCurrent(out RankingEndlessUISnapshot snapshot) => TryGetCurrentSnapshot(out snapshot);

    public static void RequestCurrent(Action<RankingEndlessUISnapshot>? callback) => RequestCurrent(false, callback);

    /// <summary>
    /// The callback may run before this returns, when the content is invalid or the data is usable.
    /// A caller that joins a running request gets that request's error handling, as its own flag is
    /// not passed on.
    /// </summary>
    public static void RequestCurrent(bool useDefaultErrorHandling, Action<RankingEndlessUISnapshot>? callback)
    {
        var type = RankingEndlessContentConfig.Type;
        if (type == RankingType.None || !GameContext.HasInstance)
        {
            callback?.Invoke(RankingEndlessUISnapshot.Failed(InvalidState));
            return;
        }

        if (TryGetCurrentSnapshot(out var ready))
        {
            callback?.Invoke(ready);
            return;
        }

        PendingCallbacks.Add(callback);
        if (_isRequesting)
        {
            return;
        }

        // Set before the request starts, so that Complete can release it even if the answer comes
        // synchronously.
        _isRequesting = true;
        Request(type, useDefaultErrorHandling, true);
    }

    /// <summary>
    /// Callbacks still waiting are dropped without being called.
    /// </summary>
    public static void Reset()
    {
        PendingCallbacks.Clear();
        _isRequesting = false;
    }

    /// <summary>
    /// The first pass allows recovery and the second does not, so one round makes at most two
    /// ranking requests and cannot loop on a lasting season mismatch.
    /// </summary>
    private static void Request(RankingType type, bool useDefaultErrorHandling, bool recoveryAllowed)
    {
        var manager = RankingManager.Instance;
        manager.RequestCurrentRanking(type, useDefaultErrorHandling, (success, error, _) =>
        {
            if (!success)
            {
                Complete(RankingEndlessUISnapshot.Failed(error));
                return;
            }

            var meta = manager.GetMetaData(type);
            var season = CurrentSeasonService.CurrentSeason;
            if (meta != null && season is { IsValid: true } && season.seasonId == meta.seasonId)
            {
                Complete(RankingEndlessUISnapshot.Ready(manager.GetRankInfo(type), meta));
                return;
            }

            // Only a season mismatch is worth a refresh; an answer that left no meta data fails
            // straight away.
            if (meta != null && recoveryAllowed)
            {
                CurrentSeasonService.Refresh((ok, code, refreshed) =>
                {
                    if (ok && refreshed is { IsValid: true })
                    {
                        Request(type, useDefaultErrorHandling, false);
                    }
                    else
                    {
                        // The refresh's own code is passed on only if it failed with one. A
                        // refresh that succeeded without a valid season, or failed with no code,
                        // reports InvalidState.
                        Complete(RankingEndlessUISnapshot.Failed(ok || string.IsNullOrEmpty(code) ? InvalidState : code));
                    }
                });
                return;
            }

            Complete(RankingEndlessUISnapshot.Failed(InvalidState));
        });
    }

    private static void Complete(RankingEndlessUISnapshot snapshot)
    {
        _isRequesting = false;
        // The flag is released and the list copied and emptied before anyone is called, so a
        // callback may request again without disturbing this loop.
        var callbacks = PendingCallbacks.ToList();
        PendingCallbacks.Clear();
        foreach (var callback in callbacks)
        {
            callback?.Invoke(snapshot);
        }
    }
}
