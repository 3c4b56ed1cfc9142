using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The endless mode's start: opens the battle-ready popup for an endless run while the season's standing is
/// loaded, the endless content is valid and the ranking is available. Main thread.</summary>
public class RankingBattleReadyButtonUI : UIBase
{
#pragma warning disable IDE1006, CA1051 // set by the look
    public Button? button;
#pragma warning restore IDE1006, CA1051

    public static bool CanEnter() =>
        RankingEndlessUIStateService.TryGetCurrentSnapshot(out var snapshot) && snapshot.State == RankingEndlessUILoadState.Ready
        && RankingEndlessContentConfig.TryGetValidContent(out _)
        && RankingManager.HasInstance && RankingManager.Instance.IsContentAvailable(RankingEndlessContentConfig.Type);

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    public void OnClick()
    {
        if (button is not { Interactable: true } || !UIManager.HasInstance || !RankingEndlessContentConfig.TryGetValidContent(out _))
        {
            return;
        }

        LobbyFeedback.Click();
        UIManager.Instance!.SpawnUIPopup(UIPopupTypes.BattleReadyPopup, BattleReadyPopupData.CreateRankingEndless(), true, true);
    }

    protected override void _DrawContents()
    {
        if (button != null)
        {
            button.Interactable = CanEnter();
        }
    }
}
