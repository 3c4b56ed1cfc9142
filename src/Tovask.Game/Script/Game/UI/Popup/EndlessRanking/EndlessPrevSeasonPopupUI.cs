/*
 * Opening asks the ranking section for last season's list, and pressing the receive button asks
 * the reward service for the claim. Neither answer is used directly: both callbacks only mark the
 * popup dirty, and _DrawContents reads the metadata, rank and reward again from the managers. The
 * one state kept between draws that steers the button is _claimInFlight.
 */
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// Last season's leaderboard with the receive button of its rank reward. The reward is the local back end's to grant:
/// the button only asks, is held while the claim is on its way and follows <see cref="RankingSeasonRewardService"/>
/// afterwards; a granted claim opens the season result popup. Opened from the endless lobby. Main thread.
/// </summary>
public class EndlessPrevSeasonPopupUI : UIPopup
{
    public const RankingType Type = RankingType.RankingEndless;

#pragma warning disable IDE1006, CA1051 // set by the look
    public EndlessRankSectionUI? rankingSection;
    public UICommonBtn? receiveButton;
    public Label? claimStateText;
#pragma warning restore IDE1006, CA1051

    private bool _claimInFlight;

    public bool IsClaimInFlight => _claimInFlight;

    public PreviousRewardClaimViewState ClaimState { get; private set; } = PreviousRewardClaimViewState.NoData;

    protected override bool FollowsLanguage => true;

    public override void ShowUI()
    {
        if (IsOpen)
        {
            return;
        }

        _claimInFlight = false;
        base.ShowUI();
        rankingSection?.Request(RankingPeriod.Previous, _ =>
        {
            // The answer can arrive after the popup was closed or destroyed, and is then dropped.
            if (!IsDestroyed && IsOpen)
            {
                SetDirty();
            }
        });
    }

    public void OnClickReceive()
    {
        // Asked again on the press, because the button shows the state of the last draw, which may
        // be out of date; a refused press only redraws.
        if (_claimInFlight || !RankingSeasonRewardService.CanClaimPrevious(Type))
        {
            SetDirty();
            return;
        }

        // Set before the claim is sent, so a callback that runs at once still clears it; set
        // afterwards, it would leave the button locked.
        _claimInFlight = true;
        SetDirty();
        RankingSeasonRewardService.ClaimPrevious(Type, (_, _, _) =>
        {
            // IsOpen is not checked here, unlike in the ranking callback, so the lock is released
            // even if the popup closed while the claim was under way.
            if (IsDestroyed || GameObject.IsDestroyed)
            {
                return;
            }

            _claimInFlight = false;
            SetDirty();
        });
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        rankingSection?.ShowUI();
        var manager = RankingManager.Instance;
        ClaimState = PreviousRewardClaimViewStateResolver.Resolve(manager.GetMetaData(Type, RankingPeriod.Previous), manager.GetRankInfo(Type, RankingPeriod.Previous),
            RankingSeasonRewardService.GetPreviousReward(Type));
        if (receiveButton != null)
        {
            // The lock of a running claim wins over CanClaimPrevious, which may still be true
            // until the answer comes.
            receiveButton.SetState(_claimInFlight ? CommonBtnState.HardLock
                : RankingSeasonRewardService.CanClaimPrevious(Type) ? CommonBtnState.Normal : CommonBtnState.SoftLock);
        }

        if (claimStateText != null)
        {
            claimStateText.Text = LocalizationManager.GetLoc("ui", ClaimState switch
            {
                PreviousRewardClaimViewState.Available => "EndlessPrevSeason_Available",
                PreviousRewardClaimViewState.Claimed => "EndlessPrevSeason_Claimed",
                PreviousRewardClaimViewState.NotParticipating => "EndlessPrevSeason_NotRanked",
                PreviousRewardClaimViewState.MissingConfiguration => "EndlessPrevSeason_NoReward",
                _ => "EndlessPrevSeason_NoRecord",
            }, true);
        }
    }
}
