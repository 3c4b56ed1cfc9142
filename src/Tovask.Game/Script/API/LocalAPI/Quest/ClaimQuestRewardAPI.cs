using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Claims quest rewards ("claimQuestRewardCallable"): one quest ("questId"), one group ("questGroup") or several
/// groups ("questGroupIds", sent as given). After the default handling it logs a beginner-quest completion for each
/// beginner quest the answer reports accepted, once per quest. The local server answers it in
/// <see cref="ClaimQuestRewardHandler"/>. Main thread.
/// </summary>
public sealed class ClaimQuestRewardAPI : FirebasePrivateAPI
{
    public const string CallableName = "claimQuestRewardCallable";

    public ClaimQuestRewardAPI(int questId, Action<bool, string, JObject?>? completeAction)
    {
        this.questId = questId;
        Add("questId", questId);
        SetCallback(completeAction);
    }

    public ClaimQuestRewardAPI(int questGroup, bool groupClaim, Action<bool, string, JObject?>? completeAction)
    {
        _ = groupClaim;
        questGroups = new List<int> { questGroup };
        Add("questGroup", questGroup);
        SetCallback(completeAction);
    }

    public ClaimQuestRewardAPI(List<int> questGroups, bool groupClaim, Action<bool, string, JObject?>? completeAction)
    {
        _ = groupClaim;
        this.questGroups = questGroups ?? new List<int>();
        Add("questGroupIds", this.questGroups.ToArray());
        SetCallback(completeAction);
    }

    public int questId { get; }

    public List<int>? questGroups { get; }

    public override string API => CallableName;

    public static ClaimQuestRewardAPI CreateGroupClaim(int questGroup, Action<bool, string, JObject?>? completeAction) =>
        new(questGroup, true, completeAction);

    public static ClaimQuestRewardAPI CreateGroupClaim(List<int> questGroups, Action<bool, string, JObject?>? completeAction) =>
        new(questGroups, true, completeAction);

    protected override JObject _CreateLocalResponse(ServerView server) => ClaimQuestRewardHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        if (Result?[QuestContainer.CONTAINER_KEY] is not JArray array)
        {
            return;
        }

        var seen = new HashSet<int>();
        foreach (var element in array.OfType<JObject>())
        {
            var id = JsonValues.ReadInt(element, "id") ?? 0;
            if (id > 0 && JsonValues.ReadBool(element, "accepted") == true && seen.Add(id)
                && QuestTableUtility.GetQuestData(id) is { QuestCategory: QuestCategory.Start } row)
            {
                GameAnalytics.LogStartQuestComplete(row);
            }
        }
    }
}
