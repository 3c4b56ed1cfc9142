/*
 * Like EndlessProgressUI, this badge is either bound to view data or shows a status text, with
 * _isBound choosing between them. The callers' methods only store the data or text, and
 * _DrawContents decides among medal, numbered badge and bare text. Each branch sets the visibility
 * of both icons and the label, since a reused badge keeps what its last draw left.
 */
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// A player's rank in the endless mode: a medal for the top three, else a badge with the rank number ("ui"/
/// "Endless_RankCount"); "-" for a player not taking part, "..." while loading and "!" after a failure. Main thread.
/// </summary>
public class EndlessRankBadgeUI : UIBase
{
    public const string RankTable = "ui";
    public const string RankCountKey = "Endless_RankCount";

#pragma warning disable IDE1006, CA1051 // set by the widget's look
    public Image? topRankIcon;
    public GameObject? defaultRankIcon;
    public Label? rankText;
#pragma warning restore IDE1006, CA1051

    private EndlessRankViewData _viewData;
    private bool _isBound;
    private string _statusText = string.Empty;

    public EndlessRankViewData ViewData => _viewData;

    protected override bool FollowsLanguage => true;

    public void ShowUI(bool isParticipating, int rank) => ShowUI(EndlessRankResolver.Resolve(isParticipating, rank));

    public void ShowUI(EndlessRankViewData viewData)
    {
        _viewData = viewData;
        _isBound = true;
        ShowUI();
    }

    public void ShowUI(RankingEndlessUILoadState state)
    {
        // Loading alone gives "..."; any other state, Ready included, gives "!".
        SetStatusText(state == RankingEndlessUILoadState.Loading ? "..." : "!");
        ShowUI();
    }

    public void SetStatusText(string text)
    {
        _isBound = false;
        _statusText = text ?? string.Empty;
        SetDirty();
    }

    /// <summary>
    /// Takes the rank as text so that "-" can pass through the same localized wording as a number.
    /// </summary>
    public static string FormatRank(string rank) => EndlessProgressUI.FormatNumber(RankCountKey, rank, "[EndlessRankBadgeUI]");

    protected override void _DrawContents()
    {
        if (!_isBound)
        {
            // A status stands alone: both icons are hidden and only the label stays.
            topRankIcon?.GameObject.SetActive(false);
            defaultRankIcon?.SetActive(false);
            SetRank(_statusText);
            return;
        }

        // With no medal image assigned, a top-three rank falls back to the badge with its number
        // instead of showing nothing.
        var medal = _viewData.ShowsTopRankIcon && topRankIcon != null;
        if (medal)
        {
            topRankIcon!.GameObject.SetActive(true);
            topRankIcon.SetSprite(_viewData.TopRankIconName);
        }
        else
        {
            topRankIcon?.GameObject.SetActive(false);
        }

        defaultRankIcon?.SetActive(!medal);
        if (medal)
        {
            // The medal replaces the number, so the label is hidden; SetRank switches it on again
            // when a later draw needs it.
            rankText?.GameObject.SetActive(false);
        }
        else
        {
            // The "-" goes into the localized text too, so a wording such as "No. {0}" would give
            // "No. -".
            SetRank(FormatRank(_viewData.DisplayType == EndlessRankDisplayType.NotParticipating
                ? "-"
                : _viewData.Rank.ToString(System.Globalization.CultureInfo.CurrentCulture)));
        }
    }

    private void SetRank(string text)
    {
        if (rankText != null)
        {
            rankText.GameObject.SetActive(true);
            rankText.Text = text;
        }
    }
}
