namespace tovask;

/// <summary>The endless mode in the entry mode popup: the player's standing and the mode's entry, open while the
/// ranking content is available in a season. Main thread.</summary>
public class EntryModeEndlessUI : UIBase
{
#pragma warning disable IDE1006, CA1051 // set by the look
    public RankingEndlessSummaryUI? summaryUI;
    public EntryModeItemUI? modeItem;
#pragma warning restore IDE1006, CA1051

    protected override void _DrawContents()
    {
        bool enabled;
        if (RankingEndlessUIStateService.TryGetCurrentSnapshot(out var snapshot))
        {
            summaryUI?.ShowUI(snapshot);
            enabled = snapshot.State == RankingEndlessUILoadState.Ready && RankingManager.HasInstance
                && RankingManager.Instance.IsContentAvailable(RankingEndlessContentConfig.Type);
        }
        else
        {
            summaryUI?.ShowUI(RankingEndlessUISnapshot.Failed(RankingEndlessUIStateService.InvalidState));
            enabled = false;
        }

        if (modeItem != null)
        {
            modeItem.entryEnabled = enabled;
            modeItem.ShowUI();
        }
    }
}
