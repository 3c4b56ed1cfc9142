/*
 * Exercises the stage shop and the inventory that pays for it: offer generation, item reuse,
 * rerolls, purchases, saving and the scrap cap. Most tests seed GlobalRandom or fix the prices,
 * act on the shop of an empty run, and compare with a second shop or with exact figures. Offers
 * are compared by value through Stored, WithoutIds and Look, because item ids differ between
 * shops. Reroll prices have to be generated before a reroll is tried, and grids need an active
 * size before items are placed. The random source, tutorial pattern, analytics router and content
 * tables are static, so the tests share the Global collection.
 */
using Newtonsoft.Json.Linq;
using tovask.Tutorial;

namespace tovask.Tests.Game.Run;

[Collection("Global")]
public sealed class StageShopTests : IDisposable
{
    private readonly RunFixture _fixture = new();
    /// <summary>
    /// Starts with no offer and no scrap, so each test adds the currency and prices that it needs.
    /// </summary>
    private readonly SlotBattleInfo _run = new();

    public void Dispose()
    {
        _run.Dispose();
        _fixture.Dispose();
    }

    /// <summary>
    /// Reads the row from a static registry; a test that changes the row has to put it back.
    /// </summary>
    private static BattleStageData Stage(int id = RunFixture.Stage1) => BattleContentTableRegistry.GetStage(BattleContentType.Chapter, id)!;

    /// <summary>
    /// Carries nothing but reroll costs, so it suits price and reroll tests where the offer's
    /// contents do not matter.
    /// </summary>
    private static BattleStageData StageWithRerolls(params int[] costs)
    {
        var stage = new BattleStageData();
        stage.rerollCosts = costs;
        return stage;
    }

    [Fact]
    public void The_offer_follows_the_stage_groups_with_only_owned_gear_and_no_repeated_id_or_family()
    {
        var stage = Stage(); // groups 3101 (3 symbols) and 3102 (2 support gears)
        for (var seed = 0; seed < 40; seed++)
        {
            // Seeding inside the loop makes a failing round repeatable by its seed alone, whatever
            // the earlier rounds drew.
            tovask.Engine.GlobalRandom.InitState(seed);
            _run.Shop.GenerateProducts(stage, true);

            var products = _run.Shop.Products;
            var types = products.Select(p => p.item.itemType).ToList();
            // The upper bounds are the group sizes. The lower bounds are 1 because refusing
            // repeats and unowned gear can leave a group short.
            Assert.InRange(types.Count(t => t == StageItemType.Symbol), 1, 3);
            Assert.InRange(types.Count(t => t == StageItemType.Support), 1, 2);
            Assert.Equal(types.OrderBy(t => t), types); // the symbol group comes first
            Assert.All(products, p => Assert.Equal(ItemAcquisitionType.Initial, p.item.itemData!.acquisitionType));
            Assert.Equal(products.Count, products.Select(p => p.item.dataId).Distinct().Count());
            // An id of 0 or less means no family, so several such items may stand in one offer.
            var families = products.Select(p => p.item.itemData!.gearFamilyId).Where(f => f > 0).ToList();
            Assert.Equal(families.Count, families.Distinct().Count());
        }
    }

