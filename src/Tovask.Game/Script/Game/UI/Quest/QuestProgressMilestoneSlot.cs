using System.Globalization;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>One milestone position on the progress track: its reward item and the points it needs. Set in the look.
/// Main thread.</summary>
public sealed class QuestProgressMilestoneSlot
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public QuestProgressRewardItemUI? rewardItem;
    public Label? targetPointText;
#pragma warning restore IDE1006

    public void SetData(QuestProgressStepVM? step, IQuestRewardClaimHandler? actionHandler)
    {
        if (step == null)
        {
            ClearData();
            return;
        }

        rewardItem?.ShowUI(step, actionHandler);
        if (targetPointText != null)
        {
            targetPointText.Text = string.Format(CultureInfo.InvariantCulture, "{0:#,##0}", step.DisplayTargetValue);
        }
    }

    public void ClearData()
    {
        rewardItem?.HideUI();
        if (targetPointText != null)
        {
            targetPointText.Text = string.Empty;
        }
    }

    public void Refresh() => rewardItem?.Refresh();
}
