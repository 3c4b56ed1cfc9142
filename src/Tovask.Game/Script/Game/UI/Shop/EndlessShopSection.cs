namespace tovask;

/// <summary>A section of the endless mode's season shop: the grid of one tab's products, titled with the tab's name.
/// Main thread.</summary>
public class EndlessShopSection : ShopSectionBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public ShopCurrencyTab? currencyTab;
    public ShopSectionTabBindData? sectionTabBindData;
#pragma warning restore IDE1006

    public override ShopSectionType SectionType => ShopSectionType.RankingEndless;

    /// <summary>Shows the section for its one tab; hidden without the section row or the tab.</summary>
    public void ShowUI(IShopSectionOwner? sectionOwner, ShopSectionData? sectionData, ShopSectionTabBindData? sectionTabData)
    {
        sectionTabBindData = sectionTabData;
        if (sectionData == null || sectionTabData == null)
        {
            HideUI();
            return;
        }

        ShowUI(sectionOwner, new ShopSectionBindData(sectionData, new List<ShopSectionTabBindData?>()));
    }

    public override bool IsEmpty() => sectionTabBindData == null || sectionTabBindData.Products.Count == 0;

    public override string GetSectionName() => sectionTabBindData?.ProductTabData?.name ?? string.Empty;

    protected override void DrawSection()
    {
        if (currencyTab == null)
        {
            return;
        }

        if (sectionTabBindData != null)
        {
            currencyTab.ShowUI(this, sectionTabBindData);
        }
        else
        {
            currencyTab.HideUI();
        }
    }

    protected override void OnClear()
    {
        currencyTab?.HideUI();
        sectionTabBindData = null;
    }
}
