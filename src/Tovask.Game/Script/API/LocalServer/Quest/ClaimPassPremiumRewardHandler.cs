using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "claimPassPremiumRewardCallable": grants a pass mission's premium reward once, only while the
/// pass's premium track is active and the mission is cleared as the server counts it. A single claim is refused, in
/// this order, for a mission the pass tables do not hold (404 "QuestNotFound"), a pass without premium (403
/// "PassPremiumNotActive"), a mission not cleared (400 "QuestNotCleared") and a premium reward received already (409
/// "PassRewardAlreadyClaimed"). A group claim takes every premium-receivable mission of the pass and grants nothing
/// twice. Stateless; main thread.
/// </summary>
public static class ClaimPassPremiumRewardHandler
{
    public const string PassPremiumNotActive = "PassPremiumNotActive";
    public const string PassRewardAlreadyClaimed = "PassRewardAlreadyClaimed";

    public static JObject Handle(ServerView server, ClaimPassPremiumRewardAPI request)
    {
        var repository = server.Repository;
        var ids = new List<int>();
        int group;
        if (request.questId > 0)
        {
            if (QuestTableUtility.GetQuestData(request.questId) is not PassQuestData row)
            {
                return CallEnvelope.Refuse(404, ClaimQuestRewardHandler.QuestNotFound);
            }

            group = row.questGroup;
            var state = repository?.passContainer.Get(group);
            if (state?.premiumActive != true)
            {
                return CallEnvelope.Refuse(403, PassPremiumNotActive);
            }

            if (QuestServerState.Count(server, row) < row.clearValue && !QuestServerState.IsAccepted(server, row))
            {
                return CallEnvelope.Refuse(400, ClaimQuestRewardHandler.QuestNotCleared);
            }

            if (state.IsPremiumAccepted(row.id))
            {
                return CallEnvelope.Refuse(409, PassRewardAlreadyClaimed);
            }

            ids.Add(row.id);
        }
        else
        {
            group = request.questGroup;
            if (repository?.passContainer.Get(group) is { premiumActive: true } state)
            {
                foreach (var row in QuestTableUtility.GetQuestDatasByGroup(group).OfType<PassQuestData>())
                {
                    if (!state.IsPremiumAccepted(row.id) && (QuestServerState.IsAccepted(server, row) || QuestServerState.Count(server, row) >= row.clearValue))
                    {
                        ids.Add(row.id);
                    }
                }
            }
        }

        var result = new JObject();
        var rewards = ids.Select(QuestTableUtility.GetQuestData).OfType<PassQuestData>().SelectMany(r => r.PremiumRewards).Select(r => r.Clone(1)).ToList();
        var states = new JArray();
        if (group > 0)
        {
            var stored = repository?.passContainer.Get(group);
            var accepted = stored?.PremiumAcceptedQuestIds.ToList() ?? new List<int>();
            if (stored?.premiumActive == true)
            {
                accepted.AddRange(ids.Where(id => id > 0 && !accepted.Contains(id)));
            }

            states.Add(new JObject
            {
                ["questGroup"] = group,
                ["premiumActive"] = stored?.premiumActive == true,
                ["premiumAcceptedQuestIds"] = new JArray(accepted.Select(i => (object)i).ToArray()),
            });
        }

        if (rewards.Count > 0 && repository != null)
        {
            UserDataRepositoryExt.ApplyRewardsToRepository(repository, result, rewards);
        }

        result[PassContainer.CONTAINER_KEY] = states;
        result["rewards"] = new JArray(rewards.Select(r => (object)r.ExportJson()).ToArray());
        return CallEnvelope.Accept(result);
    }
}
