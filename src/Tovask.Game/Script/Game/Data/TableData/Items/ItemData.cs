namespace tovask;

/// <summary>An account item (pieces, materials, tickets). Read-only after load.</summary>
public class ItemData : TableData
{
    public int itemType;
    public string icon = string.Empty;

    public ItemData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        itemType = data.GetInt("itemType");
        icon = data.GetString("icon");
    }
}
