using System.Globalization;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The claim or advertisement-claim button of the auto reward popup: locked hard while a request or an
/// advertisement runs, ready when the action is possible, soft-locked otherwise; the advertisement button shows the
/// claims left today. Main thread.</summary>
public sealed class AutoRewardActionButtonView : AutoRewardView
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AutoRewardActionType actionType;
    public UICommonBtn? button;
    public Label? adRemainCountLabel;
#pragma warning restore IDE1006

    public override void Refresh()
    {
        var state = AutoRewardPopupController.State;
        var active = state is { appliedChapterRandomBoxGroupId: > 0 };
        var available = actionType == AutoRewardActionType.ClaimAd ? active && state!.RemainAdCount > 0 : active && state!.CanClaim;
        var busy = controller?.IsBusy ?? AutoRewardService.IsRequesting;
        button?.SetState(busy ? CommonBtnState.HardLock : available ? CommonBtnState.Normal : CommonBtnState.SoftLock, true);
        if (adRemainCountLabel != null)
        {
            adRemainCountLabel.Text = state == null ? "0/0"
                : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", state.RemainAdCount, Math.Max(0, state.adDailyLimit));
        }
    }

    public void OnClick()
    {
        if (controller == null)
        {
            return;
        }

        if (actionType == AutoRewardActionType.ClaimAd)
        {
            controller.RequestClaimAd();
        }
        else
        {
            controller.RequestClaim();
        }
    }
}
