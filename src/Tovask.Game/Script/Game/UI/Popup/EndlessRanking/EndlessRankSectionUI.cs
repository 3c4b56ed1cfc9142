/*
 * Requests one period's leaderboard and draws the outcome. Request sets the Loading state and
 * sends; the answer stores the profiles and the state resolved from them, marks the section dirty
 * and reports the state to the caller. _DrawContents works purely from that stored state, showing
 * one view root and filling the rows when there is content. Rank lookups use the stored Period, so
 * it must belong to the same request as the profiles.
 */
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// A leaderboard of one ranking period: the top places as a hall of fame, a row for every other ranked player, and the
/// player's own row, or a loading, failure, calculating or empty view. One request at a time; an answer that arrives
/// after a newer request or after the section went away is dropped. Main thread.
/// </summary>
public class EndlessRankSectionUI : UIBase
{
    public const RankingType Type = RankingType.RankingEndless;

#pragma warning disable IDE1006, CA1051 // set by the look
    public List<EndlessHallOfFameItemUI> hallOfFameSlots = new();
    public GameObject? rankListRoot;
    public Func<GameObject, EndlessRankListItemUI>? rankListTemplate;
    public EndlessRankListItemUI? myRankRow;
    public GameObject? rankingContentRoot;
    public GameObject? loadingRoot;
    public GameObject? apiFailureRoot;
    public GameObject? calculatingRoot;
    public GameObject? noDataRoot;
#pragma warning restore IDE1006, CA1051

    private readonly List<EndlessRankListItemUI> _spawnedRows = new();
    private IReadOnlyList<IUserProfile> _profiles = Array.Empty<IUserProfile>();
    /// <summary>
    /// Raised by one per request; an answer compares the number it captured with this one to tell
    /// whether it is still the latest.
    /// </summary>
    private int _requestVersion;
    private bool _requestInFlight;

    public RankingPeriod Period { get; private set; }

    /// <summary>
    /// Reads Loading before the first request, since that is the enum's zero value.
    /// </summary>
    public EndlessRankingViewState State { get; private set; }

    public bool IsRequestInFlight => _requestInFlight;

    public IReadOnlyList<EndlessRankListItemUI> SpawnedRows => _spawnedRows;

    /// <summary>Asks for the leaderboard of <paramref name="period"/>; ignored (its callback never called) while a
    /// request of this section is on its way.</summary>
    public void Request(RankingPeriod period, Action<EndlessRankingViewState>? callback)
    {
        if (_requestInFlight)
        {
            return;
        }

        // State, period and version are set before the call goes out, so an answer that came back
        // at once would not be overwritten by Loading.
        _requestInFlight = true;
        Period = period;
        State = EndlessRankingViewState.Loading;
        var version = ++_requestVersion;
        SetDirty();
        RankingManager.Instance.RequestRanking(Type, period, true, false, (success, _, profiles) =>
        {
            if (IsDestroyed || GameObject.IsDestroyed || version != _requestVersion)
            {
                return;
            }

            // Released before the callback runs, so the callback may itself start another request.
            _requestInFlight = false;
            var manager = RankingManager.Instance;
            State = EndlessRankingViewStateResolver.Resolve(success, manager.GetMetaData(Type, period), profiles?.Count ?? 0, manager.GetRankInfo(Type, period));
            _profiles = profiles ?? (IReadOnlyList<IUserProfile>)Array.Empty<IUserProfile>();
            SetDirty();
            callback?.Invoke(State);
        });
    }

    protected override void _DrawContents()
    {
        // A player without a rank still sees the board, so NonParticipating shares the content
        // view with Ready.
        var content = State is EndlessRankingViewState.Ready or EndlessRankingViewState.NonParticipating;
        Switch(rankingContentRoot, content);
        Switch(loadingRoot, State == EndlessRankingViewState.Loading);
        Switch(apiFailureRoot, State == EndlessRankingViewState.ApiFailure);
        Switch(calculatingRoot, State == EndlessRankingViewState.Calculating);
        Switch(noDataRoot, State == EndlessRankingViewState.NoData);
        if (content)
        {
            DrawProfiles();
            return;
        }

        // Without content the rows, hall of fame slots and own row are emptied too, so no earlier
        // ranking remains in them.
        ClearRows();
        foreach (var slot in hallOfFameSlots)
        {
            slot?.HideUI();
        }

        myRankRow?.HideUI();
    }

    private void DrawProfiles()
    {
        ClearRows();
        for (var i = 0; i < hallOfFameSlots.Count; i++)
        {
            // Slot 0 holds rank 1. The holder is found by rank and not by list position, so the
            // profiles need no order; with ranks 3 and 1 present, slot 1 is hidden. If two
            // profiles share a rank, the first one found takes the slot.
            var rank = i + 1;
            var holder = _profiles.FirstOrDefault(p => p.GetRankInfo(Type, Period)?.rank == rank);
            if (holder == null)
            {
                hallOfFameSlots[i]?.HideUI();
            }
            else
            {
                hallOfFameSlots[i]?.ShowUI(holder, Period, rank);
            }
        }

        if (rankListTemplate != null && rankListRoot != null)
        {
            foreach (var profile in _profiles)
            {
                // The pattern also fails for a profile without rank info, so that one gets no row
                // either. Rank 3 is passed over and rank 4 gets the first row.
                if (profile.GetRankInfo(Type, Period) is not { rank: > 3 })
                {
                    continue;
                }

                var row = rankListTemplate(rankListRoot);
                row.ShowUI(profile, Period);
                _spawnedRows.Add(row);
            }
        }

        if (myRankRow != null)
        {
            // The own row is drawn from the local account and not from the received profiles, so
            // it appears even when the player is not among them.
            var account = GameContext.HasInstance ? GameContext.Repository?.accountInfo : null;
            if (account != null)
            {
                myRankRow.ShowUI(account, Period);
            }
            else
            {
                myRankRow.HideUI();
            }
        }
    }

    private void ClearRows()
    {
        foreach (var row in _spawnedRows)
        {
            GameObject.Destroy(row.GameObject);
        }

        _spawnedRows.Clear();
    }

    private static void Switch(GameObject? root, bool active)
    {
        // Skips roots already in the wanted state, so a redraw does not toggle them again.
        if (root != null && root.ActiveSelf != active)
        {
            root.SetActive(active);
        }
    }
}