    /// <summary>
    /// Reused items must be indistinguishable from new ones. Each round dirties the unbought items,
    /// generates again from a known seed, and generates from the same seed in a shop whose items
    /// are new. Any leftover stack, position, cached stat, cached record or listener then shows up
    /// as a difference.
    /// </summary>
    [Fact]
    public void A_stage_offer_made_of_the_last_offers_unbought_items_is_the_offer_new_items_make()
    {
        var stage = Stage();
        using var newShop = new SlotBattleInfo(); // a shop that has never had an offer: its items are all new
        for (var seed = 0; seed < 12; seed++)
        {
            tovask.Engine.GlobalRandom.InitState(seed);
            _run.Shop.GenerateStageOffer(stage);
            // This list is read again after the next offer is made, so the reuse check relies on
            // the shop building a new list instead of refilling this one.
            var last = _run.Shop.Products;
            var bought = last[0];
            // Purchase succeeds although no currency was added: it marks the offer as sold, while
            // paying and placing go through the inventory's PurchaseItem.
            Assert.True(bought.Purchase()); // a bought item is the run's: never taken again
            var heard = 0;
            foreach (var product in last.Skip(1))
            {
                // What an item that stayed in the offer may have been through: a listener, a stack, a position, its stats
                // asked for and its record kept as written.
                product.item.OnChangeStack += () => heard++;
                product.item.AddStack();
                product.item.gridPosition = new GridCell(4, 4);
                _ = product.item.GetStat(0);
            }

            // Writing the shop now gives it the chance to keep records of the altered items. A
            // kept record that was not discarded on reuse would appear in the next stored text.
            _ = Stored(_run.Shop);
            // The AddStack calls above raised the listeners, so the count restarts to catch only
            // those that survive reuse.
            heard = 0;

            tovask.Engine.GlobalRandom.InitState(1000 + seed);
            _run.Shop.GenerateStageOffer(stage);
            var reused = Stored(_run.Shop);
            var offer = _run.Shop.Products.Select(p => p.item).ToList();
            // The same seed again, so both shops make the same draws and any difference comes from
            // reuse.
            tovask.Engine.GlobalRandom.InitState(1000 + seed);
            newShop.Shop.GenerateProducts(stage, true);
            var fresh = Stored(newShop.Shop);
            var made = newShop.Shop.Products.Select(p => p.item).ToList();

            Assert.Equal(WithoutIds(fresh), WithoutIds(reused));
            Assert.Contains(offer, i => last.Any(p => ReferenceEquals(p.item, i))); // the unbought items were taken again
            Assert.DoesNotContain(offer, i => ReferenceEquals(i, bought.item));
            Assert.Equal(made.Select(Look), offer.Select(Look));
            // Stacking now would wake a listener left from the last offer. It has to follow the
            // Look comparison, which reads the stack.
            foreach (var item in offer)
            {
                item.AddStack();
            }

            Assert.Equal(0, heard);
            Assert.Equal(made.Select(i => i.itemVM!.fixedOptions.Select(o => o.id).ToList()), offer.Select(i => i.itemVM!.fixedOptions.Select(o => o.id).ToList()));
        }

        static string Stored(StageShop shop) => LocalStorageCodec.Encode(writer => shop.WriteJson(writer));
    }

    [Fact]
    public void Offers_after_the_shops_room_is_kept_ahead_are_the_offers_and_saves_of_a_shop_without_it()
    {
        var stage = Stage();
        using var plain = new SlotBattleInfo();
        tovask.Engine.GlobalRandom.InitState(7);
        // The draw after this call is compared with the first draw from the same seed. If
        // preparing items consumed random numbers, later offers would shift.
        _run.Shop.KeepRoomAhead();
        var drawAfterKeeping = tovask.Engine.GlobalRandom.Value;
        tovask.Engine.GlobalRandom.InitState(7);
        Assert.Equal(tovask.Engine.GlobalRandom.Value, drawAfterKeeping); // keeping room draws nothing

        // Several offers in a row, each partly bought: the spare items made ahead are taken before any other.
        for (var seed = 0; seed < 8; seed++)
        {
            var offers = new List<(string Stored, List<StageInventoryItem> Items)>();
            // Index 0 is the shop with prepared items and index 1 the plain one. Reseeding for
            // each shop gives both the same draws, and the text is taken before the purchase
            // changes it.
            foreach (var shop in new[] { _run.Shop, plain.Shop })
            {
                tovask.Engine.GlobalRandom.InitState(seed);
                shop.GenerateStageOffer(stage);
                offers.Add((Stored(shop), shop.Products.Select(p => p.item).ToList()));
                shop.Products[0].Purchase();
                Assert.Equal(Stored(shop), Stored(shop)); // a record kept as written is written the same again
            }

            Assert.Equal(WithoutIds(offers[1].Stored), WithoutIds(offers[0].Stored));
            Assert.Equal(offers[1].Items.Select(Look), offers[0].Items.Select(Look));
            // Ids are blanked in the comparison above, so their uniqueness within an offer needs
            // its own check.
            Assert.Equal(offers[0].Items.Count, offers[0].Items.Select(i => i.id).Distinct().Count());
        }

        static string Stored(StageShop shop) => LocalStorageCodec.Encode(writer => shop.WriteJson(writer));
    }

