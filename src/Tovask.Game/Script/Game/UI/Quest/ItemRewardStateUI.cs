using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// One reward slot of a quest, achievement, beginner quest, milestone or pass row: the reward with a complete mark once
/// accepted, a lock while locked and a red dot while receivable; the icon opens the item description only in
/// <see cref="RewardInteractionMode.ItemDescription"/>. Main thread.
/// </summary>
public class ItemRewardStateUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public RewardUI? rewardUI;
    public GameObject? completeRoot;
    public GameObject? lockRoot;
    public GameObject? redDotRoot;
#pragma warning restore IDE1006

    public ConsumeData? Reward { get; private set; }

    public bool Accepted { get; private set; }

    public bool Locked { get; private set; }

    public bool Receivable { get; private set; }

    public RewardInteractionMode InteractionMode { get; private set; } = RewardInteractionMode.ItemDescription;

    public void ShowUI(ConsumeData? reward, bool accepted, bool locked, bool receivable, RewardInteractionMode interactionMode)
    {
        Reward = reward;
        Accepted = accepted;
        Locked = locked;
        Receivable = receivable;
        InteractionMode = interactionMode;
        ShowUI();
    }

    public override void HideUI()
    {
        Reward = null;
        Accepted = false;
        Locked = false;
        Receivable = false;
        InteractionMode = RewardInteractionMode.ItemDescription;
        rewardUI?.SetItemDescriptionEnabled(true);
        base.HideUI();
    }

    protected override void _DrawContents()
    {
        if (Reward == null)
        {
            HideUI();
            return;
        }

        if (rewardUI != null)
        {
            rewardUI.ShowUI(Reward);
            rewardUI.SetItemDescriptionEnabled(InteractionMode == RewardInteractionMode.ItemDescription);
        }

        completeRoot?.SetActive(Accepted);
        lockRoot?.SetActive(Locked);
        redDotRoot?.SetActive(Receivable);
    }
}
