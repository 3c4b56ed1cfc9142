namespace tovask;

/// <summary>A support item: a stage item with passive effects only. Read-only after load.</summary>
public class SupportItemData : StageItemData
{
    public SupportItemData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        itemType = StageItemType.Support;
        base.Init(data);
    }
}