    /// <summary>
    /// An owned view is valid for one table row and one account's actual records. A second account
    /// loaded with the same preview data does not match, so the test is on identity, not on equal
    /// contents.
    /// </summary>
    [Fact]
    public void A_kept_shop_view_is_taken_again_only_while_it_is_the_view_a_new_one_would_be()
    {
        var repository = Account();
        var row = StageItemVMFactory.GetTableData(RunFixture.RustyBlade)!;
        // A precondition: without a piece item, clearing the container below would not make the
        // view stale.
        Assert.True(row.pieceItemId > 0);
        var view = StageItemVM.CreateOwned(row, repository);
        Assert.True(view.IsOwnedViewOf(row, repository));

        Assert.False(view.IsOwnedViewOf(row, Account())); // another account's records
        Assert.False(view.IsOwnedViewOf(StageItemVMFactory.GetTableData(RunFixture.PlankShield)!, repository));
        // The view still holds the piece item from before the clear, so it must be refused, while
        // a view created afterwards matches.
        repository.itemContainer.Clear(); // the piece item is made anew when next asked for
        Assert.False(view.IsOwnedViewOf(row, repository));
        Assert.True(StageItemVM.CreateOwned(row, repository).IsOwnedViewOf(row, repository));

        // Level 0 is raised to 1 both on creation and on asking, so the copy answers to 0 and 1
        // but not to 2.
        var copy = StageItemVM.CreateRuntime(row, 0); // a battle copy is at level 1 at least
        Assert.Equal((true, true, false, false), (copy.IsRuntimeViewOf(row, 1), copy.IsRuntimeViewOf(row, 0), copy.IsRuntimeViewOf(row, 2),
            copy.IsOwnedViewOf(row, repository)));
        Assert.False(view.IsRuntimeViewOf(row, 1));

        static UserDataRepository Account()
        {
            var account = new UserDataRepository();
            account.LoadPreviewUserData("live");
            return account;
        }
    }

    /// <summary>
    /// Blanks each product's id in a freshly decoded record, leaving the rest of the text to be
    /// compared exactly.
    /// </summary>
    private static string WithoutIds(string stored)
    {
        var record = LocalStorageCodec.Decode(stored);
        foreach (var product in (JArray)record["Products"]!)
        {
            product["id"] = string.Empty;
        }

        return record.ToString();
    }

    /// <summary>
    /// Stats are turned into text so that the tuples compare by content. GetStat(1) is included
    /// beside the current stack's stat because a stale value could sit at a level the item is not
    /// at now.
    /// </summary>
    private static (int, int, int, GridCell, string?, string?, int, string) Look(StageInventoryItem item) =>
        (item.dataId, item.stack, item.level, item.gridPosition, item.GetStat(item.stack)?.ExportJson().ToString(), item.GetStat(1)?.ExportJson().ToString(),
            item.GetPrice(), string.Join(",", item.randomOptions!.Select(o => o.id)));

    [Fact]
    public void A_replace_all_pattern_is_the_whole_offer_and_serves_one_generation()
    {
        // Three slots are filled but two hold the same id, so two products result. The pattern is
        // held by a static service and used up by the first generation.
        var pattern = new TutorialShopPatternData(tovask.Tests.Game.Battle.BattleFixture.Rows(
            "id\tmode\tactionSlot1\tactionSlot2\tsupportSlot1", "1\t2\t104007001\t104007001\t105000005")[0]);
        TutorialScenarioService.PrepareShopPattern(1, pattern);

        _run.Shop.GenerateProducts(Stage(), true);

        Assert.Equal(new[] { 104007001, 105000005 }, _run.Shop.Products.Select(p => p.item.dataId)); // the repeat is refused
        _run.Shop.GenerateProducts(Stage(), true);
        Assert.DoesNotContain(104007001, _run.Shop.Products.Select(p => p.item.dataId)); // not owned: only the pattern offered it
    }

