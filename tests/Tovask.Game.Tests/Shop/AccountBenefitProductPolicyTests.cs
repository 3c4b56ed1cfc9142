/*
 * Checks when a shop product that grants an account benefit may be bought, first through the
 * policy alone and then through the local server's purchase check. Product and Held build the
 * policy's two inputs, a product row and a benefit container, and the time is passed in as the
 * fixed Now, so the edges can be tested to the millisecond. Some tests edit the shared benefit
 * table in place, and Dispose puts the row back.
 */
using Newtonsoft.Json.Linq;
using tovask.Tests.Game.Requests;

namespace tovask.Tests.Game.Shop;

/// <summary>
/// When an account-benefit product may be bought: the benefit not held, expired, or ending within its repurchase
/// window (shipped rows: 6000001 auto-reward boost, 30 days, window 3 days; 6000002 ad skip, for good, window 0).
/// </summary>
[Collection("Global")]
public sealed class AccountBenefitProductPolicyTests : IDisposable
{
    private const long Day = AccountBenefitContainer.MillisecondsPerDay;
    private const long Now = 1_741_082_400_000; // 2025-03-04 10:00 UTC
    private const int Boost = 6000001;
    private const int AdSkip = 6000002;

    public AccountBenefitProductPolicyTests()
    {
        // The tables are static and shared by the test process, so they are loaded only if no
        // earlier test has done so.
        if (!TableBootstrap.IsCreated)
        {
            tovask.Engine.Assets.AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
            TableBootstrap.LoadAll(true);
        }
    }

    public void Dispose()
    {
        // The values are written out here and must match the shipped boost row, or later tests
        // would run against a different window.
        TableBootstrap.AccountBenefit.Get(Boost)!.active = true;
        TableBootstrap.AccountBenefit.Get(Boost)!.repurchaseRemainDays = 3;
    }

    /// <summary>A product row whose rewards are "type:id" pairs, priced in neon stone.</summary>
    public static ProductData Product(params string[] rewards)
    {
        // The three lists are parallel and matched by position: "104:6000001" and "1:1" become
        // types "104;1", ids "6000001;1" and values "1;1". A reward without a colon throws on the
        // second split.
        var types = string.Join(';', rewards.Select(r => r.Split(':')[0]));
        var ids = string.Join(';', rewards.Select(r => r.Split(':')[1]));
        var values = string.Join(';', rewards.Select(_ => "1"));
        var row = TSVRow.FromTsv("id\ttabId\tpriceType\tpriceId\tpriceValue\trewardType\trewardId\trewardValue\tactive\n" +
                                 $"799000001\t700000005\t1\t2\t10\t{types}\t{ids}\t{values}\t1")[0];
        return new ProductData(row);
    }

    /// <summary>A container holding the benefits with their stored expiry times.</summary>
    private static AccountBenefitContainer Held(params (AccountBenefitType Type, long ExpireTime)[] states)
    {
        // The state goes in through the JSON import, as stored account data would. Without
        // arguments the array is empty and no benefit is held.
        var container = new AccountBenefitContainer();
        container.ImportJson(new JObject
        {
            [AccountBenefitContainer.CONTAINER_KEY] = new JArray(states.Select(s => (object)new JObject
            {
                ["type"] = (int)s.Type,
                ["expireTime"] = s.ExpireTime,
            }).ToArray()),
        });
        return container;
    }

    /// <summary>
    /// The window includes its edge: with exactly 3 days left a purchase is allowed, with one
    /// millisecond more it is not. An expiry of 0 lies before Now and still must not count as
    /// ended, since it means held for good.
    /// </summary>
    [Theory]
    [InlineData(null, true)] // not held
    [InlineData(-1L, true)] // an entry that is not held
    [InlineData(0L, false)] // held for good
    [InlineData(Now + (3 * Day), true)] // ends in exactly the window
    [InlineData(Now + (3 * Day) + 1, false)] // one millisecond before the window opens
    [InlineData(Now, true)] // ends right now
    [InlineData(Now - 1, true)] // ended a millisecond ago
    public void The_boost_may_be_bought_again_only_within_its_window_or_once_it_ended(long? expireTime, bool available)
    {
        var container = expireTime == null ? Held() : Held((AccountBenefitType.AutoRewardVip, expireTime.Value));
        Assert.Equal(available, AccountBenefitProductPolicy.IsAvailable(Product("104:" + Boost), container, Now));
    }

