namespace tovask;

/// <summary>Lookups across the five quest tables and the quest order. Main thread only.</summary>
public static class QuestTableUtility
{
    public static QuestData? GetQuestData(int questId) =>
        (QuestData?)TableBootstrap.StartQuest.Get(questId)
        ?? (QuestData?)TableBootstrap.RepeatQuest.Get(questId)
        ?? (QuestData?)TableBootstrap.PassQuest.Get(questId)
        ?? (QuestData?)TableBootstrap.AchievementQuest.Get(questId)
        ?? TableBootstrap.ConditionQuest.Get(questId);

    public static List<QuestData> GetQuestDatasByGroup(int groupId)
    {
        var list = new List<QuestData>();
        if (TableBootstrap.IsCreated)
        {
            list.AddRange(TableBootstrap.StartQuest.GetByGroup(groupId));
            list.AddRange(TableBootstrap.RepeatQuest.GetByGroup(groupId));
            list.AddRange(TableBootstrap.PassQuest.GetByGroup(groupId));
            list.AddRange(TableBootstrap.AchievementQuest.GetByGroup(groupId));
            list.AddRange(TableBootstrap.ConditionQuest.GetByGroup(groupId));
        }

        list.Sort(CompareQuestData);
        return list;
    }

    /// <summary>The quest order: nulls last, then step (when either has one), achievement progress, sort and id.</summary>
    public static int CompareQuestData(QuestData? a, QuestData? b)
    {
        if (a == null || b == null)
        {
            return a == null ? (b == null ? 0 : 1) : -1;
        }

        if (a.step > 0 || b.step > 0)
        {
            int c = a.step.CompareTo(b.step);
            if (c != 0)
            {
                return c;
            }
        }

        if (a is AchievementQuestData x && b is AchievementQuestData y)
        {
            int c = x.progress.CompareTo(y.progress);
            if (c != 0)
            {
                return c;
            }
        }

        int s = a.sort.CompareTo(b.sort);
        return s != 0 ? s : a.id.CompareTo(b.id);
    }

    public static List<QuestGroupData> GetQuestGroupDatasByCategory(QuestCategory category, QuestGroupDisplayType displayType)
    {
        return TableBootstrap.QuestGroup.GetByCategory(category).Where(g => displayType switch
        {
            QuestGroupDisplayType.ProgressTrack => g.groupType == QuestGroupType.SequentialTrack,
            QuestGroupDisplayType.List => g.groupType != QuestGroupType.SequentialTrack,
            _ => false,
        }).ToList();
    }

    public static bool IsProgressTrackGroup(QuestGroupData? groupData) => groupData?.groupType == QuestGroupType.SequentialTrack;

    public static bool TryGetQuestGroupId(int questId, out int groupId)
    {
        groupId = 0;
        QuestData? quest = GetQuestData(questId);
        if (quest == null)
        {
            return false;
        }

        groupId = quest.questGroup;
        return groupId > 0;
    }
}
