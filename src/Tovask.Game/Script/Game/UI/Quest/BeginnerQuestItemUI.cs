/*
 * Draws one beginner quest row from its view model and forwards a claim click to the handler given
 * with it. ShowUI stores both before the base class shows the row, and HideUI drops both, so a
 * hidden row keeps no quest to claim.
 */
using System.Globalization;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>One beginner quest row: its title and text, counter and gauge, its reward (locked until reached) and the
/// claim button. Main thread.</summary>
public class BeginnerQuestItemUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? titleText;
    public Label? contentsText;
    public Label? progressText;
    public Image? progressGauge;
    public UICommonBtn? claimButton;
    public ItemRewardStateUI? rewardSlot;
    public GameObject? redDotRoot;
#pragma warning restore IDE1006

    private BeginnerQuestItemVM? _viewModel;
    private IQuestRewardClaimHandler? _actionHandler;

    public BeginnerQuestItemVM? ViewModel => _viewModel;

    public void ShowUI(BeginnerQuestItemVM? viewModel, IQuestRewardClaimHandler? actionHandler)
    {
        _viewModel = viewModel;
        _actionHandler = actionHandler;
        ShowUI();
    }

    public override void HideUI()
    {
        _viewModel = null;
        _actionHandler = null;
        rewardSlot?.HideUI();
        redDotRoot?.SetActive(false);
        base.HideUI();
    }

    public void OnClickClaim()
    {
        // The view model itself is passed as the quest. Clicks before the reward is receivable, or
        // without a handler, do nothing.
        if (_viewModel is { IsRewardReceivable: true } vm && _actionHandler != null)
        {
            _actionHandler.OnQuestRewardClaimRequested(vm);
        }
    }

    protected override void _DrawContents()
    {
        // Without a view model there is nothing to draw, so the row hides itself.
        if (_viewModel is not { } vm)
        {
            HideUI();
            return;
        }

        if (titleText != null)
        {
            titleText.Text = vm.Title;
        }

        if (contentsText != null)
        {
            contentsText.Text = vm.Description;
        }

        if (progressText != null)
        {
            progressText.Text = QuestCounter.Text(vm.Count, vm.ClearValue);
        }

        if (progressGauge != null)
        {
            progressGauge.FillAmount = vm.Progress01;
        }

        claimButton?.SetState(vm.ButtonState, true);
        redDotRoot?.SetActive(vm.IsRewardReceivable);
        DrawReward();
    }

    private void DrawReward()
    {
        var vm = _viewModel!;
        // Only the first reward is shown; a null or empty list hides the slot.
        var reward = vm.Rewards is { Count: > 0 } rewards ? rewards[0] : null;
        if (rewardSlot == null)
        {
            return;
        }

        if (reward == null)
        {
            rewardSlot.HideUI();
            return;
        }

        // The third argument locks the slot while the quest is neither accepted nor receivable. In
        // progress gives accepted false, locked true; receivable gives false, false and hands the
        // click to the parent; accepted gives true, false and the item description.
        rewardSlot.ShowUI(reward, vm.IsAccepted, !vm.IsAccepted && !vm.IsRewardReceivable, false,
            vm.IsRewardReceivable ? RewardInteractionMode.ParentAction : RewardInteractionMode.ItemDescription);
    }
}
