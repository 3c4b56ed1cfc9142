namespace tovask;

/// <summary>One rule of a gear group: an item type (None matches all) and an item group (0 matches all). Read-only after load.</summary>
public class GearGroupData : TableData
{
    public int group;
    public StageItemType itemType = StageItemType.None;
    public int itemGroup;

    public GearGroupData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        group = data.GetInt("group");
        itemType = (StageItemType)data.GetInt("itemType", -1);
        itemGroup = data.GetInt("itemGroup");
    }

    public bool Matches(StageItemData? sourceData)
    {
        if (sourceData == null)
        {
            return false;
        }

        if (itemType != StageItemType.None && itemType != sourceData.itemType)
        {
            return false;
        }

        return itemGroup == 0 || itemGroup == sourceData.group;
    }
}
