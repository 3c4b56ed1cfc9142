using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "claimQuestRewardCallable": grants a quest's reward once. A single claim is refused, in this
/// order, for a quest the tables do not hold (404 "QuestNotFound"), one whose reward was claimed already in its period
/// (409 "QuestAlreadyClaimed") and one whose condition the server has not counted as met (400 "QuestNotCleared"). A
/// group claim takes every receivable quest of the groups and grants nothing twice. The claimed quests are recorded
/// accepted, the successor of a sequential quest becomes active, quest points granted move the daily and weekly point
/// tracks, and the rewards are granted on the server's view. Stateless; main thread.
/// </summary>
public static class ClaimQuestRewardHandler
{
    public const string QuestNotFound = "QuestNotFound";
    public const string QuestAlreadyClaimed = "QuestAlreadyClaimed";
    public const string QuestNotCleared = "QuestNotCleared";

    public static JObject Handle(ServerView server, ClaimQuestRewardAPI request)
    {
        var targets = new List<QuestData>();
        if (request.questId > 0)
        {
            var row = QuestTableUtility.GetQuestData(request.questId);
            if (row == null)
            {
                return CallEnvelope.Refuse(404, QuestNotFound);
            }

            if (QuestServerState.IsAccepted(server, row))
            {
                return CallEnvelope.Refuse(409, QuestAlreadyClaimed);
            }

            if (QuestServerState.Count(server, row) < row.clearValue)
            {
                return CallEnvelope.Refuse(400, QuestNotCleared);
            }

            targets.Add(row);
        }
        else
        {
            foreach (var groupId in request.questGroups ?? new List<int>())
            {
                foreach (var row in QuestTableUtility.GetQuestDatasByGroup(groupId))
                {
                    if (!targets.Contains(row) && !QuestServerState.IsAccepted(server, row) && QuestServerState.Count(server, row) >= row.clearValue)
                    {
                        targets.Add(row);
                    }
                }
            }
        }

        var updates = new Dictionary<int, JObject>();
        var order = new List<int>();
        var rewards = new List<ConsumeData>();
        foreach (var row in targets)
        {
            Claim(server, row, updates, order, rewards);
        }

        ApplyQuestPoints(server, rewards, updates, order);
        RecordGroupClears(server, targets, updates, order);
        var result = new JObject();
        var repository = server.Repository;
        var granted = rewards.Where(r => !QuestPointUtility.IsQuestPoint(r.consumeType)).ToList();
        if (repository != null && granted.Count > 0)
        {
            UserDataRepositoryExt.ApplyRewardsToRepository(repository, result, granted);
        }

        result[QuestContainer.CONTAINER_KEY] = new JArray(order.Select(id => (object)updates[id]).ToArray());
        result["rewards"] = new JArray(granted.Concat(rewards.Where(r => QuestPointUtility.IsQuestPoint(r.consumeType)))
            .Select(r => (object)r.ExportJson()).ToArray());
        return CallEnvelope.Accept(result);
    }

    private static void Record(Dictionary<int, JObject> updates, List<int> order, JObject record)
    {
        var id = record.Value<int>("id");
        if (!updates.ContainsKey(id))
        {
            order.Add(id);
        }

        updates[id] = record;
    }

    private static void Claim(ServerView server, QuestData row, Dictionary<int, JObject> updates, List<int> order, List<ConsumeData> rewards)
    {
        Record(updates, order, QuestServerState.Build(row, QuestServerState.Count(server, row), true, true));
        rewards.AddRange(row.Rewards.Where(r => r != null).Select(r => r.Clone(1)));
        var group = row.QuestGroupData;
        if (group == null || !group.groupType.UsesSingleActiveQuest())
        {
            return;
        }

        var rows = QuestTableUtility.GetQuestDatasByGroup(group.group);
        var index = rows.FindIndex(r => r.id == row.id);
        if (index >= 0 && index + 1 < rows.Count && !updates.ContainsKey(rows[index + 1].id))
        {
            Record(updates, order, QuestServerState.Record(server, rows[index + 1]));
        }
    }

    /// <summary>A quest that counts its group's claimed quests moves with this claim: its record goes out in the same
    /// answer (counting the quests claimed now), so the client sees it become claimable without fetching again.</summary>
    private static void RecordGroupClears(ServerView server, List<QuestData> targets, Dictionary<int, JObject> updates, List<int> order)
    {
        foreach (var groupId in targets.Select(t => t.questGroup).Distinct().ToList())
        {
            var rows = QuestTableUtility.GetQuestDatasByGroup(groupId);
            foreach (var row in rows.Where(r => r.ClearType == QuestClearType.QuestGroupClear && !updates.ContainsKey(r.id)))
            {
                var count = rows.Count(q => q.ClearType != QuestClearType.QuestGroupClear
                    && (updates.TryGetValue(q.id, out var u) ? u.Value<bool?>("accepted") == true : QuestServerState.IsAccepted(server, q)));
                Record(updates, order, QuestServerState.Build(row, count, count >= row.clearValue, QuestServerState.IsAccepted(server, row)));
            }
        }
    }

    /// <summary>Quest points granted add to every step of the daily or weekly point track.</summary>
    private static void ApplyQuestPoints(ServerView server, List<ConsumeData> rewards, Dictionary<int, JObject> updates, List<int> order)
    {
        var sums = new Dictionary<QuestClearType, long>();
        var types = new List<QuestClearType>();
        foreach (var reward in rewards)
        {
            if (QuestPointUtility.TryGetClearType(reward.consumeType, out var clearType))
            {
                if (!sums.ContainsKey(clearType))
                {
                    types.Add(clearType);
                    sums[clearType] = 0;
                }

                sums[clearType] += Math.Max(0, reward.consumeVal);
            }
        }

        foreach (var clearType in types)
        {
            var category = QuestPointUtility.GetCategory(clearType);
            foreach (var group in TableBootstrap.QuestGroup.GetByCategory(category).Where(g => g.groupType == QuestGroupType.SequentialTrack))
            {
                var rows = QuestTableUtility.GetQuestDatasByGroup(group.group).Where(r => r.ClearType == clearType).ToList();
                if (rows.Count == 0)
                {
                    continue;
                }

                var shared = rows.Max(r => updates.TryGetValue(r.id, out var u) ? u.Value<long>("count") : QuestServerState.Count(server, r));
                var total = UserDataRepositoryExt.SafeAdd(shared, sums[clearType]);
                foreach (var row in rows)
                {
                    var accepted = QuestServerState.IsAccepted(server, row) || (updates.TryGetValue(row.id, out var u) && u.Value<bool>("accepted"));
                    Record(updates, order, QuestServerState.Build(row, total, accepted || total >= row.clearValue, accepted));
                }
            }
        }
    }
}
