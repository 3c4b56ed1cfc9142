/*
 * Checks how a product record combines its stored count with its table row, and how
 * ProductContainer fetches tabs, shares requests and drives the badges. Tests either import
 * hand-made records through Record or call RequestProductTabs and finish the returned requests
 * themselves with Complete, which lets them look at the state while a fetch is still running. The
 * container, the request cache, the period service and the server clock share state, so the
 * constructor fixes the clock before it initialises the period service. String tables set by one
 * test are cleared in Dispose.
 */
using Newtonsoft.Json.Linq;
using tovask.Tests.Game.Requests;

namespace tovask.Tests.Game.Shop;

/// <summary>The product record's derived shop state and the product container's fetching, joining and badges, on the shipped shop.</summary>
public sealed class ProductTests : RequestTest
{
    private const int AdGold = 701000002;       // advertisement, Daily 5
    private const int GearBox = 701000011;      // neon stone, unlimited
    private const int FreeGold = 701000004;     // free, Daily 1
    private const int SeasonTickets = 701000015; // ranking points, Season 5
    private const int CurrencyTab = 700000001;
    private const int PackageTab = 700000003;
    private const int GachaTab = 700000004;
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public ProductTests()
    {
        // The clock is set before Initialize so the period service starts from 4 March; the
        // day-change test relies on that when it moves the clock to 5 March.
        SetServerTime(new DateTime(2025, 3, 4, 10, 0, 0, DateTimeKind.Utc));
        PeriodRefreshService.Initialize(false);
    }

    private ProductContainer Products => Repository.productContainer;

    /// <summary>
    /// Timef.timestamp counts milliseconds since the Unix epoch, hence the subtraction.
    /// </summary>
    private static void SetServerTime(DateTime utc) => Timef.timestamp = (long)(utc - Epoch).TotalMilliseconds;

    public override void Dispose()
    {
        // The string tables are static and one theory replaces them, so they are dropped before
        // the base class cleans up.
        LocalizationManager.SetStringTables(null);
        base.Dispose();
    }

    /// <summary>
    /// Builds the record from the same JSON keys a server answer uses, so the tests need no fetch
    /// to get a given count.
    /// </summary>
    private static Product Record(int id, int buyCount, bool available = true) =>
        new(new JObject { ["id"] = id, ["buyCount"] = buyCount, ["isAvailable"] = available });

