using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>A cell of the gear and card cheat: the entry's reward slot; a tap applies it. Main thread.</summary>
public class CheatHolderObj : ZMGridIHolderObj
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public RewardUI? rewardUI;
#pragma warning restore IDE1006

    public override void Refresh()
    {
        if (data is CheatEntry entry)
        {
            rewardUI?.ShowUI(entry.Reward);
        }
        else
        {
            rewardUI?.HideUI();
        }
    }

    public void OnClick()
    {
        if (data is CheatEntry entry)
        {
            CheatPopup.Apply(entry.Reward);
        }
    }
}