    /// <summary>
    /// Two stage prices and two advertisements allow four rerolls. Scrap goes 10, 7, 2 and then
    /// stays at 2, since advertisements cost none; the fifth try finds no price and reports false.
    /// </summary>
    [Fact]
    public void Rerolls_cost_the_stage_prices_then_two_advertisements_and_stop_at_the_limit()
    {
        var analytics = new RecordingSink();
        // The router is static, so it is emptied before the sink is registered and again at the
        // end, which keeps the sink out of other tests.
        AnalyticsEventRouter.Clear();
        AnalyticsEventRouter.Register(analytics);
        var stage = StageWithRerolls(3, 5);
        _run.Shop.GenerateRerollPrice(stage, true);
        _run.PlayerInventory.AddCurrency(10, false);
        var steps = new List<(ConsumeType? Price, long Amount, bool Ad, bool Rerolled, int Scrap)>();
        for (var i = 0; i < 5; i++)
        {
            // Price and kind are read before paying, because a successful reroll moves on to the
            // next price.
            var price = _run.Shop.RerollPrice;
            var isAd = _run.Shop.IsNextRerollAd;
            var rerolled = false;
            _run.Shop.TryPayAndReroll(stage, (ok, _) => rerolled = ok);
            steps.Add((price?.consumeType, price?.consumeVal ?? 0, isAd, rerolled, _run.PlayerInventory.StageCurrency));
        }

        Assert.Equal(new (ConsumeType?, long, bool, bool, int)[]
        {
            (ConsumeType.Grivel, 3, false, true, 7),
            (ConsumeType.Grivel, 5, false, true, 2),
            (ConsumeType.Ad, 1, true, true, 2),
            (ConsumeType.Ad, 1, true, true, 2),
            (null, 0, false, false, 2),
        }, steps);
        Assert.Equal(2, _fixture.Ads.Shows.Count);
        Assert.Equal((2, 4, 0, false), (_run.Shop.rerollMaxChance, _run.Shop.totalRerollMaxChance, _run.Shop.remainADRerollChance, _run.Shop.CanReroll));
        // Calling Reroll directly, past the payment step, is refused at the limit too.
        Assert.False(_run.Shop.Reroll(stage, true));
        // Four rerolls succeeded but only the two paid by advertisement were logged.
        Assert.Equal(new[] { "ad_reroll", "ad_reroll" }, analytics.Names);
        AnalyticsEventRouter.Clear();
    }

    [Fact]
    public void The_first_shops_reroll_prices_are_made_with_the_battle_and_ask_what_new_prices_ask()
    {
        var stage = Stage();
        var costs = stage.rerollCosts;
        // Changes the row that the content registry returned. The finally block restores the costs
        // even when an assertion throws, so later tests do not read 4, 8, 12.
        stage.rerollCosts = [4, 8, 12];
        try
        {
            FirstPricesOf(stage);
        }
        finally
        {
            stage.rerollCosts = costs;
        }
    }

    private void FirstPricesOf(BattleStageData stage)
    {
        // The stage has to be set before KeepRoomAhead, which takes no argument and so can learn
        // the coming prices only from the run.
        _run.stageData = stage;
        _run.Shop.KeepRoomAhead();
        using var plain = new SlotBattleInfo();

        // The counter covers this thread alone, so other threads cannot disturb it. Nothing else
        // may stand between the two readings: zero bytes shows that the first prices were already
        // made.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _run.Shop.GenerateRerollPrice(stage, true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Later stages asking other prices replace them with new ones; the same prices stay.
        foreach (var next in new[] { stage, StageWithRerolls(5), StageWithRerolls(5, 9, 12, 20), stage })
        {
            foreach (var shop in new[] { _run.Shop, plain.Shop })
            {
                shop.GenerateRerollPrice(next, true);
            }

            Assert.Equal(Prices(plain.Shop), Prices(_run.Shop));
        }

        static string[] Prices(StageShop shop) => shop.RerollPrices.Select(p => p.ExportJson().ToString(Newtonsoft.Json.Formatting.None)).ToArray();
    }

