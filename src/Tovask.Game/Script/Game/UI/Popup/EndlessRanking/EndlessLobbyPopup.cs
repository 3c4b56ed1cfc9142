namespace tovask;

/// <summary>
/// The endless ranking mode's own lobby: the player's standing this season, the character they take, the start (the
/// battle-ready popup of an endless run), the ticket offer, the mode's help, the season shop, and last season's result, whose reward is
/// claimed on its own when one waits. Late answers of a popup that closed meanwhile change nothing. Main thread.
/// </summary>
public class EndlessLobbyPopup : UIPopup
{
#pragma warning disable IDE1006, CA1051 // set by the look
    public EndlessLobbyPreviousSeasonUI? previousSeasonUI;
    public EndlessLobbyCurrentStateUI? currentStateUI;
    public EndlessLobbySelectedCharacterUI? selectedCharacterUI;
    public RankingBattleReadyButtonUI? battleReadyButton;
    public RankingTicketAdProductUI? ticketProduct;
#pragma warning restore IDE1006, CA1051

    private int _requestVersion;

    // The end of the season whose expiry was last served: a countdown bound again to an end already past reports it
    // again, and one season end asks for the new season only once.
    private long _servedSeasonEnd = long.MinValue;

    protected override bool FollowsLanguage => true;

    public override void ShowUI()
    {
        if (IsOpen)
        {
            return;
        }

        previousSeasonUI?.HideUI();
        base.ShowUI();
        RequestPreviousSeason();
    }

    public void OnClickInfo()
    {
        LobbyFeedback.Click();
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.EndlessHelpPopup,
            LongTextPopupData.Create(LocalizationManager.GetLoc("ui", "Endless_Title", true), LocalizationManager.GetLoc("ui", "EndlessHelp", true)), true, true);
    }

    /// <summary>Opens the season shop.</summary>
    public void OnClickShop()
    {
        LobbyFeedback.Click();
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.EndlessShopPopup, null, true, true);
    }

    protected override void OnDisable()
    {
        _requestVersion++;
        base.OnDisable();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        currentStateUI?.Refresh();
        selectedCharacterUI?.Refresh();
        battleReadyButton?.Refresh();
        ticketProduct?.Refresh();
    }

    /// <summary>The season's countdown reached zero (bound in the look), so the ended season's ranks are never shown as
    /// this season's: the standing shows loading while the new season and its standing are fetched, then the lobby
    /// redraws and asks for last season again (the one that just ended, whose reward may now wait). Without an answer
    /// the ended season's standing is dropped and shows as failed. One season end is served once.</summary>
    public void OnSeasonExpired()
    {
        var type = RankingEndlessContentConfig.Type;
        var end = CurrentSeasonService.CurrentSeason?.endTime ?? 0;
        if (!IsOpen || type == RankingType.None || end == _servedSeasonEnd)
        {
            return;
        }

        _servedSeasonEnd = end;
        var version = ++_requestVersion;
        currentStateUI?.summaryUI?.ShowUI(RankingEndlessUISnapshot.Loading());
        CurrentSeasonService.Refresh((ok, _, _) =>
        {
            if (!IsCurrent(version))
            {
                return;
            }

            if (!ok)
            {
                RankingManager.Instance.InvalidateCurrentRankingSnapshot(type);
                SetDirty();
                return;
            }

            RankingEndlessUIStateService.RequestCurrent(_ =>
            {
                if (IsCurrent(version))
                {
                    SetDirty();
                    RequestPreviousSeason();
                }
            });
        });
    }

    private void RequestPreviousSeason()
    {
        var type = RankingEndlessContentConfig.Type;
        if (type == RankingType.None)
        {
            return;
        }

        var version = ++_requestVersion;
        RankingSeasonRewardService.RequestPreviousRanking(type, false, false, (success, _, _) =>
        {
            if (!IsCurrent(version))
            {
                return;
            }

            var known = success && RankingManager.Instance.GetMetaData(type, RankingPeriod.Previous) is { seasonId: > 0 };
            if (!known)
            {
                previousSeasonUI?.HideUI();
                return;
            }

            if (RankingSeasonRewardService.CanClaimPrevious(type))
            {
                RankingSeasonRewardService.ClaimPrevious(type, (_, _, _) =>
                {
                    if (IsCurrent(version))
                    {
                        previousSeasonUI?.SetDirty();
                    }
                });
            }

            previousSeasonUI?.ShowUI();
        });
    }

    private bool IsCurrent(int version) => !IsDestroyed && version == _requestVersion && IsOpen && GameObject.ActiveInHierarchy;
}
