using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>What the quest records and the quest view models share: the quest, its group and the claim.</summary>
public interface IQuest
{
    int Id { get; }

    QuestData? QuestData => QuestTableUtility.GetQuestData(Id);

    QuestGroupData? QuestGroupData => QuestData?.QuestGroupData;

    int GroupId => QuestData?.questGroup ?? 0;

    bool IsRewardReceivable { get; }

    /// <summary>Queues the claim of this quest's reward; a quest with nothing to claim answers success at once.</summary>
    FirebaseAPI? ClaimReward(Action<bool, string, JObject?>? callback)
    {
        if (!IsRewardReceivable)
        {
            callback?.Invoke(true, string.Empty, null);
            return null;
        }

        return QuestService.ClaimQuestReward(Id, null, callback).Request;
    }
}
