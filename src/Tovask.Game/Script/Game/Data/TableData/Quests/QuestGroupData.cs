namespace tovask;

/// <summary>A quest group: category, period, how it presents its quests and the scope of its progress. Read-only after load.</summary>
public class QuestGroupData : TableData
{
    public int group;
    public PeriodType periodType;
    public QuestCategory questCategory = QuestCategory.None;
    public QuestGroupType groupType;
    public QuestProgressScope progressScope;

    public QuestGroupData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        group = data.GetInt("group", id);
        periodType = (PeriodType)data.GetInt("periodType");
        questCategory = (QuestCategory)data.GetInt("category", -1);
        groupType = (QuestGroupType)data.GetInt("groupType");
        progressScope = (QuestProgressScope)data.GetInt("progressScope");
    }
}
