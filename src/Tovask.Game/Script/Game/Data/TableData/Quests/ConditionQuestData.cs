namespace tovask;

/// <summary>A condition quest. Read-only after load.</summary>
public class ConditionQuestData : QuestData
{
    public string banner = string.Empty;

    public ConditionQuestData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        banner = data.GetString("banner");
    }
}
