/*
 * Draws one step of the quest point track and passes its claim on. ShowUI stores the step and the
 * handler, and the draw derives the button state, the red dot and the slots' tap behaviour from
 * them. A tap on the claim button hands the step itself to the handler as the quest to claim.
 */
using tovask.Engine.Scene;

namespace tovask;

/// <summary>One milestone's rewards and claim button on the progress track: ready while the step is cleared and not
/// taken, done once taken, locked before. Main thread.</summary>
public class QuestProgressRewardItemUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public UICommonBtn? claimButton;
    public List<ItemRewardStateUI?> rewardSlots = new();
    public GameObject? redDotRoot;
#pragma warning restore IDE1006

    private QuestProgressStepVM? _step;
    private IQuestRewardClaimHandler? _actionHandler;

    public QuestProgressStepVM? Step => _step;

    public void ShowUI(QuestProgressStepVM? step, IQuestRewardClaimHandler? actionHandler)
    {
        _step = step;
        _actionHandler = actionHandler;
        ShowUI();
    }

    public override void HideUI()
    {
        _step = null;
        _actionHandler = null;
        // The slots are hidden as well, which clears the reward each one holds.
        foreach (var slot in rewardSlots)
        {
            slot?.HideUI();
        }

        redDotRoot?.SetActive(false);
        base.HideUI();
    }

    public void OnClickClaim()
    {
        // Checked on the tap itself, so a locked or already taken step sends no claim, whatever
        // the button shows.
        if (_step is { IsRewardReceivable: true } step && _actionHandler != null)
        {
            _actionHandler.OnQuestRewardClaimRequested(step);
        }
    }

    protected override void _DrawContents()
    {
        if (_step is not { } step)
        {
            HideUI();
            return;
        }

        // Receivable is tested first: a receivable step gives Normal, a taken one HardLock, and
        // one not yet reached SoftLock.
        var state = step.IsRewardReceivable ? CommonBtnState.Normal : step.Accepted ? CommonBtnState.HardLock : CommonBtnState.SoftLock;
        claimButton?.SetState(state, true);
        redDotRoot?.SetActive(step.IsRewardReceivable);
        // While the step can be claimed, the icons don't open item descriptions.
        DrawRewards(step.IsRewardReceivable ? RewardInteractionMode.ParentAction : RewardInteractionMode.ItemDescription);
    }

    /// <summary>
    /// Relies on _DrawContents having returned already when _step is null.
    /// </summary>
    private void DrawRewards(RewardInteractionMode mode) =>
        QuestRowUI<QuestProgressStepVM>.DrawRewardSlots(rewardSlots, _step!.Rewards, _step.Accepted, mode);
}
