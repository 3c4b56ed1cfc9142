namespace tovask;

/// <summary>The auto reward popup: its controller and views draw the accumulation, the per-hour rewards, the pending
/// rewards and the two claim buttons; the info button opens the list of possible rewards. Opened after its
/// pre-transition handler synced the state. Main thread.</summary>
public class AutoRewardPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AutoRewardPopupController? controller;
#pragma warning restore IDE1006

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        controller?.SetSubscribe(subscribe);
        return true;
    }

    public void OnClickInfo()
    {
        if (!UIManager.HasInstance)
        {
            return;
        }

        LobbyFeedback.Click();
        UIManager.Instance!.SpawnUIPopup(UIPopupTypes.AutoRewardInfoPopup);
    }

    protected override void _DrawContents() => controller?.Refresh();

    protected override void OnDestroy()
    {
        controller?.SetSubscribe(false);
        base.OnDestroy();
    }
}
