/*
 * Switches between two sections by one flag, _showsRanking: the tab handlers set it and mark the
 * popup dirty, and _DrawContents shows one section and hides the other. ShowUI resets the flags
 * before the base opens, then starts the ranking request, whose answer only triggers a redraw.
 */
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The endless leaderboard: a tab with this season's ranking and a tab with the season's rank rewards. The ranking is
/// asked for once per opening, however often the tabs switch. Opened from the endless lobby's leaderboard button.
/// Main thread.
/// </summary>
public class EndlessRankPopupUI : UIPopup
{
#pragma warning disable IDE1006, CA1051 // set by the look
    public EndlessRankSectionUI? rankingSection;
    public EndlessRankRewardSectionUI? rewardSection;
    public GameObject? rankingSectionRoot;
    public GameObject? rewardSectionRoot;
    public UIAnimatedToggleButton? rankingTab;
    public UIAnimatedToggleButton? rewardTab;
#pragma warning restore IDE1006, CA1051

    /// <summary>
    /// Cleared only by a new opening, not by the answer, so a failed request is not sent again by
    /// switching tabs.
    /// </summary>
    private bool _rankingRequested;
    private bool _showsRanking = true;
    private bool _skipTabAnimation;

    public bool ShowsRanking => _showsRanking;

    protected override bool FollowsLanguage => true;

    public override void ShowUI()
    {
        if (IsOpen)
        {
            return;
        }

        _rankingRequested = false;
        _showsRanking = true;
        // Makes the first draw of an opening set the tabs without animation; that draw clears it,
        // so later switches animate.
        _skipTabAnimation = true;
        base.ShowUI();
        RequestRanking();
    }

    public void OnClickRankingTab()
    {
        LobbyFeedback.Click();
        _showsRanking = true;
        SetDirty();
        // Does nothing once the request has gone out, as RequestRanking checks the flag itself.
        RequestRanking();
    }

    public void OnClickRewardTab()
    {
        LobbyFeedback.Click();
        _showsRanking = false;
        SetDirty();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        rankingSectionRoot?.SetActive(_showsRanking);
        rewardSectionRoot?.SetActive(!_showsRanking);
        rankingTab?.SetSelected(_showsRanking, _skipTabAnimation);
        rewardTab?.SetSelected(!_showsRanking, _skipTabAnimation);
        _skipTabAnimation = false;
        if (_showsRanking)
        {
            rankingSection?.ShowUI();
            rewardSection?.HideUI();
            return;
        }

        rankingSection?.HideUI();
        // The reward group comes from the season's metadata at each draw; while there is none,
        // group 0 is passed, and the redraw after the ranking answer reads it again.
        rewardSection?.ShowUI(RankingManager.Instance.GetMetaData(EndlessRankSectionUI.Type)?.rewardGroupId ?? 0);
    }

    private void RequestRanking()
    {
        if (_rankingRequested || rankingSection == null)
        {
            return;
        }

        _rankingRequested = true;
        rankingSection.Request(RankingPeriod.Current, _ =>
        {
            // An answer that comes after the popup closed or was destroyed is ignored.
            if (!IsDestroyed && IsOpen)
            {
                SetDirty();
            }
        });
    }
}