    [Theory]
    [InlineData(0, 1, false)] // a window of 0: only once it has ended
    [InlineData(0, 0, true)]
    [InlineData(-2, 1, false)] // a negative window counts as 0
    public void A_window_of_zero_or_less_allows_a_purchase_only_after_the_end(int window, long endsIn, bool available)
    {
        // This edits the shared table row itself, and Dispose restores it after each case.
        TableBootstrap.AccountBenefit.Get(Boost)!.repurchaseRemainDays = window;
        var container = Held((AccountBenefitType.AutoRewardVip, Now + endsIn));
        Assert.Equal(available, AccountBenefitProductPolicy.IsAvailable(Product("104:" + Boost), container, Now));
    }

    [Fact]
    public void A_product_is_offered_only_when_every_benefit_it_grants_allows_it()
    {
        // The middle reward is no benefit and has no say. The boost with 10 days left blocks the
        // product, while with 1 day left it is inside its 3-day window.
        var both = Product("104:" + Boost, "1:1", "104:" + AdSkip);
        Assert.True(AccountBenefitProductPolicy.IsAvailable(both, Held(), Now));
        Assert.False(AccountBenefitProductPolicy.IsAvailable(both, Held((AccountBenefitType.RewardAdSkip, 0)), Now));
        Assert.False(AccountBenefitProductPolicy.IsAvailable(both, Held((AccountBenefitType.AutoRewardVip, Now + (10 * Day))), Now));
        Assert.True(AccountBenefitProductPolicy.IsAvailable(both, Held((AccountBenefitType.AutoRewardVip, Now + Day)), Now));
    }

    [Fact]
    public void A_missing_or_inactive_benefit_row_or_a_missing_container_offers_nothing()
    {
        Assert.False(AccountBenefitProductPolicy.IsAvailable(Product("104:6000099"), Held(), Now));
        Assert.False(AccountBenefitProductPolicy.IsAvailable(Product("104:" + Boost), null, Now));
        Assert.False(AccountBenefitProductPolicy.IsAvailable(null, Held(), Now));
        // Switched off last, because the null container check above uses the same boost and would
        // otherwise be refused for the inactive row instead.
        TableBootstrap.AccountBenefit.Get(Boost)!.active = false;
        Assert.False(AccountBenefitProductPolicy.IsAvailable(Product("104:" + Boost), Held(), Now));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_product_without_a_benefit_keeps_its_own_availability(bool fallback)
    {
        // For a product without benefits IsAvailable is false, which does not mean sold out:
        // ResolveLocalAvailability passes the caller's fallback through instead. For a benefit
        // product the policy overrules even a fallback of true.
        var gold = Product("1:1");
        Assert.False(AccountBenefitProductPolicy.HasAccountBenefit(gold));
        Assert.False(AccountBenefitProductPolicy.IsAvailable(gold, Held(), Now));
        Assert.Equal(fallback, AccountBenefitProductPolicy.ResolveLocalAvailability(gold, Held(), fallback, Now));
        Assert.False(AccountBenefitProductPolicy.ResolveLocalAvailability(Product("104:" + AdSkip), Held((AccountBenefitType.RewardAdSkip, 0)), true, Now));
    }
}

/// <summary>The local server refuses a benefit product the account may not buy before anything is granted.</summary>
public sealed class AccountBenefitPurchaseRefusalTests : RequestTest
{
    [Fact]
    public void A_benefit_held_for_good_is_refused_as_not_available_and_a_benefit_not_held_may_be_bought()
    {
        var product = AccountBenefitProductPolicyTests.Product("104:6000002");
        // The product costs 10 of this currency, so a grant of 100 keeps the price from being the
        // obstacle.
        Grant(new ConsumeData(ConsumeType.Wealth, 2, 100));
        using (var server = ServerView.Open())
        {
            // Null means that nothing stands in the way. A refusal is a JSON object with a code
            // and an errorCode.
            Assert.Null(ShopPurchaseSimulation.CheckAvailability(server, product, 1));
        }

        // The first view is closed before the account changes and a new one is opened afterwards,
        // so the second check works on the new state.
        SetAccount(new JObject { ["accountBenefits"] = new JArray(new JObject { ["type"] = 2, ["expireTime"] = 0 }) });
        using (var server = ServerView.Open())
        {
            var refusal = ShopPurchaseSimulation.CheckAvailability(server, product, 1)!;
            Assert.Equal((400, "AccountBenefitNotAvailable"), (refusal.Value<int>("code"), refusal.Value<string>("errorCode")));
        }
    }
}
