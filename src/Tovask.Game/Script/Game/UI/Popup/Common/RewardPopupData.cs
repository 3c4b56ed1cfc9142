namespace tovask;

/// <summary>What the reward popup shows: the rewards, merged, and a callback run once when it closes. Shared by
/// reference.</summary>
public class RewardPopupData : IPopupData
{
    protected RewardPopupData(List<ConsumeData> rewards, Action? closeAction)
    {
        this.rewards = rewards;
        this.closeAction = closeAction;
    }

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public List<ConsumeData> rewards { get; }

    public Action? closeAction { get; }
#pragma warning restore IDE1006

    /// <summary>The rewards merged (entries of type None dropped, converted entries kept one by one, the others summed
    /// by kind and id in first-seen order); an empty list for none.</summary>
    public static RewardPopupData Create(List<ConsumeData>? rewards, Action? closeAction) =>
        new(rewards == null ? new List<ConsumeData>() : ConsumeDataExt.MergeList(rewards), closeAction);
}