    [Fact]
    public void A_paid_reroll_the_run_cannot_afford_changes_nothing_and_a_stage_without_costs_still_has_two_ad_rerolls()
    {
        var stage = StageWithRerolls(3);
        _run.Shop.GenerateRerollPrice(stage, true);
        _run.PlayerInventory.AddCurrency(2, false);
        // Starting from null tells a refusal from a callback that never ran: Assert.False fails on
        // null.
        bool? rerolled = null;
        _run.Shop.TryPayAndReroll(stage, (ok, _) => rerolled = ok);
        Assert.False(rerolled);
        Assert.Equal((0, 2), (_run.Shop.RerollCount, _run.PlayerInventory.StageCurrency));

        // With no stage costs, the paid part is 0 and the next reroll is an advertisement straight
        // away.
        _run.Shop.GenerateRerollPrice(StageWithRerolls(), true);
        Assert.Equal((0, 2, true), (_run.Shop.rerollMaxChance, _run.Shop.totalRerollMaxChance, _run.Shop.IsNextRerollAd));
    }

    [Fact]
    public void A_resumed_shop_keeps_its_offer_purchases_and_count_and_clamps_the_count_to_the_rebuilt_prices()
    {
        var stage = Stage();
        _run.PlayerInventory.Backpack.InitializeActiveSize(new GridRect(0, 0, 5, 5));
        _run.Shop.GenerateProducts(stage, true);
        var bought = _run.Shop.Products[0];
        // Taken before the purchase, to be compared with the PaidPrice that the live and the
        // restored product report.
        var price = bought.GetPrice();
        _run.PlayerInventory.AddCurrency(50, false);
        Assert.True(_run.PlayerInventory.PurchaseItem(bought, _run.PlayerInventory.Backpack, new GridCell(0, 0)));
        Assert.True(bought.Purchase());
        Assert.False(bought.Purchase());
        var record = _run.Shop.ExportJson();
        // Seven is more than the five rerolls this stage allows, which forces the clamp when
        // prices are rebuilt.
        record["RerollCount"] = 7;

        var resumed = new SlotBattleInfo();
        // The trip through text makes the import read what a stored save would give, sharing no
        // tokens with the first shop.
        resumed.Shop.ImportJson(JObject.Parse(record.ToString()));
        // False keeps the imported count, which is then limited to the prices just built.
        resumed.Shop.GenerateRerollPrice(stage, false);

        Assert.Equal(_run.Shop.Products.Select(p => p.item.id), resumed.Shop.Products.Select(p => p.item.id));
        Assert.True(resumed.Shop.Products[0].IsPurchased);
        Assert.Equal(price, bought.PaidPrice);
        Assert.Equal(price, resumed.Shop.Products[0].PaidPrice); // what the sold offer cost, kept with the run
        Assert.Null(resumed.Shop.Products[1].PaidPrice);
        Assert.Equal(5, resumed.Shop.RerollCount); // 3 stage prices + 2 advertisements
        // Restored items must belong to the new run's inventory, not to the one they were saved
        // from.
        Assert.Same(resumed.PlayerInventory, resumed.Shop.Products[^1].item.Inventory);
        resumed.Dispose();
    }

