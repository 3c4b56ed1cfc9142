/*
 * Drives the shop through the interface root and checks what the player sees against what the
 * local server recorded. The constructor registers the looks and handlers, starts logging server
 * calls and grants 1,000 neon stone, so the balances asserted below are that sum minus a price. A
 * typical test opens the shop with OpenShop, taps inside Do, confirms with Yes, then lets frames
 * pass through Settle, Step or Host.StepUntil before it asserts. Purchases are judged from three
 * sides: the client balance (Gems), the server balance (ServerGems) and the number of purchase
 * calls in _calls.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Tests.Game.Lobby;

namespace tovask.Tests.Game.Shop;

/// <summary>
/// The shop screen and its gacha on the lobby's interface root with the shipped shop and the local server: the
/// sections it builds, a buy button tapped twice, a draw whose request fails, a draw of ten whose opening is skipped
/// and the gacha popup's rules (skip button, epic opening, back key, nothing to show), and the shop popup of a section.
/// </summary>
public sealed class ShopScreenTests : LobbyTest
{
    private const int NeonStone = 2;
    private const int SackOfGold = 701000001; // 10 neon stone, 1,000 gold
    private const int GearBoxTen = 701000012; // 270 neon stone, ten of box 5
    private const int GearBoxAd = 701000014;  // an advertisement, once a day
    /// <summary>
    /// Names of the callables the server received, in order of arrival, filled by the handler the
    /// constructor attaches. Counting them shows that a repeated tap sent no second request.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>
    /// ProductPurchaseService keeps its state in statics that outlive the test instance, so it is
    /// reset here and again in Dispose; a request flag left set by one test would otherwise reach
    /// the next.
    /// </summary>
    public ShopScreenTests()
    {
        Do(() =>
        {
            ShopLooks.RegisterAll();
            AssetSystem.RegisterTemplate(UIAssetKeys.Screen(UIScreenTypes.ShopScreen), () => ShopScreenLook.Build().GameObject);
            return 0;
        });
        Ui.preTransitionService.Register(new ShopPreTransitionHandler());
        ProductPurchaseService.ResetForTests();
        Server.CallReceived += call => _calls.Add(call.Callable);
        // The starting balance behind the expected amounts: 990 after the sack of gold (price 10)
        // and 730 after the box of ten (price 270).
        Grant(new ConsumeData(ConsumeType.Wealth, NeonStone, 1000));
    }

    public override void Dispose()
    {
        ProductPurchaseService.ResetForTests();
        base.Dispose();
    }

    private long Gems => ResourceService.GetRaw(Repository, ConsumeType.Wealth, NeonStone);

    /// <summary>
    /// Reads the balance from a server view opened for this one read and disposed at once.
    /// Asserting it beside Gems shows that client and server agree, which the client's number alone
    /// could not.
    /// </summary>
    private long ServerGems
    {
        get
        {
            using var view = ServerView.Open();
            return ResourceService.GetRaw(view.Repository, ConsumeType.Wealth, NeonStone);
        }
    }

    /// <summary>
    /// Applies the entries to the client repository with an empty delta, then hands that same delta
    /// to SetAccount. The order matters: with the calls swapped, SetAccount would be given an empty
    /// object.
    /// </summary>
    private void Grant(params ConsumeData[] entries)
    {
        var delta = new JObject();
        UserDataRepositoryExt.ApplyToRepository(Repository, delta, entries.ToList());
        SetAccount(delta);
    }

    /// <summary>
    /// Caches the two menu huds before the screen is spawned; the gold plus test later looks up the
    /// top menu among the active huds. The spawn result and the type of the current screen are both
    /// asserted, so a shop that did not open fails here and not in a later step.
    /// </summary>
    private ShopScreen OpenShop()
    {
        Await(() => Ui.hudManager.CachingHudAsync([UIHudTypes.MainMenuHud, UIHudTypes.TopMenuHud]));
        Assert.True(Do(() => Ui.SpawnUIScreen(UIScreenTypes.ShopScreen)));
        Settle();
        return Assert.IsType<ShopScreen>(Screens.CurrentScreen);
    }

    private Product Product(int id) => Repository.productContainer.Get(id)!;

    /// <summary>
    /// Both Single calls throw when the gacha section or tab 700000004 is missing or present twice,
    /// so a change to the shipped shop shows up at this lookup.
    /// </summary>
    private ShopGachaTab GearBox(ShopScreen shop) =>
        shop.spawnedSections.OfType<ShopGachaSection>().Single().tabs.Single(t => t.TabId == 700000004);

    /// <summary>
    /// Single makes this a check as well: it throws when no confirmation is open or when two are.
    /// </summary>
    private void Yes() => Do(() => Popups.ActivePopups.OfType<YesNoPopup>().Single().OnClickYes());

    [Fact]
    public void The_shop_opens_with_its_regular_sections_in_order_once_their_products_arrived()
    {
        var shop = OpenShop();

        // Other recorded calls are filtered out by the prefix; comparing with a one-element list
        // then proves that the products were requested exactly once.
        Assert.Equal(["getShopProductsCallable"], _calls.Where(c => c.StartsWith("getShop", StringComparison.Ordinal)));
        Assert.Equal([ShopSectionType.Package, ShopSectionType.Gacha, ShopSectionType.Currency], shop.spawnedSections.Select(s => s.SectionType));
        Assert.All(shop.spawnedSections, s => Assert.True(s.IsVisible));
        // Sorted before comparing, so the test fixes which tabs are active and not the order in
        // which they are held.
        Assert.Equal([700000001, 700000003, 700000004, 700000005, 700000007], shop.activeProductTabIds.Order());
        var gear = GearBox(shop);
        Assert.Equal(GearBoxAd, gear.drawItems[0]!.Product!.id);  // the day's advertisement draw first
        Assert.Equal(GearBoxTen, gear.drawItems[1]!.Product!.id);
        Assert.Equal(10, gear.drawItems[1]!.DrawCount);
        Assert.Equal(LocalizationManager.GetLocFormat("ui", "Shop_Button_Gacha", 10), gear.drawItems[1]!.drawCountText!.Text);
    }

    [Fact]
    public void A_buy_button_tapped_twice_asks_once_and_buys_once()
    {
        var shop = OpenShop();
        var card = shop.spawnedSections.OfType<ShopCurrencySection>().Single().currencyTab!.items.Single(i => i.Product?.id == SackOfGold);

        // Both taps run in the same Do, with no settling between them, so the second lands before
        // the first one's confirmation has had frames to open.
        Do(() =>
        {
            card.RaiseClick();
            card.RaiseClick();
        });
        Settle();
        Assert.Single(Popups.ActivePopups.OfType<YesNoPopup>());
        Yes();
        // A third tap, after the confirmation and before the reward arrives. The single purchase
        // call asserted below covers this tap too.
        Do(card.RaiseClick); // while the purchase is on its way
        Assert.True(Host.StepUntil(() => Popups.ActivePopups.OfType<RewardPopup>().Any(), 200));

        Assert.Single(_calls, c => c == "purchaseShopProductCallable");
        Assert.Equal(990, Gems);
        Assert.Equal(990, ServerGems);
        Assert.Equal(1, Product(SackOfGold).buyCount);
    }

    [Fact]
    public void A_draw_whose_request_fails_spends_nothing_and_shows_no_reveal()
    {
        var shop = OpenShop();
        // Set after the shop has opened and before the tap, so the products load normally and the
        // purchase request is what meets the error.
        Server.Failures.FailFunction("purchaseShopProductCallable", "InternalError");
        Do(() => GearBox(shop).drawItems[1]!.RaiseClick());
        Settle();
        Yes();
        Settle();
        // Extra frames give a late popup time to appear; without them the absence of a GachaPopup
        // could be asserted too early.
        Step(10);

        Assert.Equal(1000, Gems);
        Assert.Equal(1000, ServerGems);
        Assert.Equal(0, Product(GearBoxTen).buyCount);
        Assert.DoesNotContain(Popups.ActivePopups, p => p is GachaPopup);
        // The flag must be released after a failure too, not just after a completed purchase.
        Assert.False(ProductPurchaseService.IsPurchaseRequesting);
    }

    [Fact]
    public void A_draw_of_ten_skipped_mid_opening_reveals_the_servers_rewards_in_order_each_once()
    {
        var shop = OpenShop();
        Do(() => GearBox(shop).drawItems[1]!.RaiseClick());
        Settle();
        Yes();
        Assert.True(Host.StepUntil(() => Popups.ActivePopups.OfType<GachaPopup>().Any(p => p.IsOpen), 200));
        var gacha = Popups.ActivePopups.OfType<GachaPopup>().Single();
        var data = (GachaPopupData)gacha.popupData!;
        Settle();
        Assert.True(gacha.skipButton!.GameObject.ActiveSelf);

        // Skip and the regular end of the opening both lead to the result, and here both happen.
        // If the second built the list again, the sequence comparison below would find more than
        // the ten rewards.
        Do(gacha.OnClickSkip);
        Do(gacha.ShowResultPopup); // the opening's end arrives as well
        var view = gacha.rewardResultView!;
        Assert.True(Host.StepUntil(() => view.CanClose, 200));

        Assert.Equal(10, data.rewards.Count);
        // Compares the sequences by type, id and amount, so a missing, repeated or reordered
        // reward fails.
        Assert.Equal(data.rewards.Select(Key), view.rewardItems.Select(i => Key(i.Reward!)));
        Assert.All(view.rewardItems, i => Assert.True(i.GameObject.ActiveSelf));
        Assert.Single(_calls, c => c == "purchaseShopProductCallable");
        Assert.Equal(730, Gems);
        Assert.Equal(730, ServerGems);

        Do(() => view.OnPointerClick(null!));
        Assert.True(Host.StepUntil(() => !gacha.IsOpen, 100)); // the tap's close reaches the popup a frame or two later
        Settle();
        Assert.Empty(view.rewardItems);
    }

    [Fact]
    public void The_package_showcase_rolls_without_wrapping_and_keeps_its_choice_across_a_rebind()
    {
        var shop = OpenShop();
        var packages = shop.spawnedSections.OfType<ShopPackageSection>().Single();
        // The count comes from the shipped tables. At least three products are required so that
        // the first and the last are not neighbours.
        var count = packages.BindData!.Tabs[0]!.Products.Count;
        Assert.True(count >= 3);
        Assert.False(packages.prevButton!.GameObject.ActiveSelf);
        Assert.True(packages.nextButton!.GameObject.ActiveSelf);

        Do(() =>
        {
            // Goes two calls further than there are products: with 3 products, 5 calls from index
            // 0 must stop at index 2 and not wrap round to 1 or 2 by way of 0.
            for (var i = 0; i < count + 2; i++)
            {
                packages.NextProduct();
            }
        });
        Assert.Equal(count - 1, packages.selectedProductIndex);
        Assert.True(packages.prevButton.GameObject.ActiveSelf);
        Assert.False(packages.nextButton.GameObject.ActiveSelf);
        var chosen = packages.selectedProductId;

        // The rebind must keep the chosen product by id, on the section as well as on the shown
        // item. Changing the tab afterwards does reset the index to 0.
        Do(shop.RefreshSectionBindData);
        Assert.Equal(chosen, packages.selectedProductId);
        Assert.Equal(chosen, packages.productItem!.Product!.id);
        Do(() => packages.tabs[1].RaiseClick());
        Assert.Equal(1, packages.selectedTabIndex);
        Assert.Equal(0, packages.selectedProductIndex);
    }

    [Fact]
    public void A_boxs_first_button_offers_the_days_advertisement_draw_until_it_is_taken_then_the_paid_one()
    {
        var shop = OpenShop();
        var gear = GearBox(shop);
        Assert.Equal(GearBoxAd, gear.drawItems[0]!.Product!.id);

        // Marks the advertisement draw as taken by writing a buy count of 1 into the client's
        // product container, without a purchase. The first button must then move on to the single
        // draw 701000011, while the second keeps the draw of ten.
        Do(() => Repository.productContainer.UpdateJson(new JObject
        {
            [ProductContainer.CONTAINER_KEY] = new JArray(new JObject { ["id"] = GearBoxAd, ["buyCount"] = 1, ["isAvailable"] = true }),
        }));
        Step(2);

        Assert.Equal(701000011, gear.drawItems[0]!.Product!.id);
        Assert.Equal(1, gear.drawItems[0]!.DrawCount);
        Assert.Equal(GearBoxTen, gear.drawItems[1]!.Product!.id);
    }

    /// <summary>
    /// The rows with 10 and 9 draws share a grade, so they pin the skip button's limit on the draw
    /// count alone; the last row shows that grade 3 plays the epic state even for a single draw.
    /// </summary>
    public static TheoryData<int, int, bool, string> Openings => new()
    {
        // draws, tab grade, skip offered, state played
        { 10, 2, true, "Gacha_Normal" },
        { 9, 2, false, "Gacha_Normal" },
        { 1, 3, false, "Gacha_Epic" },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void The_opening_offers_its_skip_from_ten_draws_and_is_epic_from_grade_three(int draws, int grade, bool skip, string state)
    {
        var popup = OpenGacha(draws, grade);

        Assert.Equal(skip, popup.skipButton!.GameObject.ActiveSelf);
        Assert.Equal(state, popup.PlayedStateName);
        Assert.False(R(Do(popup.OnBackRequestAsync))); // the back key never closes it during the opening
        Assert.True(popup.IsOpen);
    }

    [Fact]
    public void The_reveal_closes_by_the_back_key_once_finished_and_an_empty_result_closes_at_once()
    {
        var closed = 0;
        var popup = OpenGacha(1, 2, () => closed++);
        Do(popup.ShowResultPopup);
        Assert.True(Host.StepUntil(() => popup.rewardResultView!.CanClose, 200));
        // The request returns false here as it does during the opening, although this time the
        // popup closes. The return value cannot tell the two cases apart, which is why IsOpen is
        // checked as well.
        Assert.False(R(Do(popup.OnBackRequestAsync)));
        Assert.True(Host.StepUntil(() => !popup.IsOpen, 100));
        Settle();
        Assert.Equal(1, closed);

        // With an empty reward list the spawn still returns a popup, but one that is no longer
        // open after settling.
        var empty = Do(() => Ui.SpawnUIPopupAsync(UIPopupTypes.GachaPopup, GachaPopupData.Create(Product(SackOfGold), new List<ConsumeData>(), null, null, 1, null)));
        Settle();
        Assert.False(R(empty)!.IsOpen);
    }

    [Fact]
    public void The_gold_plus_opens_the_currency_section_over_the_current_screen()
    {
        OpenShop();
        var label = Ui.hudManager.ActiveHuds.OfType<TopMenuHud>().Single().resourceUIs.First(r => r.resourceType == ResourceType.gold);
        Assert.True(label.plusBtn!.ActiveSelf);

        // The currency section must come in a popup of its own; the current screen is checked last
        // to show that it was not replaced.
        Do(label.OnClickChargeBtn);
        Settle();

        var popup = Assert.Single(Popups.ActivePopups.OfType<ShopPopup>());
        Assert.Equal(ShopSectionType.Currency, popup.spawnedSection!.SectionType);
        Assert.True(popup.spawnedSection.IsVisible);
        Assert.Equal(UIScreenTypes.ShopScreen, Screens.CurrentScreen!.ScreenType);
    }

    /// <summary>
    /// Opens the popup directly, without a purchase, so draw count and grade can be chosen freely.
    /// The tab row carries just an id and a grade, and the amounts run 5, 6, 7 and so on, which
    /// makes each reward distinct. The product merely fills its argument.
    /// </summary>
    private GachaPopup OpenGacha(int draws, int grade, Action? closeAction = null)
    {
        var tab = new ShopSectionTabData(new TSVRow(new Dictionary<string, string> { ["id"] = "703000099", ["grade"] = grade.ToString(System.Globalization.CultureInfo.InvariantCulture) }));
        var rewards = Enumerable.Range(0, draws).Select(i => new ConsumeData(ConsumeType.Item, 103000101, 5 + i)).ToList();
        var task = Do(() => Ui.SpawnUIPopupAsync(UIPopupTypes.GachaPopup, GachaPopupData.Create(Product(SackOfGold), rewards, null, tab, draws, closeAction)));
        Settle();
        return Assert.IsType<GachaPopup>(R(task));
    }

    /// <summary>
    /// Turns a reward into a value tuple, so comparisons go by content and do not depend on how
    /// ConsumeData defines equality.
    /// </summary>
    private static (ConsumeType, int, long) Key(ConsumeData reward) => (reward.consumeType, reward.consumeId, reward.consumeVal);
}
