using System.Globalization;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>One achievement row: the current step of its track with text, counter, gauge, rewards and the claim
/// button; it moves on to the next step in place once claimed. Main thread.</summary>
public class AchievementItemUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? contentsText;
    public Label? progressText;
    public Image? progressGauge;
    public UICommonBtn? claimButton;
    public List<ItemRewardStateUI?> rewardSlots = new();
    public GameObject? redDotRoot;
#pragma warning restore IDE1006

    private AchievementItemVM? _viewModel;
    private IQuestRewardClaimHandler? _actionHandler;

    public AchievementItemVM? ViewModel => _viewModel;

    public void ShowUI(AchievementItemVM? viewModel, IQuestRewardClaimHandler? actionHandler)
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
            progressText.Text = string.Format(CultureInfo.InvariantCulture, QuestListItemUI.CounterFormat, vm.Count, vm.ClearValue);
        }

        if (progressGauge != null)
        {
            progressGauge.FillAmount = vm.Progress01;
        }

        claimButton?.SetState(vm.ButtonState, true);
        redDotRoot?.SetActive(vm.IsRewardReceivable);
        DrawRewards(vm.IsRewardReceivable ? RewardInteractionMode.ParentAction : RewardInteractionMode.ItemDescription);
    }

    private void DrawRewards(RewardInteractionMode mode)
    {
        var rewards = _viewModel!.Rewards;
        for (var i = 0; i < rewardSlots.Count; i++)
        {
            if (rewardSlots[i] is not { } slot)
            {
                continue;
            }

            if (i < rewards.Count && rewards[i] != null)
            {
                slot.ShowUI(rewards[i], _viewModel.IsAccepted, false, false, mode);
            }
            else
            {
                slot.HideUI();
            }
        }
    }
}