    [Fact]
    public void Buying_pays_the_price_taken_before_the_item_is_added_and_an_owned_support_gear_is_stacked()
    {
        var inventory = _run.PlayerInventory;
        // Opens columns 1 to 5 and rows 0 to 4 of the deck, so cell (0, 0) stays locked for the
        // refusal below.
        inventory.Deck.InitializeActiveSize(new GridRect(1, 0, 5, 5));
        inventory.Backpack.InitializeActiveSize(new GridRect(0, 0, 5, 5));
        var owned = RunFixture.Item(inventory, RunFixture.ReinforcedPlating);
        // The owned gear lies in the backpack while the purchase aims at the deck. The bought one
        // still goes onto its stack, so the deck stays empty.
        inventory.Backpack.AddItem(owned, new GridCell(2, 2));
        inventory.AddCurrency(30, false);
        var product = new StageShop.Product(RunFixture.Item(inventory, RunFixture.ReinforcedPlating), _run.Shop);
        var events = new List<string>();
        inventory.OnChange += () => events.Add("change");
        inventory.OnChangeCurrency += () => events.Add("currency");

        Assert.True(inventory.PurchaseItem(product, inventory.Deck, new GridCell(1, 0)));

        Assert.Equal(30 - 14, inventory.StageCurrency); // second level's price
        Assert.Equal(1, owned.stack);
        Assert.Empty(inventory.Deck.Items);
        // Currency is announced last, after both change notifications.
        Assert.Equal(new[] { "change", "change", "currency" }, events);

        var symbol = new StageShop.Product(RunFixture.Item(inventory, RunFixture.RustyBlade), _run.Shop);
        Assert.False(inventory.PurchaseItem(symbol, inventory.Deck, new GridCell(0, 0))); // locked cell: nothing paid
        Assert.Equal(16, inventory.StageCurrency);
        Assert.True(inventory.PurchaseItem(symbol, inventory.Deck, new GridCell(1, 0)));
        Assert.Equal(8, inventory.StageCurrency);
        // With one RustyBlade owned, the next costs 12 instead of 8, and 8 is all that is left.
        Assert.False(inventory.PurchaseItem(new StageShop.Product(RunFixture.Item(inventory, RunFixture.RustyBlade), _run.Shop),
            inventory.Deck, new GridCell(2, 0))); // 12 > 8
    }

    /// <summary>
    /// The last column counts both listeners together, so one announced addition gives 2 and a
    /// silent one 0. For example, 95 + 10 = 105 is cut to 100.
    /// </summary>
    [Theory]
    [InlineData(95, 10, true, 100, 2)]
    [InlineData(95, 10, false, 100, 0)]
    [InlineData(0, 250, true, 100, 2)]
    public void Scrap_additions_are_capped_at_100(int start, int add, bool callEvent, int expected, int events)
    {
        var inventory = new StageInventory();
        inventory.AddCurrency(start, false);
        var raised = 0;
        inventory.OnChange += () => raised++;
        inventory.OnChangeCurrency += () => raised++;

        inventory.AddCurrency(add, callEvent);

        Assert.Equal((expected, events), (inventory.StageCurrency, raised));
    }

    [Fact]
    public void Spending_more_than_the_run_holds_fails_and_a_saved_amount_above_the_cap_reads_as_saved()
    {
        var inventory = new StageInventory();
        inventory.AddCurrency(30, false);
        // A refused spend must leave the 30 untouched, which the next line proves by spending all
        // of it.
        Assert.False(inventory.SpendCurrency(31));
        Assert.True(inventory.SpendCurrency(30));
        Assert.Equal(0, inventory.StageCurrency);

        // The cap belongs to adding, not to loading: an imported 150 stays 150.
        inventory.ImportJson(new JObject { ["StageCurrency"] = 150 });
        Assert.Equal(150, inventory.StageCurrency);
    }

    [Fact]
    public void A_grant_goes_to_the_deck_only()
    {
        var inventory = RunFixture.Inventory();
        // Fills the deck's 25 cells, with neighbouring cells alternating between two support
        // gears. The grant then has no free cell and must fail without falling back to the
        // backpack.
        for (var x = 1; x <= 5; x++)
        {
            for (var y = 0; y < 5; y++)
            {
                inventory.Deck.AddItem(RunFixture.Item(inventory, RunFixture.ReinforcedPlating + 4 + ((x + y) % 2)), new GridCell(x, y));
            }
        }

        Assert.False(inventory.GrantItem(RunFixture.VM(RunFixture.RustyBlade)));
        Assert.Empty(inventory.Backpack.Items);
    }

    /// <summary>
    /// Keeps event names in the order they arrive, so a test can check both which events were sent
    /// and how many.
    /// </summary>
    private sealed class RecordingSink : IAnalyticsEventSink
    {
        public List<string> Names { get; } = new();

        public bool IsEnabled => true;

        public void LogEvent(AnalyticsEvent analyticsEvent) => Names.Add(analyticsEvent.Name);
    }
}
