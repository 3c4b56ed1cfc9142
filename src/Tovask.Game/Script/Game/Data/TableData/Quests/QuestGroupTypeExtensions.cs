namespace tovask;

/// <summary>How a quest group presents its quests. Stateless.</summary>
public static class QuestGroupTypeExtensions
{
    public static bool UsesSingleActiveQuest(this QuestGroupType groupType) =>
        groupType is QuestGroupType.Sequential or QuestGroupType.SequentialTrack;

    public static bool DisplaysFullTrack(this QuestGroupType groupType) => groupType == QuestGroupType.SequentialTrack;
}
