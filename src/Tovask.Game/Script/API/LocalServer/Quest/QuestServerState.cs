using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The local server's view of one quest: its progress counted from what the account document recorded
/// (<see cref="QuestProgressRecord"/>, the account level, the quest points the claims added), and whether its reward
/// was claimed, from the stored record of the current period. A daily or weekly quest's stored record of an earlier
/// period counts as absent, so quests roll over at the server's midnight and week start. Stateless; main thread.
/// </summary>
public static class QuestServerState
{
    public const string PeriodKeyMember = "periodKey";

    /// <summary>The period key a quest's record belongs to: the current day or week for periodic groups, else 0.</summary>
    public static int CurrentPeriodKey(QuestData row) => (row.QuestGroupData?.periodType ?? PeriodType.None) switch
    {
        PeriodType.Daily => PeriodRefreshService.GetPeriodKey(PeriodType.Daily, Timef.time),
        PeriodType.Weekly => PeriodRefreshService.GetPeriodKey(PeriodType.Weekly, Timef.time),
        _ => 0,
    };

    /// <summary>The stored record of the quest when it belongs to the current period; null otherwise.</summary>
    public static QuestInfo? StoredRecord(ServerView server, QuestData row)
    {
        var stored = server.Repository?.questContainer.Get(row.id);
        if (stored == null)
        {
            return null;
        }

        var key = CurrentPeriodKey(row);
        return key == 0 || stored.Data.Value<int?>(PeriodKeyMember) == key ? stored : null;
    }

    public static bool IsAccepted(ServerView server, QuestData row) => StoredRecord(server, row)?.accepted == true;

    /// <summary>The quest's progress as the server counts it now.</summary>
    public static long Count(ServerView server, QuestData row)
    {
        var period = row.QuestGroupData?.periodType ?? PeriodType.None;
        switch (row.ClearType)
        {
            case QuestClearType.DailyQuestPoint:
            case QuestClearType.WeeklyQuestPoint:
                return StoredRecord(server, row)?.count ?? 0;
            case QuestClearType.AccountLevel:
                return server.Repository?.accountInfo.level ?? 0;
            case QuestClearType.QuestGroupClear:
                var group = row.clearCondition > 0 ? row.clearCondition : row.questGroup;
                return QuestTableUtility.GetQuestDatasByGroup(group).Count(q => q.ClearType != QuestClearType.QuestGroupClear && IsAccepted(server, q));
            case QuestClearType.ChapterClear when row.clearCondition > 0 && period is not (PeriodType.Daily or PeriodType.Weekly):
                var counted = QuestProgressRecord.Read(server, period, row.ClearType, row.clearCondition);
                return server.Repository?.chapterContainer.Get(row.clearCondition)?.clear == true ? Math.Max(1, counted) : counted;
            default:
                return QuestProgressRecord.Read(server, period, row.ClearType, row.clearCondition);
        }
    }

    /// <summary>The quest's record as the server answers it now.</summary>
    public static JObject Record(ServerView server, QuestData row)
    {
        var accepted = IsAccepted(server, row);
        var count = Count(server, row);
        return Build(row, count, accepted || count >= row.clearValue, accepted);
    }

    public static JObject Build(QuestData row, long count, bool clear, bool accepted) => new()
    {
        ["id"] = row.id,
        ["count"] = Math.Max(0, count),
        ["clear"] = clear,
        ["accepted"] = accepted,
        [PeriodKeyMember] = CurrentPeriodKey(row),
    };

    /// <summary>The records of a group as a fetch answers them: the active quest of a single-active group, else every quest.</summary>
    public static List<JObject> GroupRecords(ServerView server, int groupId)
    {
        var result = new List<JObject>();
        var group = TableBootstrap.QuestGroup.GetByGroup(groupId);
        var rows = group == null ? new List<QuestData>() : QuestTableUtility.GetQuestDatasByGroup(groupId);
        if (rows.Count == 0)
        {
            return result;
        }

        var records = rows.Select(r => Record(server, r)).ToList();
        if (group!.groupType.UsesSingleActiveQuest() && group.groupType != QuestGroupType.SequentialTrack)
        {
            result.Add(records.FirstOrDefault(r => r.Value<bool>("accepted") == false) ?? records[^1]);
            return result;
        }

        result.AddRange(records);
        return result;
    }
}
