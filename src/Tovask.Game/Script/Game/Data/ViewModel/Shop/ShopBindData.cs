namespace tovask;

/// <summary>One shop section as a screen draws it: the section's row and its tabs with their products. Owned by the
/// screen that builds it; main thread only.</summary>
public sealed class ShopSectionBindData
{
    public ShopSectionBindData(ShopSectionData? sectionData, List<ShopSectionTabBindData?>? tabs)
    {
        SectionData = sectionData;
        Tabs = tabs ?? new List<ShopSectionTabBindData?>();
    }

    public ShopSectionData? SectionData { get; }

    public List<ShopSectionTabBindData?> Tabs { get; }

    /// <summary>At least one tab holds at least one product.</summary>
    public bool HasAnyProduct => Tabs.Any(t => t != null && t.Products.Count > 0);
}

/// <summary>One tab of a shop section: the section tab's and the product tab's rows and the tab's products. Main thread only.</summary>
public sealed class ShopSectionTabBindData
{
    public ShopSectionTabBindData(ShopSectionTabData? sectionTabData, ProductTabData? productTabData, List<Product?>? products)
    {
        SectionTabData = sectionTabData;
        ProductTabData = productTabData;
        Products = products ?? new List<Product?>();
    }

    public ShopSectionTabData? SectionTabData { get; }

    public ProductTabData? ProductTabData { get; }

    public List<Product?> Products { get; }

    /// <summary>The section tab row's product tab; 0 without a row.</summary>
    public int TabId => SectionTabData?.tabId ?? 0;

    public string DisplayImage => SectionTabData?.displayImage ?? string.Empty;
}

/// <summary>One product item of a tab: the player's record and its table row, looked up once. Main thread only.</summary>
public sealed class ShopProductItemBindData
{
    public ShopProductItemBindData(Product? product, ShopSectionTabBindData? sectionTabData)
    {
        Product = product;
        ProductData = product?.ProductData;
        SectionTabData = sectionTabData;
    }

    public Product? Product { get; }

    public ProductData? ProductData { get; }

    public ShopSectionTabBindData? SectionTabData { get; }

    public bool IsValid => Product != null && ProductData != null;
}

/// <summary>
/// Which sold-out packages a package section still shows: only those already on screen since the shop was shown, so a
/// package bought out in front of the player stays visible (marked sold out) while packages sold out earlier are
/// hidden. Lives as long as its screen; main thread only.
/// </summary>
public sealed class ShopPackageDisplayState
{
    private readonly HashSet<int> _displayedProductIds = new();

    /// <summary>Forgets what was shown; the shop screen and popup call it each time they are shown.</summary>
    public void Reset() => _displayedProductIds.Clear();

    /// <summary>
    /// Filters a package section in place: drops missing products and sold-out products not shown before, remembers the
    /// rest, and drops tabs left empty (and missing tabs). Other sections are left as they are.
    /// </summary>
    public void Filter(ShopSectionBindData? bindData)
    {
        if (bindData?.SectionData == null || bindData.SectionData.sectionType != ShopSectionType.Package)
        {
            return;
        }

        for (var i = bindData.Tabs.Count - 1; i >= 0; i--)
        {
            var tab = bindData.Tabs[i];
            if (tab == null)
            {
                bindData.Tabs.RemoveAt(i);
                continue;
            }

            tab.Products.RemoveAll(p => p == null || (p.IsSoldOut && !_displayedProductIds.Contains(p.id)));
            foreach (var product in tab.Products)
            {
                _displayedProductIds.Add(product!.id);
            }

            if (tab.Products.Count == 0)
            {
                bindData.Tabs.RemoveAt(i);
            }
        }
    }
}