    /// <summary>
    /// Remaining is the row's limit less buyCount and stops at zero: 5 - 2 gives 3, and 5 - 7 gives
    /// 0. It is -1 where there is no limit or no row. An unavailable product is not sold out, yet
    /// it cannot be bought either, so the two flags are not opposites.
    /// </summary>
    [Theory]
    [InlineData(AdGold, 2, true, 3, false, true, "3/5", "3/5")]
    [InlineData(AdGold, 7, true, 0, true, false, "0/5", "0/5")]
    [InlineData(AdGold, 0, false, 5, false, false, "5/5", "5/5")]
    [InlineData(GearBox, 4, true, -1, false, true, "", "30")]
    [InlineData(FreeGold, 1, true, 0, true, false, "0/1", "Free")]
    [InlineData(999, 3, true, -1, false, true, "", "")]
    [InlineData(999, 0, false, -1, false, false, "", "")]
    [InlineData(SeasonTickets, 0, true, 5, false, false, "5/5", "60")] // no season is running on the client
    public void A_record_and_its_row_give_the_shops_state(int id, int buyCount, bool available, int remain, bool soldOut, bool purchasable,
        string quantityText, string priceText)
    {
        // The free product's price is the localised FreePrice text; the other rows show a number,
        // a quantity or nothing and need no entry.
        LocalizationManager.SetStringTables(new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["ui"] = new Dictionary<string, string> { ["FreePrice"] = "Free" },
        });
        var product = Record(id, buyCount, available);
        Assert.Equal((remain, soldOut, purchasable), (product.RemainCount, product.IsSoldOut, product.IsPurchasable));
        Assert.Equal((quantityText, priceText), (product.QuantityText, product.PriceText));
    }

    [Fact]
    public void A_merge_changes_only_the_members_it_names()
    {
        var product = Record(AdGold, 1, false);
        // The explicit null for isAvailable must leave the stored false alone, and the id, which
        // is absent from the JSON, must survive too.
        product.UpdateJson(JObject.Parse("""{"buyCount":4,"isAvailable":null}"""));
        Assert.Equal((AdGold, 4, false), (product.id, product.buyCount, product.isAvailable));
        // CompareModel matches by id: counts of 4 and 0 still compare equal, and another id does
        // not.
        Assert.True(product.CompareModel(Record(AdGold, 0)));
        Assert.False(product.CompareModel(Record(GearBox, 0)));
    }

    [Fact]
    public void Tab_ids_are_taken_above_zero_once_each_in_ascending_order()
    {
        // Zero and -3 are dropped, the repeated 5 is kept once and the rest is sorted, giving 2,
        // 5. A null list gives an empty result instead of throwing.
        Assert.Equal(new[] { 2, 5 }, ProductContainer.NormalizeTabIds(new[] { 0, -3, 5, 5, 2 }));
        Assert.Empty(ProductContainer.NormalizeTabIds(null));
    }

    [Fact]
    public void A_caller_joins_a_tab_already_being_fetched_and_is_answered_once_after_both_requests()
    {
        var first = new List<(bool, string)>();
        var second = new List<(bool, string)>();
        // The tabs are passed in descending order on purpose; the request sent below must carry
        // them sorted.
        var a = Products.RequestProductTabs(new[] { PackageTab, CurrencyTab }, (ok, code, _) => first.Add((ok, code)), false);
        // PackageTab is already on its way in the first request, so only GachaTab needs a new one,
        // and this caller waits on both.
        var b = Products.RequestProductTabs(new[] { GachaTab, PackageTab }, (ok, code, _) => second.Add((ok, code)), false);

        var sent = Assert.Single(a);
        Assert.Equal(new[] { CurrencyTab, PackageTab }, (int[])sent.Param["tabIds"]!);
        Assert.Equal(2, b.Count);
        Assert.Same(sent, b[0]); // wait-list order: the joined tab comes first
        // A lone tab travels under "tabId", while several travel together under "tabIds".
        Assert.Equal(GachaTab, b[1].Param["tabId"]);

        // The requests finish in the opposite order to the wait list, so the answers may not
        // depend on which one ends first.
        Complete(b[1]);
        Complete(sent);
        Assert.Equal(new[] { (true, string.Empty) }, first);
        Assert.Equal(new[] { (true, string.Empty) }, second);
        Assert.NotNull(Products.Get(AdGold));
        Assert.NotNull(Products.Get(701000011));

        // Loaded today: nothing is sent, the caller is answered at once; a forced fetch while one runs waits on it.
        var again = new List<bool>();
        // An empty list means there is nothing to wait for; the callback has already run by the
        // time the call returns.
        Assert.Empty(Products.RequestProductTabs(new[] { CurrencyTab }, (ok, _, _) => again.Add(ok), false));
        Assert.Equal(new[] { true }, again);
        var forced = Products.RequestProductTabs(new[] { CurrencyTab }, null, true);
        // Forcing skips the loaded-today check but not the sharing: a second forced call gets the
        // same running request, not a duplicate.
        Assert.Same(Assert.Single(forced), Assert.Single(Products.RequestProductTabs(new[] { CurrencyTab }, null, true)));
        Complete(forced[0]);
    }

    [Fact]
    public void A_failed_fetch_reports_its_error_to_every_waiting_caller_and_may_be_sent_again_at_once()
    {
        Server.Failures.ApplySpec("error=" + GetProductListAPI.CallableName + ":ShopBusy");
        var answers = new List<(bool, string)>();
        var sent = Products.RequestProductTabs(new[] { CurrencyTab, GachaTab }, (ok, code, _) => answers.Add((ok, code)), false);
        // This caller joins the running request for GachaTab, so one failure has to reach two
        // callbacks.
        var joined = Products.RequestProductTabs(new[] { GachaTab }, (ok, code, _) => answers.Add((ok, code)), false);
        Assert.Same(sent[0], joined[0]);
        Complete(sent[0]);
        Assert.Equal(new[] { (false, "ShopBusy"), (false, "ShopBusy") }, answers);
        // A failed fetch must leave no records behind.
        Assert.Empty(Products.hasItems);

        Server.Failures.Reset();
        // The retry is not forced. It is sent only because the failure neither marked the tab as
        // loaded nor left it in flight.
        var retry = Assert.Single(Products.RequestProductTabs(new[] { GachaTab }, null, false));
        Complete(retry);
        Assert.True(retry.TransportSuccess);
    }

    [Fact]
    public void A_tab_invalidated_while_it_is_fetched_is_fetched_again_before_its_callers_are_answered()
    {
        const int seasonTab = 700000006;
        var answers = new List<bool>();
        var seasonDropped = 0;
        Products.OnSeasonProductDataInvalidated += () => seasonDropped++;
        var first = Assert.Single(Products.RequestProductTabs(new[] { seasonTab }, (ok, _, _) => answers.Add(ok), false));
        // Invalidating between the send and the answer makes the running request outdated before
        // its data arrives.
        ServerDataRequestCache.Invalidate(ProductContainer.CONTAINER_KEY, seasonTab);
        Complete(first);

        // The caller is held back at this point, because answering now would report success for
        // data that has been thrown away.
        Assert.Empty(answers);
        Assert.Equal(1, seasonDropped);
        Assert.Null(Products.Get(SeasonTickets)); // what arrived was already stale
        // Completing the stale request has already started the replacement, which the Host steps
        // below bring to its end.
        Assert.True(ServerDataRequestCache.IsInFlight(ProductContainer.CONTAINER_KEY, seasonTab));
        Assert.True(Host.StepUntil(() => answers.Count > 0, 600));
        // A single answer, although two requests were needed to produce it.
        Assert.Equal(new[] { true }, answers);
        Assert.NotNull(Products.Get(SeasonTickets));
    }

    [Fact]
    public void A_new_server_day_makes_every_tab_stale_and_is_announced_once()
    {
        var first = Assert.Single(Products.RequestProductTabs(new[] { CurrencyTab }, null, false));
        Complete(first);
        // On the same day a loaded tab needs no request; this is the state the new day has to
        // undo.
        Assert.Empty(Products.RequestProductTabs(new[] { CurrencyTab }, null, false));

        var raised = 0;
        Products.OnDailyProductDataInvalidated += () => raised++;
        // One second past midnight UTC is enough to enter the next server day.
        SetServerTime(new DateTime(2025, 3, 5, 0, 0, 1, DateTimeKind.Utc));
        // The clock alone changes nothing here: the period check notices the new day and raises
        // the invalidation.
        PeriodRefreshService.CheckNow(PeriodRefreshReason.Manual);
        Assert.Equal(1, raised);
        Assert.True(Products.CheckNeedUpdate(CurrencyTab));
        // An unforced request is sent again, which shows the tab's loaded mark is gone.
        Complete(Assert.Single(Products.RequestProductTabs(new[] { CurrencyTab }, null, false)));
    }

    [Fact]
    public void Tab_groups_and_lobby_packages_come_from_the_shop_layout()
    {
        Assert.Equal(new[] { CurrencyTab, PackageTab, GachaTab }, ProductContainer.GetFreeProductTabIdsFromTable());
        Assert.Equal(new[] { PackageTab }, ProductContainer.GetPackageProductTabIdsFromTable());
        Assert.Equal(new[] { 700000006 }, ProductContainer.GetSeasonProductTabIdsFromTable());
        Assert.Empty(ProductContainer.GetConditionalProductTabIdsFromTable());
        Assert.False(ProductContainer.IsProductVisibleInRegularShop(TableBootstrap.Product.Get(SeasonTickets), true)); // ranking-endless section only

        // The records are imported out of order: 701005003, the bought 701005002, 701005001, then
        // a gear box.
        Products.ImportJson(new JObject
        {
            [ProductContainer.CONTAINER_KEY] = new JArray(Record(701005003, 0).ExportJson(), Record(701005002, 1).ExportJson(),
                Record(701005001, 0).ExportJson(), Record(GearBox, 0).ExportJson()),
        });
        // The bought daily package is left out as sold out, the gear box is no lobby package, and
        // the remaining two come back in ascending order of id.
        Assert.Equal(new[] { 701005001, 701005003 }, Products.GetLobbyEventPackageProducts().Select(p => p.id));
    }

    [Fact]
    public void A_product_without_a_row_is_not_requested()
    {
        var answers = new List<(bool, string)>();
        // The null return means no request exists, so the callback has to report the error before
        // the method returns.
        Assert.Null(Products.RequestProductById(999, (ok, code, _) => answers.Add((ok, code)), false));
        Assert.Equal(new[] { (false, ProductContainer.ProductDataNotFound) }, answers);
    }

    [Fact]
    public void Free_and_advertisement_products_that_can_be_taken_light_the_shop_badges()
    {
        // Importing records is enough to refresh the badges. The free product has a claim left,
        // while the gear box can be bought but costs neon stone and so stays dark.
        Products.ImportJson(new JObject { [ProductContainer.CONTAINER_KEY] = new JArray(Record(FreeGold, 0).ExportJson(), Record(GearBox, 0).ExportJson()) });
        Assert.True(RedDotService.IsOn(RedDotKey.Shop_Product, FreeGold));
        Assert.False(RedDotService.IsOn(RedDotKey.Shop_Product, GearBox));
        // The lit product carries upwards to its tab, the free group and the shop as a whole.
        Assert.True(RedDotService.IsOn(RedDotKey.Shop_Tab, CurrencyTab));
        Assert.True(RedDotService.IsOn(RedDotKey.Shop_Free));
        Assert.True(RedDotService.IsOn(RedDotKey.Shop));

        // Taken today: sold out, so nothing is lit any more.
        Products.UpdateJson(new JObject { [ProductContainer.CONTAINER_KEY] = new JArray(new JObject { ["id"] = FreeGold, ["buyCount"] = 1 }) });
        // The update names only id and buyCount. One purchase uses up the limit of 1, and the
        // badges above go out with the product's own.
        Assert.False(RedDotService.IsOn(RedDotKey.Shop_Product, FreeGold));
        Assert.False(RedDotService.IsOn(RedDotKey.Shop_Free));
        Assert.False(RedDotService.IsOn(RedDotKey.Shop));
    }

    [Fact]
    public void Every_change_of_a_product_is_announced_with_its_tab()
    {
        var seen = new List<(int, int)>();
        // The using declaration ends the subscription with the test, so the handler does not
        // outlive its list.
        using var subscription = tovask.Engine.Events.EventBus.Subscribe<ChangeProduct>(e => seen.Add((e.productId, e.tabId)));
        Products.UpdateJson(new JObject { [ProductContainer.CONTAINER_KEY] = new JArray(Record(AdGold, 1).ExportJson(), Record(999, 0).ExportJson()) });
        // Product 999 has no row to name a tab, so its change is announced with tab 0 and not
        // dropped.
        Assert.Equal(new[] { (AdGold, CurrencyTab), (999, 0) }, seen);
    }
}
