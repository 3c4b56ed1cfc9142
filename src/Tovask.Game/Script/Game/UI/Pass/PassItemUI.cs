using System.Globalization;
using tovask.Engine.Scene;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// One level pass row: the level it needs, the free and the premium reward with their claim buttons, a lock over the
/// level while it is not reached and over the premium reward while the premium pass is not owned, and the border of
/// the player's current tier. Main thread.
/// </summary>
public class PassItemUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? levelText;
    public ItemRewardStateUI? normalRewardSlot;
    public ItemRewardStateUI? premiumRewardSlot;
    public UICommonBtn? normalClaimButton;
    public UICommonBtn? premiumClaimButton;
    public GameObject? levelLockRoot;
    public GameObject? premiumLockRoot;

    /// <summary>The premium claim button's locked caption: "In progress", or that the premium pass is needed.</summary>
    public LookupText? premiumLockedCaption;
    public GameObject? lastBorderRoot;
#pragma warning restore IDE1006

    private PassMissionVM? _viewModel;
    private IPassRewardClaimHandler? _actionHandler;
    private bool _isCurrentTier;

    public PassMissionVM? ViewModel => _viewModel;

    public static CommonBtnState ResolveButtonState(bool requesting, bool receivable, bool accepted) =>
        requesting || accepted ? CommonBtnState.HardLock : receivable ? CommonBtnState.Normal : CommonBtnState.SoftLock;

    public static RewardInteractionMode ResolveInteractionMode(bool requesting, bool receivable) =>
        requesting ? RewardInteractionMode.Disabled : receivable ? RewardInteractionMode.ParentAction : RewardInteractionMode.ItemDescription;

    /// <summary>The index of the player's current tier: the highest mission whose level the progress has reached (so
    /// beyond the last mission the last one stays current); -1 before the first.</summary>
    public static int FindCurrentTier(IList<PassMissionVM>? missions)
    {
        var current = -1;
        long best = long.MinValue;
        for (var i = 0; i < (missions?.Count ?? 0); i++)
        {
            var mission = missions![i];
            if (mission != null && mission.Count >= mission.ClearValue && mission.ClearValue >= best)
            {
                best = mission.ClearValue;
                current = i;
            }
        }

        return current;
    }

    public void ShowUI(PassMissionVM? viewModel, IPassRewardClaimHandler? actionHandler, bool isCurrentTier)
    {
        _viewModel = viewModel;
        _actionHandler = actionHandler;
        _isCurrentTier = isCurrentTier;
        ShowUI();
    }

    public override void HideUI()
    {
        _viewModel = null;
        _actionHandler = null;
        normalRewardSlot?.HideUI();
        premiumRewardSlot?.HideUI();
        levelLockRoot?.SetActive(false);
        premiumLockRoot?.SetActive(false);
        lastBorderRoot?.SetActive(false);
        base.HideUI();
    }

    public void OnClickNormalClaim()
    {
        if (_viewModel is { NormalReceivable: true } && _actionHandler is { IsPassRewardClaimRequesting: false } handler)
        {
            handler.OnNormalPassRewardClaimRequested();
        }
    }

    public const string InProgressKey = "Quest_InProgress";
    public const string NeedPremiumKey = "LevelPass_NeedPremium";
    public const string NeedPremiumToastKey = "LevelPass_NeedPremiumToast";

    /// <summary>What a locked premium reward says: it needs the premium pass while that is not owned.</summary>
    public static string PremiumCaptionKey(bool premiumActive) => premiumActive ? InProgressKey : NeedPremiumKey;

    /// <summary>A press on the locked premium claim while the premium pass is not owned says so.</summary>
    public void OnClickLockedPremiumClaim()
    {
        if (_viewModel is { PremiumActive: false })
        {
            LobbyFeedback.ToastUi(NeedPremiumToastKey);
        }
    }

    public void OnClickPremiumClaim()
    {
        if (_viewModel is { PremiumReceivable: true } && _actionHandler is { IsPassRewardClaimRequesting: false } handler)
        {
            handler.OnPremiumPassRewardClaimRequested();
        }
    }

    protected override void _DrawContents()
    {
        if (_viewModel is not { } vm)
        {
            HideUI();
            return;
        }

        var requesting = _actionHandler?.IsPassRewardClaimRequesting ?? false;
        if (levelText != null)
        {
            levelText.Text = string.Format(CultureInfo.InvariantCulture, "{0:#,##0}", vm.ClearValue);
        }

        levelLockRoot?.SetActive(!vm.IsClear);
        premiumLockRoot?.SetActive(!vm.PremiumActive);
        lastBorderRoot?.SetActive(_isCurrentTier);
        normalClaimButton?.SetState(ResolveButtonState(requesting, vm.NormalReceivable, vm.NormalAccepted), true);
        premiumClaimButton?.SetState(ResolveButtonState(requesting, vm.PremiumReceivable, vm.PremiumAccepted), true);
        if (premiumLockedCaption != null && premiumLockedCaption.Key != PremiumCaptionKey(vm.PremiumActive))
        {
            premiumLockedCaption.Set("ui", PremiumCaptionKey(vm.PremiumActive), string.Empty);
        }
        DrawSlot(normalRewardSlot, vm.NormalRewards, vm.NormalAccepted, !vm.IsClear, vm.NormalReceivable, requesting);
        DrawSlot(premiumRewardSlot, vm.PremiumRewards, vm.PremiumAccepted, !vm.IsClear || !vm.PremiumActive, vm.PremiumReceivable, requesting);
    }

    private static void DrawSlot(ItemRewardStateUI? slot, IReadOnlyList<ConsumeData> rewards, bool accepted, bool locked, bool receivable, bool requesting)
    {
        if (slot == null)
        {
            return;
        }

        if (rewards.Count == 0 || rewards[0] == null)
        {
            slot.HideUI();
            return;
        }

        slot.ShowUI(rewards[0], accepted, locked, receivable, ResolveInteractionMode(requesting, receivable));
    }
}
