using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The endless lobby's entry to last season's result: usable while last season's standing is known, with a
/// red dot while its reward waits to be claimed; it opens last season's popup. Main thread.</summary>
public class EndlessLobbyPreviousSeasonUI : UIBase
{
#pragma warning disable IDE1006, CA1051 // set by the look
    public Button? button;
    public GameObject? rewardRedDot;
#pragma warning restore IDE1006, CA1051

    public void OnClick()
    {
        if (!IsVisible || button is not { Interactable: true } || !UIManager.HasInstance)
        {
            return;
        }

        LobbyFeedback.Click();
        UIManager.Instance!.SpawnUIPopup(UIPopupTypes.EndlessPrevSeasonPopup, null, true, true);
    }

    protected override void _DrawContents()
    {
        var type = RankingEndlessContentConfig.Type;
        var meta = RankingManager.HasInstance ? RankingManager.Instance.GetMetaData(type, RankingPeriod.Previous) : null;
        if (button != null)
        {
            button.Interactable = meta is { seasonId: > 0 } && RankingManager.Instance.IsContentAvailable(type, RankingPeriod.Previous);
        }

        rewardRedDot?.SetActive(RankingSeasonRewardService.CanClaimPrevious(type));
    }
}
