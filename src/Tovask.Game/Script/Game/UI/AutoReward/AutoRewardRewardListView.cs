/*
 * Draws the popup state's pending rewards: Refresh hands them to the scroll adapter, which cuts
 * them into rows, then shows either the scroll view or the empty line. AutoRewardView calls it on
 * enabling and on each controller refresh; a missing state counts as an empty list.
 */
using tovask.Engine.Scene;

namespace tovask;

/// <summary>The rewards waiting to be claimed, in rows; says so when there are none. Main thread.</summary>
public sealed class AutoRewardRewardListView : AutoRewardView
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AutoRewardRewardScrollAdapter? scrollAdapter;
    public GameObject? scrollViewRoot;
    public GameObject? nullRoot;
    public int rewardColumnCount = 5;
#pragma warning restore IDE1006

    public override void Refresh()
    {
        var rewards = AutoRewardPopupController.State?.PendingRewards ?? Array.Empty<ConsumeData>();
        var has = rewards.Count > 0;
        // The root is switched on before the items go in, and off again below when there are none,
        // so SetItems runs while the list's own object is active.
        if (scrollViewRoot != null && !scrollViewRoot.ActiveSelf)
        {
            scrollViewRoot.SetActive(true);
        }

        scrollAdapter?.SetItems(rewards, rewardColumnCount);
        if (scrollViewRoot != null && scrollViewRoot.ActiveSelf != has)
        {
            scrollViewRoot.SetActive(has);
        }

        if (nullRoot != null && nullRoot.ActiveSelf == has)
        {
            nullRoot.SetActive(!has);
        }
    }
}
