/*
 * Loads one sheet row into a benefit record: Init copies the cells by column name, while the badge
 * text is looked up from its stored key each time it is read.
 */
namespace tovask;

/// <summary>A benefit a purchase can grant, for some days or for good. Read-only after load.</summary>
public class AccountBenefitData : TableData
{
    public AccountBenefitType benefitType;
    public int durationDays;
    public int repurchaseRemainDays;
    public bool active;
    public string icon = string.Empty;
    public string badge = string.Empty;
    public string badgeTextKey = string.Empty;

    public AccountBenefitData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        benefitType = (AccountBenefitType)data.GetInt("benefitType");
        durationDays = data.GetInt("durationDays");
        repurchaseRemainDays = data.GetInt("repurchaseRemainDays");
        // Zero and negative numbers both switch the row off.
        active = data.GetInt("active") > 0;
        icon = data.GetString("icon");
        badge = data.GetString("badge");
        badgeTextKey = data.GetString("badgeText");
    }

    public string badgeText => GetLoc(DESCRIPTION_COLLECTION, badgeTextKey);

    /// <summary>
    /// Exactly 0 days means for good; a negative duration does not count as permanent.
    /// </summary>
    public bool IsPermanent => durationDays == 0;
}
