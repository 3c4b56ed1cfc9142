namespace tovask;

/// <summary>
/// The event-package offer: the shop's own package cell (<see cref="ShopPackageProductItem"/>) drawing the product as
/// its shop tab would, whose buy button buys it; after a purchase it closes and shows the rewards in the reward popup.
/// The back key and the close button are refused while a purchase or a recovery runs. Main thread; lives from its
/// spawn to its close.
/// </summary>
public class EventPackagePopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public ShopPackageProductItem? productItem;
#pragma warning restore IDE1006

    public Product? Product => (popupData as EventPackagePopupData)?.product;

    protected override bool FollowsLanguage => true;

    public override Task<bool> OnBackRequestAsync() => Task.FromResult(!ProductPurchaseService.IsPurchaseRequesting);

    protected override void _DrawContents()
    {
        base._DrawContents();
        DrawProduct();
    }

    private void DrawProduct()
    {
        if (productItem == null || popupData is not EventPackagePopupData)
        {
            return;
        }

        productItem.onClick.Remove(OnProductItemClicked);
        if (Product is not { } product)
        {
            productItem.HideUI();
            return;
        }

        productItem.ShowUI(new ShopProductItemBindData(product, CreateSectionTabBindData(product)));
        productItem.onClick.Add(OnProductItemClicked);
    }

    /// <summary>The record of the shop tab that lists the product (the first section tab of its product tab), holding
    /// only this product; none without a row.</summary>
    public static ShopSectionTabBindData? CreateSectionTabBindData(Product? product)
    {
        if (product?.ProductData is not { } row || !TableBootstrap.IsCreated)
        {
            return null;
        }

        var tab = row.tabId > 0 ? TableBootstrap.ShopSectionTab.Datas.FirstOrDefault(t => t != null && t.tabId == row.tabId) : null;
        return new ShopSectionTabBindData(tab, TableBootstrap.ProductTab.Get(row.tabId), new List<Product?> { product });
    }

    public void OnProductItemClicked(ShopProductItemBase item)
    {
        if (productItem?.Product is { } product)
        {
            ProductPurchaseService.TryPurchase(product, OnPurchaseSuccess, 1);
        }
    }

    private void OnPurchaseSuccess(Product product, List<ConsumeData> rewards)
    {
        Refresh();
        ClosePopup(false);
        ProductPurchaseService.ShowRewardPopup(rewards);
    }

    public override void HideUI()
    {
        productItem?.onClick.Remove(OnProductItemClicked);
        base.HideUI();
    }

    protected override void OnDestroy()
    {
        productItem?.onClick.Remove(OnProductItemClicked);
        base.OnDestroy();
    }
}
