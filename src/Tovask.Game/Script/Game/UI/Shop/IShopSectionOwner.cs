namespace tovask;

/// <summary>What a shop section hands up: a click on a product (with the quantity and the number of draws it buys) and
/// a click on a gacha tab's odds button. The shop screen and the shop popup implement it. Main thread.</summary>
public interface IShopSectionOwner
{
    void NotifyProductClicked(Product product, int buyQuantity, int drawCount);

    void NotifyGachaPercentClicked(ShopSectionTabBindData tabBindData);
}

/// <summary>Where a purchased product was shown: its section and tab rows, both or neither set.</summary>
public readonly record struct ShopProductPresentationContext(ShopSectionData? sectionData, ShopSectionTabData? sectionTabData)
{
    public static ShopProductPresentationContext Empty => default;

    public bool IsValid => sectionData != null && sectionTabData != null;

    public bool IsGacha => sectionData is { sectionType: ShopSectionType.Gacha };
}
