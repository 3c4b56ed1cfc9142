/*
 * Tests the local server's handling of shop listings, purchases and advertisement claims from
 * request to stored account. Most tests set the clock and the neon stone balance, send a request
 * through Send, BuyOk, Buy or Listed, and then compare balances, counts or error codes. Limits
 * depend on the server clock, so moving Timef.timestamp is what starts a new period. The
 * constructor sets the clock first and then a balance of 10,000, which tests needing an exact
 * amount replace.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Tests.Game.Requests;

namespace tovask.Tests.Game.Shop;

/// <summary>The local server's shop: prices paid from the stored account, limits per period with the rollover on the
/// driven server clock, advertisement claims and random boxes drawn by their odds.</summary>
public sealed class ShopRequestTests : RequestTest
{
    private const int NeonStone = 2;
    private const int AdGold = 701000002;        // advertisement, Daily 5, 300 gold
    private const int NeonStonePack = 701000007; // real money
    private const int GoldPile = 701000005;      // 45 neon stone, once a day
    private const int GearBox = 701000011;       // 30 neon stone, random box 5
    private const int CrewBox = 701000013;       // 50 neon stone, random box 6
    private const int DailyPackage = 701005002;  // 30 neon stone, Daily 1
    private const int WeeklyPackage = 701005003; // 150 neon stone, Weekly 1
    private const int RookiePackage = 701005005; // 100 neon stone, once
    private const int AutoRewardBoost = 701000009;
    private const int AdSkip = 701000010;
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public ShopRequestTests()
    {
        SetServerTime(new DateTime(2025, 3, 4, 10, 0, 0, DateTimeKind.Utc)); // a Tuesday
        SetNeonStone(10_000);
    }

    private static void SetServerTime(DateTime utc) => Timef.timestamp = (long)(utc - Epoch).TotalMilliseconds;

    /// <summary>
    /// Reads the balance from the client's repository, so it shows what a purchase answer has
    /// brought back to the player.
    /// </summary>
    private long NeonStoneHeld => ResourceService.GetRaw(Repository, ConsumeType.Wealth, NeonStone);

    /// <summary>
    /// Grants the difference to the amount held, which may be negative: going from 10,000 to 150
    /// grants -9,850.
    /// </summary>
    private void SetNeonStone(long amount) => Grant(new ConsumeData(ConsumeType.Wealth, NeonStone, amount - NeonStoneHeld));

    /// <summary>
    /// Fetches the product's tab anew on each call and returns the client's record, so the count
    /// and availability are the server's at the current clock.
    /// </summary>
    private Product Listed(int productId)
    {
        var tab = TableBootstrap.Product.Get(productId)!.tabId;
        var request = Send(new GetProductListAPI(tab, null));
        Assert.True(request.TransportSuccess, request.ErrorCode);
        return Repository.productContainer.Get(productId)!;
    }

    /// <summary>
    /// For purchases expected to fail: it returns the error code, where BuyOk asserts success.
    /// </summary>
    private static string Buy(int productId, int quantity = 1) => LocalError(new PurchaseProductAPI(productId, quantity, null));

    private void BuyOk(int productId, int quantity = 1)
    {
        var request = Send(new PurchaseProductAPI(productId, quantity, null));
        Assert.True(request.TransportSuccess, request.ErrorCode);
    }

    /// <summary>
    /// The balance of 10,000 keeps the cases apart: 101 gear boxes would cost 3,030 and are
    /// affordable, so the quantity bound alone refuses them. Two daily packages cost only 60 but
    /// exceed the limit of 1. An advertisement product cannot be had through the ordinary purchase
    /// call.
    /// </summary>
    [Theory]
    [InlineData(GoldPile, 0, ShopPurchaseSimulation.InvalidBuyQuantity)]
    [InlineData(GearBox, 101, ShopPurchaseSimulation.InvalidBuyQuantity)] // each piece rolls the rewards: bounded
    [InlineData(999, 1, ShopPurchaseSimulation.ProductNotFound)]
    [InlineData(NeonStonePack, 1, ShopPurchaseSimulation.InvalidPriceType)]
    [InlineData(AdGold, 1, ShopPurchaseSimulation.InvalidPriceType)]
    [InlineData(DailyPackage, 2, ShopPurchaseSimulation.ProductNotAvailable)]
    [InlineData(701000001, 4, ShopPurchaseSimulation.ProductNotAvailable)] // gold for neon stone: three a day
    [InlineData(701000012, 100, ShopPurchaseSimulation.NotEnoughResource)]
    public void A_purchase_the_server_cannot_grant_is_refused(int productId, int quantity, string error) =>
        Assert.Equal(error, Buy(productId, quantity));

    [Fact]
    public void A_currency_purchase_pays_the_price_times_the_quantity_from_the_stored_account()
    {
        // Exactly three boxes at 50, so the balance must end at 0 and a fourth box must fail for
        // lack of neon stone.
        SetNeonStone(150);
        var request = Send(new PurchaseProductAPI(CrewBox, 3, null));
        Assert.True(request.TransportSuccess, request.ErrorCode);
        Assert.Equal(0, NeonStoneHeld);
        Assert.Equal(3, Repository.productContainer.Get(CrewBox)!.buyCount);
        Assert.NotEmpty(ProductExtension.ReadRewards(request.Result));
        Assert.Equal(ShopPurchaseSimulation.NotEnoughResource, Buy(CrewBox));

        // Exactly the price of one gold pile, which makes the stored balance checked below reach
        // 0.
        SetNeonStone(45);
        var gold = ResourceService.GetRaw(Repository, ConsumeType.Wealth, 1);
        BuyOk(GoldPile);
        Assert.Equal(gold + 5000, ResourceService.GetRaw(Repository, ConsumeType.Wealth, 1));
        // Reads the server's own document, since the client's balance alone would not prove that
        // the payment was stored.
        var stored = (JArray)Server.GetAccountDocument()["wealthInfos"]!;
        Assert.Contains(stored, w => w.Value<string>(Wealth.ID_KEY) == "neonStone" && w.Value<long>(Wealth.VALUE_KEY) == 0);
    }

    /// <summary>
    /// The daily limit turns at midnight UTC. The weekly one turns at midnight before Monday 10
    /// March, so Sunday's last second still belongs to the old week.
    /// </summary>
    [Theory]
    [InlineData(DailyPackage, "2025-03-05T00:00:01", "2025-03-04T23:59:59")]
    [InlineData(WeeklyPackage, "2025-03-10T00:00:01", "2025-03-09T23:59:59")]
    public void A_limited_package_starts_again_at_the_servers_rollover(int productId, string nextPeriod, string samePeriod)
    {
        BuyOk(productId);
        Assert.Equal(ShopPurchaseSimulation.ProductNotAvailable, Buy(productId));
        // The first purchase uses the whole limit of 1, leaving a count of 1, nothing remaining
        // and the sold-out flag set.
        Assert.Equal((1, 0, true), (Listed(productId).buyCount, Listed(productId).RemainCount, Listed(productId).IsSoldOut));

        // The text carries no offset, so AdjustToUniversal leaves the time as written and the
        // result does not depend on the machine's time zone.
        SetServerTime(DateTime.Parse(samePeriod, null, System.Globalization.DateTimeStyles.AdjustToUniversal));
        Assert.Equal(ShopPurchaseSimulation.ProductNotAvailable, Buy(productId));
        SetServerTime(DateTime.Parse(nextPeriod, null, System.Globalization.DateTimeStyles.AdjustToUniversal));
        // The listing alone already shows the count back at 0, before anything is bought in the
        // new period.
        Assert.Equal((0, false), (Listed(productId).buyCount, Listed(productId).IsSoldOut));
        BuyOk(productId);
        Assert.Equal(1, Listed(productId).buyCount);
    }

    [Fact]
    public void A_once_per_account_package_never_comes_back()
    {
        BuyOk(RookiePackage);
        // The jump of 47 days crosses a day, a week and a month boundary, so a limit tied to one
        // of those would have reset.
        SetServerTime(new DateTime(2025, 4, 20, 10, 0, 0, DateTimeKind.Utc));
        Assert.Equal(ShopPurchaseSimulation.ProductNotAvailable, Buy(RookiePackage));
        Assert.True(Listed(RookiePackage).IsSoldOut);
    }

    [Fact]
    public void An_advertisement_claim_over_its_daily_limit_is_refused()
    {
        var gold = ResourceService.GetRaw(Repository, ConsumeType.Wealth, 1);
        // Four claims of 300 gold give 1,200 and leave one of the five.
        for (var i = 0; i < 4; i++)
        {
            var claim = Send(new PurchaseADProductAPI(AdGold, 1, null));
            Assert.True(claim.TransportSuccess, claim.ErrorCode);
        }

        Assert.Equal(gold + 1200, ResourceService.GetRaw(Repository, ConsumeType.Wealth, 1));
        Assert.Equal("1/5", Repository.productContainer.Get(AdGold)!.QuantityText);

        // The fifth claim uses up the limit and the sixth is refused for it. A quantity of 0 still
        // reports a bad quantity with no claims left, so the quantity is checked before the limit.
        Assert.True(Send(new PurchaseADProductAPI(AdGold, 1, null)).TransportSuccess);
        Assert.Equal(ShopPurchaseSimulation.ProductNotAvailable, LocalError(new PurchaseADProductAPI(AdGold, 1, null)));
        Assert.Equal(ShopPurchaseSimulation.InvalidBuyQuantity, LocalError(new PurchaseADProductAPI(AdGold, 0, null)));
    }

    /// <summary>
    /// Quantities 2 and 5 would fit the daily limit of 5, so their refusal comes from the rule of
    /// one product per advertisement and not from the limit.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(100)]
    public void One_watched_advertisement_claims_one_product_and_no_more(int quantity)
    {
        var gold = ResourceService.GetRaw(Repository, ConsumeType.Wealth, 1);
        var claim = Send(new PurchaseADProductAPI(AdGold, quantity, null));
        Assert.False(claim.TransportSuccess);
        Assert.Equal(ShopPurchaseSimulation.InvalidBuyQuantity, claim.ErrorCode);
        // A refused claim must leave the gold untouched.
        Assert.Equal(gold, ResourceService.GetRaw(Repository, ConsumeType.Wealth, 1));

        // The one claim the advertisement paid for is still there.
        Assert.True(Send(new PurchaseADProductAPI(AdGold, 1, null)).TransportSuccess);
        // Exactly one grant of 300 has been added, so the refused quantity was not paid out later.
        Assert.Equal(gold + 300, ResourceService.GetRaw(Repository, ConsumeType.Wealth, 1));
    }

    [Fact]
    public void An_advertisement_claim_refuses_in_order_and_takes_any_other_price_as_a_purchase_does()
    {
        Assert.Equal(ShopPurchaseSimulation.ProductNotFound, LocalError(new PurchaseADProductAPI(999, 1, null)));
        Assert.Equal(ShopPurchaseSimulation.NotEnoughResource, LocalError(new PurchaseADProductAPI(701000012, 100, null)));

        // A product priced in neon stone claimed this way costs its price: nothing is given away.
        var stone = NeonStoneHeld;
        Assert.True(Send(new PurchaseADProductAPI(GearBox, 2, null)).TransportSuccess);
        // Two gear boxes at 30 cost 60. The quantity of 2 is accepted here because the
        // one-per-advertisement rule does not apply to a product with a price.
        Assert.Equal(stone - 60, NeonStoneHeld);

        // Real money is paid only through the store's verified receipt.
        Assert.Equal(ShopPurchaseSimulation.InvalidPriceType, LocalError(new PurchaseADProductAPI(NeonStonePack, 1, null)));
    }

    [Fact]
    public void The_servers_copy_of_the_account_never_drives_the_players_badges()
    {
        const int freeGold = 701000004;
        // Called for its effect: the listing loads the free product into the client's container,
        // which lights its badge.
        Listed(freeGold);
        Assert.True(RedDotService.IsOn(RedDotKey.Shop_Product, freeGold));
        // The purchase answer updates the client's record, and the used-up limit of 1 puts the
        // badge out.
        BuyOk(freeGold);
        Assert.False(RedDotService.IsOn(RedDotKey.Shop_Product, freeGold));

        // The copies the server read while answering are gone: a refresh of every badge leaves the free gold taken.
        Assert.Equal(ShopPurchaseSimulation.ProductNotAvailable, Buy(freeGold));
        // Makes the badges evaluate again, so a leftover record with a count of 0 would light this
        // one once more.
        PeriodRefreshService.RequestRefreshAll(PeriodRefreshReason.Manual);
        Assert.False(RedDotService.IsOn(RedDotKey.Shop_Product, freeGold));
    }

    [Fact]
    public void A_random_box_is_drawn_by_its_odds()
    {
        // A fixed seed makes the draws repeat from run to run, so the ranges below cannot fail by
        // chance on an unlucky run.
        GlobalRandom.InitState(20250304);
        var counts = new Dictionary<ConsumeType, int>();
        const int draws = 1000;
        for (var i = 0; i < draws; i++)
        {
            // Takes the server's answer directly instead of sending the request. At 30 each, 1,000
            // draws would cost 30,000 against the 10,000 held, so the loop works only while these
            // answers leave the balance alone.
            var answer = new PurchaseProductAPI(GearBox, 1, null).GetLocalResponse();
            var reward = Assert.Single(ProductExtension.ReadRewards((JObject)answer["data"]!));
            // Cores and gear parts are both items, so this id is counted under None merely to give
            // the cores a bucket of their own.
            var kind = reward.consumeType == ConsumeType.Item && reward.consumeId == 103000201 ? ConsumeType.None : reward.consumeType;
            counts[kind] = counts.GetValueOrDefault(kind) + 1;
        }

        // Gear parts 70 %, potential cores 25 %, a rare gear 5 % (a duplicate of an owned gear comes as its pieces).
        Assert.InRange(counts.GetValueOrDefault(ConsumeType.Item), 650, 750);
        Assert.InRange(counts.GetValueOrDefault(ConsumeType.None), 210, 290);
        Assert.InRange(counts.GetValueOrDefault(ConsumeType.SymbolItem), 30, 75);
    }

    [Fact]
    public void An_account_benefit_product_is_offered_by_the_benefits_repurchase_window()
    {
        // With no benefit on the account the product is offered, which is the baseline for the two
        // cases below.
        Assert.True(Listed(AutoRewardBoost).isAvailable);
        var now = Timef.timestamp;
        // With four days left the benefit is still too far from its end, so the product is
        // withheld; with three days left it is offered again.
        SetAccount(new JObject { ["accountBenefits"] = new JArray(new JObject { ["type"] = 1, ["expireTime"] = now + (4 * AccountBenefitContainer.MillisecondsPerDay) }) });

        Assert.False(Listed(AutoRewardBoost).isAvailable);
        SetAccount(new JObject { ["accountBenefits"] = new JArray(new JObject { ["type"] = 1, ["expireTime"] = now + (3 * AccountBenefitContainer.MillisecondsPerDay) }) });
        Assert.True(Listed(AutoRewardBoost).isAvailable);

        // For type 2 an expireTime of 0 does not count as run out: the product is withheld, and
        // IsPurchasable follows isAvailable.
        SetAccount(new JObject { ["accountBenefits"] = new JArray(new JObject { ["type"] = 2, ["expireTime"] = 0 }) });
        Assert.False(Listed(AdSkip).isAvailable);
        Assert.False(Listed(AdSkip).IsPurchasable);
    }
}
