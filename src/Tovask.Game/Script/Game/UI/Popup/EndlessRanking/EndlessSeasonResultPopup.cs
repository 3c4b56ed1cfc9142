using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The reward popup of a claimed season: the rewards as the reward popup shows them, with the player's final rank and
/// floor of that season. Rebuilds its title when the language changes. Opened by the season reward claim. Main thread.
/// </summary>
public class EndlessSeasonResultPopup : RewardPopup
{
#pragma warning disable IDE1006, CA1051 // set by the look
    public Label? titleText;
    public EndlessRankBadgeUI? rankBadge;
    public EndlessProgressUI? progressUI;
#pragma warning restore IDE1006, CA1051

    protected override bool FollowsLanguage => true;

    protected override void _DrawContents()
    {
        if (popupData is RankingSeasonRewardPopupData { MyRank: { } record })
        {
            rankBadge?.ShowUI(record.rank > 0, record.rank);
            progressUI?.ShowUI(record.rank > 0, record.lastClearStageId, record.stageProgress);
        }
        else
        {
            rankBadge?.ShowUI(false, 0);
            progressUI?.ShowUI(false, 0, 0);
        }

        if (titleText != null)
        {
            titleText.Text = LocalizationManager.GetLocFormat("ui", "Endless_PrevSeason_Title", LocalizationManager.GetLoc("ui", "Season_PreLabel", true));
        }

        base._DrawContents();
    }
}
