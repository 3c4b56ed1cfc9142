using System.Globalization;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// What a quest row and an achievement row share: the quest's text, the counter and gauge, the claim button (ready,
/// in progress, done), a red dot while the reward waits and the reward slots; a claim tap goes to the row's handler.
/// The subclass says what its view model shows (<see cref="Describe"/>). Main thread.
/// </summary>
public abstract class QuestRowUI<TViewModel> : UIBase
    where TViewModel : class, IQuest
{
    public const string CounterFormat = QuestCounter.Format;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? contentsText;
    public Label? progressText;
    public Image? progressGauge;
    public UICommonBtn? claimButton;
    public List<ItemRewardStateUI?> rewardSlots = new();
    public GameObject? redDotRoot;
#pragma warning restore IDE1006

    private TViewModel? _viewModel;
    private IQuestRewardClaimHandler? _actionHandler;

    public TViewModel? ViewModel => _viewModel;

    /// <summary>What a row shows of its view model.</summary>
    protected readonly record struct RowContent(string Description, long Count, long ClearValue, float Progress01, CommonBtnState ButtonState,
        bool Accepted, IReadOnlyList<ConsumeData> Rewards);

    public void ShowUI(TViewModel? viewModel, IQuestRewardClaimHandler? actionHandler)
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

    /// <summary>Shows reward i in slot i (slots without a reward are hidden), never locked nor marked receivable.</summary>
    public static void DrawRewardSlots(IReadOnlyList<ItemRewardStateUI?> slots, IReadOnlyList<ConsumeData?> rewards, bool accepted, RewardInteractionMode mode)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i] is not { } slot)
            {
                continue;
            }

            if (i < rewards.Count && rewards[i] is { } reward)
            {
                slot.ShowUI(reward, accepted, false, false, mode);
            }
            else
            {
                slot.HideUI();
            }
        }
    }

    protected abstract RowContent Describe(TViewModel viewModel);

    protected override void _DrawContents()
    {
        if (_viewModel is not { } vm)
        {
            HideUI();
            return;
        }

        var row = Describe(vm);
        if (contentsText != null)
        {
            contentsText.Text = row.Description;
        }

        if (progressText != null)
        {
            progressText.Text = QuestCounter.Text(row.Count, row.ClearValue);
        }

        if (progressGauge != null)
        {
            progressGauge.FillAmount = row.Progress01;
        }

        claimButton?.SetState(row.ButtonState, true);
        redDotRoot?.SetActive(vm.IsRewardReceivable);
        DrawRewardSlots(rewardSlots, row.Rewards, row.Accepted, vm.IsRewardReceivable ? RewardInteractionMode.ParentAction : RewardInteractionMode.ItemDescription);
    }
}
