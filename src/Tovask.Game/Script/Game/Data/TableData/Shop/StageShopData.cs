namespace tovask;

/// <summary>One weighted offer rule of a stage shop group. Read-only after load.</summary>
public class StageShopData : TableData
{
    public int group;
    public StageItemType targetType;
    public int targetGroup;
    public float weight;

    public StageShopData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        group = data.GetInt("group");
        targetType = (StageItemType)data.GetInt("targetType");
        targetGroup = data.GetInt("targetGroup");
        weight = data.GetFloat("weight");
    }
}
