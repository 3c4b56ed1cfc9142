/*
 * Covers the records the shop's views bind to and ShopPackageDisplayState, which decides which
 * packages remain in a section. Filter edits the section it is given, removing products and then
 * tabs left empty, and it remembers what it has shown until Reset is called. The tests therefore
 * keep one state object and pass it freshly built sections, as successive refreshes of a shop
 * would.
 */
using Newtonsoft.Json.Linq;
using tovask.Tests.Game.PlayerData;

namespace tovask.Tests.Game.Shop;

/// <summary>The shop's bind records and the rule that keeps a package bought out in front of the player on screen.</summary>
public sealed class ShopBindDataTests : PlayerDataTest
{
    private const int DailyPackage = 701005002;
    private const int WeeklyPackage = 701005003;

    public ShopBindDataTests()
    {
        // Sections, tabs and products are looked up in the tables, so these must be loaded before
        // a test body runs.
        LoadTables();
    }

    private static Product Record(int id, int buyCount) => new(new JObject { ["id"] = id, ["buyCount"] = buyCount });

    /// <summary>
    /// Each inner array becomes one tab. The tabs share the same table row because only their
    /// products matter here, and ToList gives Filter a list it can remove from.
    /// </summary>
    private static ShopSectionBindData Section(int sectionId, params Product?[][] tabs) =>
        new(TableBootstrap.ShopSection.Get(sectionId),
            tabs.Select(products => (ShopSectionTabBindData?)new ShopSectionTabBindData(TableBootstrap.ShopSectionTab.Get(703000002), null, products.ToList())).ToList());

    [Fact]
    public void A_package_sold_out_while_shown_stays_until_the_shop_is_shown_again()
    {
        var state = new ShopPackageDisplayState();
        var a = Record(DailyPackage, 0);
        var b = Record(WeeklyPackage, 1); // sold out before the shop opened
        var section = Section(702000002, new[] { a, b, null });
        // The first pass drops the null entry and the package that was already sold out, and
        // remembers a as shown.
        state.Filter(section);
        Assert.Equal(new[] { a }, section.Tabs.Single()!.Products);

        // The same record is changed in place, and a newly built section still keeps it: the
        // memory lies in the state object, not in the section.
        a.UpdateJson(new JObject { ["buyCount"] = 1 }); // bought out in front of the player
        section = Section(702000002, new[] { a, b });
        state.Filter(section);
        Assert.Equal(new[] { a }, section.Tabs.Single()!.Products);

        state.Reset(); // the shop shown again: both are sold out and neither is shown, so the tab goes too
        // Three tabs go in: two sold-out packages, one package still for sale (701005002 + 2 =
        // 701005004) and an empty tab. A null tab is added below, and only the second tab may
        // survive.
        section = Section(702000002, new[] { a, b }, new Product?[] { Record(DailyPackage + 2, 0) }, Array.Empty<Product?>());
        section.Tabs.Add(null);
        state.Filter(section);
        Assert.Equal(701005004, section.Tabs.Single()!.Products.Single()!.id);
        Assert.True(section.HasAnyProduct);

        section = Section(702000002, new[] { b });
        state.Filter(section);
        // When the last tab is removed the section itself stays, but it reports that it has no
        // product.
        Assert.Empty(section.Tabs);
        Assert.False(section.HasAnyProduct);
    }

    [Theory]
    [InlineData(702000003)] // gacha
    [InlineData(702000001)] // currency
    [InlineData(702000004)] // ranking endless
    public void Other_sections_are_never_filtered(int sectionId)
    {
        // This package would be removed from a package section, so its survival shows that the
        // rule depends on the section.
        var soldOut = Record(WeeklyPackage, 1);
        var section = Section(sectionId, new[] { soldOut });
        new ShopPackageDisplayState().Filter(section);
        Assert.Equal(new[] { soldOut }, section.Tabs.Single()!.Products);
    }

    [Fact]
    public void Records_without_rows_read_as_empty()
    {
        // Null rows and a null product list read as id 0, an empty image name and an empty list,
        // so a caller can read them without null checks.
        var tab = new ShopSectionTabBindData(null, null, null);
        Assert.Equal((0, string.Empty, 0), (tab.TabId, tab.DisplayImage, tab.Products.Count));
        Assert.False(new ShopProductItemBindData(null, tab).IsValid);
        // A record alone is not enough: product 999 has no table row, so the item is invalid just
        // like one without a record.
        Assert.False(new ShopProductItemBindData(Record(999, 0), tab).IsValid);
        var item = new ShopProductItemBindData(Record(DailyPackage, 0), tab);
        Assert.True(item.IsValid);
        Assert.Equal(DailyPackage, item.ProductData!.id);
        Assert.False(new ShopSectionBindData(null, null).HasAnyProduct);
    }
}
