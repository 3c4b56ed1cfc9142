namespace tovask;

/// <summary>A daily or weekly repeat quest. Read-only after load.</summary>
public class RepeatQuestData : QuestData
{
    public RepeatQuestData(TSVRow data)
        : base(data)
    {
    }
}
