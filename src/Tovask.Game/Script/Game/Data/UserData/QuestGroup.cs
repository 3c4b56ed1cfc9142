/*
 * Presents the quests of one group, chosen from the records it is given, and tells listeners when
 * they change. Replacing the quests filters out other groups, sorts the rest and, for a
 * single-active group, keeps one. Importing and updating from JSON both settle the group id first
 * and then go through that replacement, since the filter compares against the id. Type, category
 * and period are read from the table on each access, so they fall back to none while the tables
 * are not created.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The quests of one quest group as shown now: all of them, or only the current one for a group that shows a single
/// active quest. Created only by the quest container. Main thread only.
/// </summary>
public sealed class QuestGroup : JsonRecord
{
    /// <summary>
    /// Keyed by quest id, so adding a quest again replaces it. Enumeration order is not relied on;
    /// the list methods sort.
    /// </summary>
    private readonly Dictionary<int, QuestInfo> _activeQuests = new();

    public QuestGroup()
    {
    }

    public QuestGroup(int groupId)
    {
        this.groupId = groupId;
    }

    public int groupId { get; private set; }

    public int id => groupId;

    public IReadOnlyDictionary<int, QuestInfo> ActiveQuests => _activeQuests;

    public event Action? OnChange;

    public event Action<QuestInfo>? OnChangeQuest;

    public new QuestGroupData? Data => TableBootstrap.IsCreated ? TableBootstrap.QuestGroup.GetByGroup(groupId) : null;

    public PeriodType periodType => Data?.periodType ?? PeriodType.None;

    public QuestCategory category => Data?.questCategory ?? QuestCategory.None;

    public QuestGroupType groupType => Data?.groupType ?? QuestGroupType.None;

    public QuestProgressScope progressScope => Data?.progressScope ?? 0;

    public bool HasRewardReceivable => _activeQuests.Values.Any(q => q.IsRewardReceivable);

    public int TotalCount => _activeQuests.Count;

    public int ClearCount => _activeQuests.Values.Count(q => q.clear);

    public int ClaimableCount => _activeQuests.Values.Count(q => q.IsRewardReceivable);

    public QuestInfo? GetQuest(int questId) => _activeQuests.TryGetValue(questId, out var quest) ? quest : null;

    public bool TryGetQuest(int questId, out QuestInfo? quest)
    {
        quest = GetQuest(questId);
        return quest != null;
    }

    public List<QuestInfo> GetActiveQuestList() => Sort(_activeQuests.Values);

    public List<QuestInfo> GetClaimableQuestList() => Sort(_activeQuests.Values.Where(q => q.IsRewardReceivable));

    /// <summary>
    /// Without notification the group changes unseen, which suits a caller that refills it straight
    /// away.
    /// </summary>
    public void ClearQuests(bool notify)
    {
        _activeQuests.Clear();
        if (notify)
        {
            OnChange?.Invoke();
        }
    }

    /// <summary>
    /// Raises one event per quest kept and then one for the group. A null sequence empties the
    /// group and still raises the group event.
    /// </summary>
    public void ReplaceQuests(IEnumerable<QuestInfo>? quests)
    {
        _activeQuests.Clear();
        if (quests == null)
        {
            OnChange?.Invoke();
            return;
        }

        var own = Sort(quests.Where(q => q != null && q.GroupId == groupId));
        if (groupType.UsesSingleActiveQuest())
        {
            // Picks the first quest in sort order not yet accepted. With quests 1 and 2 accepted
            // and 3 open it picks 3; with all accepted it picks the last, so a finished group
            // still shows a quest.
            var chosen = own.FirstOrDefault(q => !q.accepted) ?? own.LastOrDefault();
            if (chosen != null)
            {
                _activeQuests[chosen.id] = chosen;
                OnChangeQuest?.Invoke(chosen);
            }
        }
        else
        {
            foreach (var quest in own)
            {
                _activeQuests[quest.id] = quest;
                OnChangeQuest?.Invoke(quest);
            }
        }

        OnChange?.Invoke();
    }

    public bool AddOrUpdateQuest(QuestInfo? quest)
    {
        if (quest == null || quest.GroupId != groupId)
        {
            return false;
        }

        // The given quest displaces the one shown, whatever their order or accepted state.
        if (groupType.UsesSingleActiveQuest())
        {
            _activeQuests.Clear();
        }

        _activeQuests[quest.id] = quest;
        OnChangeQuest?.Invoke(quest);
        OnChange?.Invoke();
        return true;
    }

    public bool AddOrUpdateQuest(JObject? questJson)
    {
        // An unknown quest has no row, so its group compares as null and is refused like a quest
        // of another group.
        if (!QuestInfo.TryParseQuestId(questJson, out var questId) || QuestTableUtility.GetQuestData(questId)?.questGroup != groupId)
        {
            return false;
        }

        return AddOrUpdateQuest(new QuestInfo(questJson));
    }

    public void MarkQuestAccepted(int questId)
    {
        if (!_activeQuests.TryGetValue(questId, out var quest))
        {
            return;
        }

        quest.MarkAccepted();
        OnChangeQuest?.Invoke(quest);
        OnChange?.Invoke();
    }

    public override bool ImportJson(JObject? data) => ApplyJson(data, replace: true);

    public override bool UpdateJson(JObject? data) => ApplyJson(data, replace: false);

    public override JObject ExportJson()
    {
        var json = base.ExportJson();
        json["id"] = groupId;
        // Writes only the quests shown; for a single-active group that is at most one.
        json["questInfos"] = new JArray(_activeQuests.Values.Select(q => (object)q.ExportJson()).ToArray());
        return json;
    }

    /// <summary>Sort order, then id; a missing record after a present one.</summary>
    public static List<QuestInfo> Sort(IEnumerable<QuestInfo?> quests)
    {
        var list = quests.ToList();
        list.Sort(CompareQuest);
        return list!;
    }

    public static int CompareQuest(QuestInfo? a, QuestInfo? b)
    {
        if (a == null || b == null)
        {
            // Two missing records are equal and a missing one sorts last, which keeps the
            // comparison consistent for sorting.
            return a == null ? (b == null ? 0 : 1) : -1;
        }

        var c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : a.id.CompareTo(b.id);
    }

    private bool ApplyJson(JObject? data, bool replace)
    {
        if (data == null)
        {
            return false;
        }

        if (data.ContainsKey("id") || data.ContainsKey("groupId"))
        {
            // An id that is given but unreadable or below 1 rejects the data before anything
            // changes. Data without an id is accepted only if the group already has one.
            var read = JsonRecord.ReadIdText(data, "id", "groupId") ?? 0;
            if (read < 1)
            {
                return false;
            }

            groupId = read;
        }
        else if (groupId < 1)
        {
            return false;
        }

        // The base result is dropped: the answer here tells only whether the data and its group id
        // were acceptable.
        _ = replace ? base.ImportJson(data) : base.UpdateJson(data);
        if (replace)
        {
            // An import without quests leaves the group empty, while an update without them keeps
            // the current ones. When quests are given, both replace the whole set.
            _activeQuests.Clear();
        }

        if (data["questInfos"] is JArray array)
        {
            ReplaceQuests(array.OfType<JObject>().Select(o => new QuestInfo(o)).ToList());
        }

        OnChange?.Invoke();
        return true;
    }
}
