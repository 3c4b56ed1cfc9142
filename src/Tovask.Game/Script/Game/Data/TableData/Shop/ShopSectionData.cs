/*
 * Reads one shop section row and decides whether the section can be shown.
 */
namespace tovask;

/// <summary>A section of the shop screen. Read-only after load.</summary>
public class ShopSectionData : TableData
{
    public bool active = true;
    public ShopSectionType sectionType;
    public bool hideIfEmpty = true;

    public ShopSectionData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        active = ShopFlags.Active(data, "active");
        sectionType = (ShopSectionType)data.GetInt("sectionType");
        // An absent column means true, so a sheet must hold 0 to keep an empty section visible.
        hideIfEmpty = ShopFlags.Active(data, "hideIfEmpty");
    }

    /// <summary>
    /// A section without a type stays inactive even when its flag is on.
    /// </summary>
    public bool IsActive => active && sectionType != ShopSectionType.None;
}
