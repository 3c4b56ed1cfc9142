/*
 * Fills a scroll grid with the rewards that AutoRewardInfoRewardResolver derives from the current
 * state, or shows a placeholder when there are none. Drawing and subscribing both start the state
 * follower, whose callback is SetDirty, so a state change leads back to _DrawContents.
 * Unsubscribing and destruction release it.
 */
using tovask.Engine.Scene;

namespace tovask;

/// <summary>The list of everything auto reward production can yield for the player's progress, each with its amount
/// range, centred in a grid; says so when there is nothing. Redraws when the state changes. Main thread.</summary>
public class AutoRewardInfoPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AutoRewardInfoScrollAdapter? scrollAdapter;
    public GameObject? scrollViewRoot;
    public GameObject? nullRoot;
#pragma warning restore IDE1006

    private AutoRewardStateFollower? _stateFollower;

    public override bool SetSubscribe(bool subscribe)
    {
        // When the base reports false, the follower is left as it is.
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            SubscribeState();
        }
        else
        {
            UnsubscribeState();
        }

        return true;
    }

    protected override void _DrawContents() => RefreshRewardList();

    protected override void OnDestroy()
    {
        UnsubscribeState();
        base.OnDestroy();
    }

    private void RefreshRewardList()
    {
        SubscribeState();
        var rewards = AutoRewardInfoRewardResolver.GetProductionRewards(AutoRewardService.State);
        var has = rewards.Count > 0;
        // The scroll view is switched on even for an empty list, so that SetItems runs while it is
        // active; its final visibility is set only afterwards.
        if (scrollViewRoot != null && !scrollViewRoot.ActiveSelf)
        {
            scrollViewRoot.SetActive(true);
        }

        scrollAdapter?.SetItems(rewards);
        if (scrollViewRoot != null && scrollViewRoot.ActiveSelf != has)
        {
            scrollViewRoot.SetActive(has);
        }

        // Equal flags mean the placeholder is wrong: with 0 rewards has is false, and an inactive
        // nullRoot (false == false) gets switched on.
        if (nullRoot != null && nullRoot.ActiveSelf == has)
        {
            nullRoot.SetActive(!has);
        }
    }

    private AutoRewardStateFollower StateFollower => _stateFollower ??= new AutoRewardStateFollower(SetDirty);

    private void SubscribeState() => StateFollower.Follow();

    private void UnsubscribeState() => StateFollower.Release();
}
