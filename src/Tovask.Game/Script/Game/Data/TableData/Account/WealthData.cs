/*
 * Loads one currency from its row, with the type name that WealthTable returns from TypeOf to map
 * rows by type.
 */
namespace tovask;

/// <summary>One currency of the account. Read-only after load.</summary>
public class WealthData : TableData
{
    public string type = string.Empty;
    public bool active;
    public string icon = string.Empty;
    public int chargeShopSectionId;

    public WealthData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        type = data.GetString("type");
        // Any nonzero number switches the row on, negatives included.
        active = data.GetInt("active") != 0;
        icon = data.GetString("icon");
        chargeShopSectionId = data.GetInt("chargeShopSectionId");
    }
}
