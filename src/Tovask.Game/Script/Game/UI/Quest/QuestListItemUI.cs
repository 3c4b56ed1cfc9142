using System.Globalization;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// One quest row: its text, the counter and gauge, the reward slots and the claim button (ready, in progress, done),
/// with a red dot while the reward waits. A claim tap goes to the row's handler. Main thread.
/// </summary>
public class QuestListItemUI : UIBase
{
    public const string CounterFormat = "{0:#,##0}/{1:#,##0}";

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? contentsText;
    public Label? progressText;
    public Image? progressGauge;
    public UICommonBtn? claimButton;
    public List<ItemRewardStateUI?> rewardSlots = new();
    public GameObject? redDotRoot;
#pragma warning restore IDE1006

    private QuestListItemVM? _viewModel;
    private IQuestRewardClaimHandler? _actionHandler;

    public QuestListItemVM? ViewModel => _viewModel;

    public void ShowUI(QuestListItemVM? viewModel, IQuestRewardClaimHandler? actionHandler)
    {
        _viewModel = viewModel;
        _actionHandler = actionHandler;
        ShowUI();
    }

    public override void HideUI()
    {
        _viewModel = null;
        _actionHandler = null;
        foreach (var slot in rewardSlots)
        {
            slot?.HideUI();
        }

        redDotRoot?.SetActive(false);
        base.HideUI();
    }

    public void OnClickClaim()
    {
        if (_viewModel is { IsRewardReceivable: true } vm && _actionHandler != null)
        {
            _actionHandler.OnQuestRewardClaimRequested(vm);
        }
    }

    protected override void _DrawContents()
    {
        if (_viewModel is not { } vm)
        {
            HideUI();
            return;
        }

        if (contentsText != null)
        {
            contentsText.Text = vm.Description;
        }

        if (progressText != null)
        {
            progressText.Text = string.Format(CultureInfo.InvariantCulture, CounterFormat, vm.Count, vm.ClearValue);
        }

        if (progressGauge != null)
        {
            progressGauge.FillAmount = vm.Progress01;
        }

        claimButton?.SetState(vm.ButtonState, true);
        redDotRoot?.SetActive(vm.IsRewardReceivable);
        DrawRewards();
    }

    private void DrawRewards()
    {
        var vm = _viewModel!;
        var rewards = vm.Rewards;
        var mode = vm.IsRewardReceivable ? RewardInteractionMode.ParentAction : RewardInteractionMode.ItemDescription;
        for (var i = 0; i < rewardSlots.Count; i++)
        {
            var slot = rewardSlots[i];
            if (slot == null)
            {
                continue;
            }

            if (i < rewards.Count && rewards[i] != null)
            {
                slot.ShowUI(rewards[i], vm.IsAccepted, false, false, mode);
            }
            else
            {
                slot.HideUI();
            }
        }
    }
}
