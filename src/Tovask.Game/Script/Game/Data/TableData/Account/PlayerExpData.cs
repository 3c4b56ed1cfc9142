namespace tovask;

/// <summary>The total account experience needed to be at a level. Read-only after load.</summary>
public class PlayerExpData : TableData
{
    public int targetLevel;
    public long needExp;

    public PlayerExpData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        targetLevel = data.GetInt("targetLevel");
        needExp = data.GetLong("needExp");
    }
}
