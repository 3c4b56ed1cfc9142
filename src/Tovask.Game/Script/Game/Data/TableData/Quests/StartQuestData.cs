namespace tovask;

/// <summary>A beginner (start) quest. Read-only after load.</summary>
public class StartQuestData : QuestData
{
    public StartQuestData(TSVRow data)
        : base(data)
    {
    }
}
