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
