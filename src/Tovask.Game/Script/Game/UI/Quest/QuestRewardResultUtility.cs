using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>Turns a claim result into its rewards and the reward popup. Stateless; main thread.</summary>
public static class QuestRewardResultUtility
{
    public static List<ConsumeData> ParseRewards(JObject? result) =>
        result?["rewards"] is JArray array ? array.OfType<JObject>().Select(o => new ConsumeData(o)).ToList() : new List<ConsumeData>();

    public static void ShowRewardPopup(JObject? result)
    {
        var rewards = ParseRewards(result);
        if (rewards.Count == 0 || !UIManager.HasInstance)
        {
            return;
        }

        UIManager.Instance!.SpawnUIPopup(UIPopupTypes.RewardPopup, RewardPopupData.Create(rewards, null));
    }
}
