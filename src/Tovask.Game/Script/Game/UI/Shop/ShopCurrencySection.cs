using tovask.Engine.Scene;

namespace tovask;

/// <summary>The shop's currency section: a grid of the products of its first tab (other tabs are not shown). Main thread.</summary>
public class ShopCurrencySection : ShopSectionBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public ShopCurrencyTab? currencyTab;
#pragma warning restore IDE1006

    public override ShopSectionType SectionType => ShopSectionType.Currency;

    protected override void DrawSection()
    {
        if (currencyTab == null)
        {
            return;
        }

        if (bindData != null && bindData.Tabs.Count > 0)
        {
            currencyTab.ShowUI(this, bindData.Tabs[0]);
        }
        else
        {
            currencyTab.HideUI();
        }
    }

    protected override void OnClear() => currencyTab?.HideUI();
}

/// <summary>A grid of currency products: items are created from the template as needed, reused and hidden when
/// surplus; a click buys one piece. Main thread.</summary>
public class ShopCurrencyTab : ShopSectionTabBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? itemRoot;
    public Func<GameObject, ShopCurrencyProductItem>? itemTemplate;
    public readonly List<ShopCurrencyProductItem> items = new();
#pragma warning restore IDE1006

    protected override void DrawSectionTab() => SyncItems();

    private void SyncItems()
    {
        if (itemRoot == null || itemTemplate == null || bindData == null)
        {
            return;
        }

        var products = bindData.Products;
        while (items.Count < products.Count)
        {
            var item = itemTemplate(itemRoot);
            item.GameObject.Name = "Product" + items.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            item.onClick.Add(OnItemClicked);
            items.Add(item);
        }

        for (var i = 0; i < items.Count; i++)
        {
            if (i < products.Count)
            {
                items[i].ShowUI(new ShopProductItemBindData(products[i], bindData));
            }
            else
            {
                items[i].HideUI();
            }
        }
    }

    private void OnItemClicked(ShopProductItemBase item) => NotifyProductClicked(item.BindData?.Product, 1, 0);

    protected override void OnClear()
    {
        foreach (var item in items)
        {
            item.HideUI();
        }
    }
}
