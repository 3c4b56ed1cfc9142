namespace tovask;

/// <summary>What a quest row, a milestone or a beginner quest hands its claim tap to: the popup that owns it, which
/// alone talks to the server. Main thread.</summary>
public interface IQuestRewardClaimHandler
{
    void OnQuestRewardClaimRequested(IQuest quest);
}
