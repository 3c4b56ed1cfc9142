using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The quests' and the pass's requests: the only code that builds them (the quest and pass lists, the quest claims and
/// the pass's premium claims, one mission or a whole group). Each operation sends its request on the queue; after the
/// answer is merged it runs what the sender asked to be kept in step (loaded groups, badges) and completes the call the
/// view awaits. The senders of the containers, the quests, the pass's missions and <see cref="PassService"/>
/// are thin calls into these. Main thread only.
/// </summary>
public static class QuestService
{
    /// <summary>Fetches quest groups; the cache entry <paramref name="cacheKey"/> of the quest container ends with it.</summary>
    public static ServiceCall RequestQuests(List<int> groupIds, int cacheKey, Action? onAnswered, Action<bool, string, JObject?>? callback) =>
        Send(new GetQuestsAPI(groupIds, null), QuestContainer.CONTAINER_KEY, cacheKey, onAnswered, callback);

    /// <summary>Fetches pass states; the cache entry <paramref name="cacheKey"/> of the pass container ends with it.</summary>
    public static ServiceCall RequestPassStates(List<int> questGroups, int cacheKey, Action? onAnswered, Action<bool, string, JObject?>? callback) =>
        Send(new GetPassStatesAPI(questGroups, null), PassContainer.CONTAINER_KEY, cacheKey, onAnswered, callback);

    public static ServiceCall ClaimQuestReward(int questId, Action? onAnswered, Action<bool, string, JObject?>? callback) =>
        Send(new ClaimQuestRewardAPI(questId, null), null, 0, onAnswered, callback);

    public static ServiceCall ClaimQuestGroupReward(int questGroup, Action? onAnswered, Action<bool, string, JObject?>? callback) =>
        Send(ClaimQuestRewardAPI.CreateGroupClaim(questGroup, null), null, 0, onAnswered, callback);

    public static ServiceCall ClaimQuestGroupRewards(List<int> questGroups, Action? onAnswered, Action<bool, string, JObject?>? callback) =>
        Send(ClaimQuestRewardAPI.CreateGroupClaim(questGroups, null), null, 0, onAnswered, callback);

    public static ServiceCall ClaimPassPremiumReward(int questId, Action? onAnswered, Action<bool, string, JObject?>? callback) =>
        Send(new ClaimPassPremiumRewardAPI(questId, null), null, 0, onAnswered, callback);

    public static ServiceCall ClaimPassPremiumGroupReward(int questGroup, Action? onAnswered, Action<bool, string, JObject?>? callback) =>
        Send(ClaimPassPremiumRewardAPI.CreateGroupClaim(questGroup, null), null, 0, onAnswered, callback);

    /// <summary>A claim refused before sending: the caller's callback hears <paramref name="code"/> (empty: nothing to claim).</summary>
    public static ServiceCall Refuse(bool success, string code, Action<bool, string, JObject?>? callback)
    {
        var call = new ServiceCallBuilder(callback);
        call.Callback(success, code, null);
        return call.Finish(null);
    }

    private static ServiceCall Send(FirebaseAPI request, string? cacheContainer, int cacheKey, Action? onAnswered, Action<bool, string, JObject?>? callback)
    {
        var call = new ServiceCallBuilder(callback);
        if (cacheContainer != null)
        {
            request.CompletedInternal.Add(api => ServerDataRequestCache.EndRequest(cacheContainer, cacheKey, api.TransportSuccess));
        }

        request.AddCallback((success, code, result) =>
        {
            if (success)
            {
                onAnswered?.Invoke();
            }

            call.Callback(success, code, result);
        });
        request.PostQueue();
        return call.Finish(request);
    }
}
