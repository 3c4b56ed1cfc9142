/*
 * Loads one refilling resource from its row, and replaces a charge type it does not recognise with
 * Interval so that the field holds a known kind.
 */
namespace tovask;

/// <summary>One play resource that refills over time. Read-only after load.</summary>
public class PlayResourceData : TableData
{
    public string type = string.Empty;
    public int chargeMax;
    public int chargeSec;
    public PlayResourceChargeType chargeType = PlayResourceChargeType.Interval;
    public int chargeShopSectionId;
    public bool active;
    public string icon = string.Empty;

    public PlayResourceData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        type = data.GetString("type");
        chargeMax = data.GetInt("chargeMax");
        chargeSec = data.GetInt("chargeSec");
        var charge = (PlayResourceChargeType)data.GetInt("chargeType", 1);
        // A chargeType without a value defaults to 1, Interval; a number that fails the check
        // becomes Interval too.
        chargeType = SheetEnumNames.IsDefined(charge) ? charge : PlayResourceChargeType.Interval;
        chargeShopSectionId = data.GetInt("chargeShopSectionId");
        // Any nonzero number switches the row on, negatives included.
        active = data.GetInt("active") != 0;
        icon = data.GetString("icon");
    }
}
