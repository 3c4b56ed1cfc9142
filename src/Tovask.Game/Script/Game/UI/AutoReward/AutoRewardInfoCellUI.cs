/*
 * Draws one reward through a nested RewardUI. ShowUI(data) keeps the reward in a field before the
 * parameterless ShowUI runs, and _DrawContents reads that field, so a null reward is legal and
 * draws as hidden.
 */
namespace tovask;

/// <summary>One possible reward of the auto reward info grid: its icon and amount range. Main thread.</summary>
public sealed class AutoRewardInfoCellUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public tovask.Engine.UI.RectTransform? views;
    public RewardUI? rewardUI;
#pragma warning restore IDE1006

    private ConsumeData? _data;

    public tovask.Engine.UI.RectTransform Views => views ?? throw new InvalidOperationException("Views is not connected on AutoRewardInfoCellUI.");

    public void ShowUI(ConsumeData? data)
    {
        // Only this entry point insists on the connection; HideUI and _DrawContents skip a missing
        // rewardUI.
        if (rewardUI == null)
        {
            throw new InvalidOperationException("rewardUI is not connected on AutoRewardInfoCellUI.");
        }

        _data = data;
        ShowUI();
    }

    public override void HideUI()
    {
        // Forgotten first, so a later draw without new data cannot bring the old reward back.
        _data = null;
        rewardUI?.HideUI();
        base.HideUI();
    }

    protected override void _DrawContents()
    {
        if (_data == null)
        {
            rewardUI?.HideUI();
        }
        else
        {
            rewardUI?.ShowUI(_data);
        }
    }
}
