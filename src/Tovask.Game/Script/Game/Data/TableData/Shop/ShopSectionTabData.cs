/*
 * Links a product tab to a shop section by their ids and tells whether the link is usable.
 */
namespace tovask;

/// <summary>Places a product tab inside a shop section. Read-only after load.</summary>
public class ShopSectionTabData : TableData
{
    public bool active = true;
    public int sectionId;
    public int tabId;
    public string displayImage = string.Empty;
    public bool enableContinuousOpen;

    public ShopSectionTabData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        active = ShopFlags.Active(data, "active");
        sectionId = data.GetInt("sectionId");
        tabId = data.GetInt("tabId");
        displayImage = data.GetString("displayImage");
        // Unlike the active flag, an absent column means off here.
        enableContinuousOpen = data.Get("enableContinuousOpen") != null && data.GetInt("enableContinuousOpen") > 0;
    }

    /// <summary>
    /// Both ids must be above 0; whether they exist in their tables is not checked.
    /// </summary>
    public bool IsActive => active && sectionId > 0 && tabId > 0;

    /// <summary>
    /// Looked up at each call; needs the product tab table to be loaded.
    /// </summary>
    public ProductTabData? ProductTab => TableBootstrap.ProductTab.Get(tabId);
}
