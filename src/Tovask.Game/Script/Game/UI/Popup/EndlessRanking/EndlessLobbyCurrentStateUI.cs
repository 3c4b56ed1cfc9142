using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The current season's standing in the endless lobby, from the cached ranking snapshot; "!" when there is
/// none, and the button to the leaderboard. Redrawn whenever it shows. Main thread.</summary>
public class EndlessLobbyCurrentStateUI : UIBase
{
#pragma warning disable IDE1006, CA1051 // set by the look
    public RankingEndlessSummaryUI? summaryUI;
    public Button? rankButton;
#pragma warning restore IDE1006, CA1051

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    /// <summary>The leaderboard button's handler (bound in the look).</summary>
    public void OnClickRank()
    {
        if (!IsVisible || rankButton is not { Interactable: true } || !UIManager.HasInstance)
        {
            return;
        }

        LobbyFeedback.Click();
        UIManager.Instance!.SpawnUIPopup(UIPopupTypes.EndlessRankPopup, null, true, true);
    }

    protected override void _DrawContents()
    {
        if (RankingEndlessUIStateService.TryGetCurrentSnapshot(out var snapshot))
        {
            summaryUI?.ShowUI(snapshot);
            if (rankButton != null)
            {
                rankButton.Interactable = snapshot.State == RankingEndlessUILoadState.Ready && RankingManager.HasInstance
                    && RankingManager.Instance.IsContentAvailable(RankingEndlessContentConfig.Type);
            }

            return;
        }

        summaryUI?.ShowUI(RankingEndlessUISnapshot.Failed(RankingEndlessUIStateService.InvalidState));
        if (rankButton != null)
        {
            rankButton.Interactable = false;
        }
    }
}
