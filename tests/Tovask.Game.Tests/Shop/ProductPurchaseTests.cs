/*
 * Drives Product.Purchase through its two routes and the delivery of a store or ad result back to
 * the game. A neon stone product goes straight to the local server, while an advertisement product
 * first asks the ad manager, which the tests replace with ScriptedAds to choose the ad's outcome.
 * Answers arrive through callbacks, so the tests collect them in lists and step the Host until one
 * appears. The ad manager and the simulated focus outlive a single call, so they are put back
 * afterwards.
 */
using tovask.Tests.Game.Requests;

namespace tovask.Tests.Game.Shop;

/// <summary>The purchase entry: currency on the server at once, an advertisement first and its claim delivered later.</summary>
public sealed class ProductPurchaseTests : RequestTest
{
    private const int CrewBox = 701000013; // 50 neon stone
    private const int AdGold = 701000002;  // advertisement, Daily 5

    public ProductPurchaseTests()
    {
        // Two crew boxes at 50 neon stone cost 100, so 1000 leaves the purchase test well clear of
        // a shortage.
        Grant(new ConsumeData(ConsumeType.Wealth, 2, 1000));
    }

    public override void Dispose()
    {
        // The scripted manager is installed through a static call, so without this reset a later
        // test would still get its canned result.
        ADController.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// GetOrCreate gives a record even before the shop has been fetched, so a test can start a
    /// purchase without loading a tab.
    /// </summary>
    private Product Held(int id) => Repository.productContainer.GetOrCreate(id)!;

    [Fact]
    public void A_currency_purchase_answers_with_the_granted_rewards_within_its_request()
    {
        var answers = new List<(bool, string, int)>();
        // A count of -1 marks a null reward list, which keeps it apart from an empty one.
        Held(CrewBox).Purchase(2, (ok, error, rewards) => answers.Add((ok, error, rewards?.Count ?? -1)));
        Assert.True(Host.StepUntil(() => answers.Count > 0, 600));
        var (ok, error, count) = Assert.Single(answers);
        Assert.True(ok, error);
        // The box contents are drawn at random, so only the range for two pieces is fixed, while
        // buyCount must be exactly 2.
        Assert.InRange(count, 1, 2);
        Assert.Equal(2, Held(CrewBox).buyCount);
    }

    [Fact]
    public void An_advertisement_that_was_not_earned_fails_without_a_claim()
    {
        ADController.UseManager(new ScriptedAds(new ADRewardResult(false, 2, "no network", null, false, false, false, false)));
        var answers = new List<(bool, string, int)>();
        Held(AdGold).Purchase(1, (ok, error, rewards) => answers.Add((ok, error, rewards?.Count ?? -1)));
        // No Host step is needed before this check: ScriptedAds calls back inside the request, and
        // the failure is passed on at once. The code joins "AD_Fail_" to the result's 2, and the
        // reward list is empty, not null.
        Assert.Equal(new[] { (false, "AD_Fail_2", 0) }, answers);
        Host.Step();
        Assert.False(FirebaseAPI.WaitingForResponse());
        Assert.Equal(0, Held(AdGold).buyCount);
    }

    [Fact]
    public void A_skipped_advertisement_still_claims_the_product_and_answers_after_the_deferral()
    {
        ADController.UseManager(new ScriptedAds(new ADRewardResult(true, 0, null, null, true, false, false, true)));
        var answers = new List<(bool, string, int)>();
        Held(AdGold).Purchase(1, (ok, error, rewards) => answers.Add((ok, error, rewards?.Count ?? -1)));
        Assert.True(Host.StepUntil(() => answers.Count > 0, 600));
        // One claim of the five allowed leaves "4/5", so the skipped ad has used up a claim like a
        // watched one.
        Assert.Equal(new[] { (true, string.Empty, 1) }, answers);
        Assert.Equal("4/5", Held(AdGold).QuantityText);
    }

    [Theory]
    [InlineData(true, 3, 10)]    // focused: three frame steps later
    [InlineData(false, 290, 320)] // never focused again: after 5 s of real time, then three steps
    public void A_store_or_ad_result_waits_for_the_focus_and_three_frames(bool focusAgain, int notBefore, int byFrame)
    {
        Host.SimulateFocus(false);
        var delivered = new List<bool>();
        OnMainLoop(() => ProductExtension.InvokeIAPPurchaseCallbackAsync(true, string.Empty, null, (ok, _, _) => delivered.Add(ok)));
        if (focusAgain)
        {
            Host.Step(30);
            Assert.Empty(delivered);
            Host.SimulateFocus(true);
        }

        // With focus regained, two steps deliver nothing and the answer must come within the next
        // 8 (10 - 3 + 1). Without focus, 289 steps stay silent and the answer must come within the
        // next 31.
        Host.Step(notBefore - 1);
        Assert.Empty(delivered);
        Assert.True(Host.StepUntil(() => delivered.Count > 0, byFrame - notBefore + 1));
        // The unfocused case ends with the focus still off, so it is restored here for whatever
        // runs next.
        Host.SimulateFocus(true);
    }

    /// <summary>
    /// Answers each reward request synchronously with the one result given to the constructor and
    /// reports itself as ready, so a test controls the ad outcome without any waiting.
    /// </summary>
    private sealed class ScriptedAds : IADManager
    {
        private readonly ADRewardResult _result;

        public ScriptedAds(ADRewardResult result)
        {
            _result = result;
        }

        public event Action<ADRevenuePaidEventData>? OnAdRevenuePaid
        {
            // Empty accessors satisfy the interface without storing handlers, since this manager
            // raises no revenue event.
            add { }
            remove { }
        }

        public bool initComplete => true;

        public bool IsRewardAdReady => true;

        public bool IsRewardAdLoading => false;

        public void ShowRewardAD(ADRewardRequest request, Action<ADRewardResult>? callBack) => callBack?.Invoke(_result);

        public void RequestRewardAD(string? adUnitId, Action<ADRewardResult>? callBack) => callBack?.Invoke(_result);

        public void RequestRewardAD(ADRewardRequest request, Action<ADRewardResult>? callBack) => callBack?.Invoke(_result);

        public void Init()
        {
        }
    }
}
