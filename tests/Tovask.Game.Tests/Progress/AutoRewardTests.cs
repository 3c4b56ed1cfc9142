/*
 * Runs the auto reward service against the local server under a clock the test sets: accrual,
 * claims, the advertisement claim, the one-request rule and the VIP cap. Run starts a service
 * call, completes the request it returned and hands back what the callback received. Accrual
 * counts from the first Sync, so the tests sync once before they move the clock forward, then sync
 * or claim again. State and gold are read from Repository, after the answer has been applied.
 */
using Newtonsoft.Json.Linq;
using tovask.Tests.Game.Requests;

namespace tovask.Tests.Game.Progress;

public sealed class AutoRewardTests : RequestTest
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime Start = new(2025, 3, 4, 8, 0, 0, DateTimeKind.Utc);

    public AutoRewardTests()
    {
        SetServerTime(Start);
        SetAccount(JObject.Parse("""{"userChapters":[{"id":401000001,"clear":true}]}"""));
    }

    private AutoRewardState State => Repository.autoRewardState;

    /// <summary>
    /// The server clock is in milliseconds since 1970, while the accrued amounts checked below are
    /// in seconds.
    /// </summary>
    private static void SetServerTime(DateTime utc) => Timef.timestamp = (long)(utc - Epoch).TotalMilliseconds;

    /// <summary>
    /// When start returns null there is nothing to complete, so the callback must already have run
    /// inside the call; the null check on the outcome catches a service that answers neither way.
    /// </summary>
    private (bool Success, string Error, List<ConsumeData> Rewards) Run(Func<AutoRewardService.RequestCallback, FirebaseAPI?> start)
    {
        (bool, string, List<ConsumeData>)? outcome = null;
        var request = start((ok, error, _, rewards) => outcome = (ok, error, rewards));
        if (request != null)
        {
            Complete(request);
        }

        Assert.NotNull(outcome);
        return outcome!.Value;
    }

    private long Gold => Repository.wealth.GetQuantity(ResourceType.gold);

    [Fact]
    public void Accrual_counts_server_hours_up_to_its_cap_and_the_claim_pays_the_settled_units()
    {
        Assert.True(Run(AutoRewardService.Sync).Success);
        Assert.Equal((0, 2), (State.accumulatedSec, State.appliedChapterRandomBoxGroupId));
        var perHour = AutoRewardPerHourCalculator.FindFixedRewardPerHour(State, ConsumeType.Wealth, (int)ResourceType.gold);
        Assert.Equal(60 * 60, perHour!.consumeVal); // 60 one-minute units an hour, 60 gold guaranteed each
        Assert.Equal(AutoRewardLocalSimulator.NotReady, Run(AutoRewardService.Claim).Error);

        SetServerTime(Start.AddHours(1));
        Assert.True(Run(AutoRewardService.Sync).Success);
        // One hour is 3600 s, and at 60 s a unit that settles 60 units. Their guaranteed gold is
        // 60 × 60 = 3600; the check is "at least" because chance rolls may add more.
        Assert.Equal((3600, 60), (State.accumulatedSec, State.settledUnitCount));
        Assert.True(State.PendingRewards.First(r => r.consumeId == (int)ResourceType.gold).consumeVal >= 3600);
        Assert.True(State.CanClaim);

        // Twenty hours would be 72,000 s, well past the cap, so the total shows the cap and not
        // the elapsed time.
        SetServerTime(Start.AddHours(20));
        Assert.True(Run(AutoRewardService.Sync).Success);
        Assert.Equal(43200, State.accumulatedSec); // the 12-hour cap
        Assert.True(State.IsFull);
        Assert.Equal(0, State.RemainToNextProductionSec);

        var before = Gold;
        var claim = Run(AutoRewardService.Claim);
        Assert.True(claim.Success, claim.Error);
        // 43,200 s make 720 units of at least 60 gold. The next check ties the rewards reported to
        // the callback to the gold that really arrived.
        Assert.True(Gold - before >= 720 * 60);
        Assert.Equal(Gold - before, claim.Rewards.Where(r => r.consumeId == (int)ResourceType.gold).Sum(r => r.consumeVal));
        Assert.Equal((0, 0), (State.accumulatedSec, State.PendingRewards.Count));
        Assert.False(AutoRewardService.IsRequesting);
        Assert.Equal(AutoRewardLocalSimulator.NotReady, Run(AutoRewardService.Claim).Error); // a second claim finds nothing to pay
    }

    [Theory]
    [InlineData(ResourceType.gold)]
    [InlineData(ResourceType.neonStone)] // given only by chance: no guaranteed part to show
    public void The_mean_yield_an_hour_is_what_the_production_rolls_give_on_average(ResourceType resource)
    {
        Assert.True(Run(AutoRewardService.Sync).Success);
        var expected = AutoRewardExpectedYield.PerHour(State, ConsumeType.Wealth, (int)resource);
        Assert.True(expected > 0);

        // The rolls are random, so the mean over 20,000 units is only compared within 5 percent,
        // with 1 more allowed at the top.
        const int Units = 20000;
        var rolled = AutoRewardLocalSimulator.OpenProductionUnits(State.appliedChapterRandomBoxGroupId, State.appliedRiskRandomBoxGroupId, Units)
            .Where(r => r.consumeType == ConsumeType.Wealth && r.consumeId == (int)resource).Sum(r => r.consumeVal);
        // The average per unit times the units in an hour, 60 of them when a unit takes 60 s, puts
        // the rolls on the same scale as the expected yield.
        var perHour = (double)rolled / Units * (3600 / State.ResolvedUnitSec);
        Assert.InRange(perHour, expected * 0.95, expected * 1.05 + 1);
    }

    [Fact]
    public void A_claim_keeps_its_key_after_a_failure_and_a_repeated_key_pays_once()
    {
        // Two hours accrue before the claim, so it has something to pay when the single injected
        // failure hits it.
        SetServerTime(Start.AddHours(-2));
        Run(AutoRewardService.Sync);
        SetServerTime(Start);
        Server.Failures.FailFunction(ClaimAutoRewardAPI.CallableName, "NetworkFail", 1);
        Assert.False(Run(AutoRewardService.Claim).Success);
        Assert.False(AutoRewardService.IsRequesting);
        var key = AutoRewardService.PendingClaimRequestId;
        Assert.Matches("^[0-9a-f]{32}$", key);

        FirebaseAPI? sent = null;
        // The retry must carry the kept key: the server can then recognise a claim it has already
        // paid whose answer was lost. Success clears the key, so the next claim gets its own.
        Assert.True(Run(cb => sent = AutoRewardService.Claim(cb)).Success);
        Assert.Equal(key, ((ClaimAutoRewardAPI)sent!).requestId);
        Assert.Equal(string.Empty, AutoRewardService.PendingClaimRequestId);

        // The answer of a key is remembered: sent again (its answer lost), it pays nothing more.
        var gold = Gold;
        var again = Send(new ClaimAutoRewardAPI(key, null));
        Assert.True(again.TransportSuccess);
        Assert.Equal(gold, Gold);

        // Sign-out forgets the remembered answers.
        AutoRewardService.ResetRequestState();
        Assert.Equal((0, 0), AutoRewardLocalSimulator.CachedCounts);
        // With the answers forgotten, the same key counts as a new claim, and nothing has accrued
        // since the last payment.
        Assert.Equal(AutoRewardLocalSimulator.NotReady, LocalError(new ClaimAutoRewardAPI(key, null)));
    }

    [Fact]
    public void One_auto_reward_request_is_in_flight_and_an_interruption_clears_it()
    {
        // The sync is left uncompleted on purpose, so the claim meets a request in flight. It is
        // refused before a claim key is made.
        var sync = AutoRewardService.Sync(null)!;
        var refused = Run(AutoRewardService.Claim);
        Assert.Equal((false, AutoRewardService.RequestInFlight), (refused.Success, refused.Error));
        Assert.Equal(string.Empty, AutoRewardService.PendingClaimRequestId);
        Complete(sync);
        Assert.False(AutoRewardService.IsRequesting);

        Server.Failures.NetworkFailure = true;
        var lost = AutoRewardService.Sync(null)!;
        Complete(lost);
        // A lost request must release the flag too, or later calls would be refused for good; the
        // last Sync returning a request shows that it did.
        Assert.False(AutoRewardService.IsRequesting);
        Server.Failures.NetworkFailure = false;
        Assert.NotNull(AutoRewardService.Sync(null));
    }

    [Fact]
    public void The_advertisement_claim_pays_its_units_a_few_times_a_day()
    {
        Run(AutoRewardService.Sync);
        // The clock stands still here, so these payments do not come from accrued time. Three
        // claims use up the day's count.
        for (var i = 0; i < 3; i++)
        {
            var gold = Gold;
            var ad = Run(AutoRewardService.ClaimAd);
            Assert.True(ad.Success, ad.Error);
            Assert.True(Gold - gold >= 120 * 60); // 2 hours of one-minute units
        }

        Assert.Equal(0, State.RemainAdCount);
        Assert.Equal(AutoRewardLocalSimulator.AdLimitReached, Run(AutoRewardService.ClaimAd).Error);
        // The refused claim keeps its key pending, as a failed normal claim does.
        Assert.NotEmpty(AutoRewardService.PendingAdRequestId);

        // One minute into the next UTC day the count has started over, so this claim is the first
        // and adUsedCount is 1, not 4.
        SetServerTime(new DateTime(2025, 3, 5, 0, 1, 0, DateTimeKind.Utc));
        Assert.True(Run(AutoRewardService.ClaimAd).Success);
        Assert.Equal(1, State.adUsedCount);
    }

    [Fact]
    public void A_vip_grant_settles_first_and_raises_the_cap()
    {
        Run(AutoRewardService.Sync);
        // Thirty hours pass before the grant. Without settling first, the 108,000 s would be
        // measured against the new cap and give 86,400 instead of 43,200.
        SetServerTime(Start.AddHours(30));
        var benefit = TableBootstrap.AccountBenefit.Datas.First(b => b.benefitType == AccountBenefitType.AutoRewardVip);
        var changed = new JObject();
        using (var server = ServerView.Open())
        {
            // The grant changes the server's repository and collects the changed parts in
            // `changed`, which SetAccount takes once the view is closed.
            UserDataRepositoryExt.ApplyRewardsToRepository(server.Repository, changed, new List<ConsumeData> { new(ConsumeType.AccountBenefit, benefit.id, 1) });
        }

        SetAccount(changed);
        Assert.True(State.isVip);
        Assert.Equal(43200, State.accumulatedSec); // settled under the old cap
        Assert.Equal(86400, State.ResolvedMaxSec);
        SetServerTime(Start.AddHours(40));
        Run(AutoRewardService.Sync);
        // The ten hours since the grant add 36,000 s; the total of 79,200 stays under the VIP cap.
        Assert.Equal(43200 + 36000, State.accumulatedSec);
    }

    /// <summary>
    /// Times are in milliseconds, amounts in seconds. Row two: 1800 s of VIP time stop at the cap
    /// of 1000, then 1800 s after expiry bring 2800, under 3000. Row three: 1500 rises to the VIP
    /// cap of 2000, and the lower default cap of 1000 does not take that back. Row four: expiry 0
    /// means VIP without end, so all 3600 s count.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3600_000, false, 0L, 100, 200, 100)]
    [InlineData(0, 0, 3600_000, true, 1_800_000L, 3000, 1000, 2800)]
    [InlineData(1500, 0, 3600_000, true, 1_800_000L, 1000, 2000, 2000)]
    [InlineData(0, 0, 3600_000, true, 0L, 100, 5000, 3600)]
    public void Accrual_with_the_vip_split(int acc, long from, long to, bool vip, long expire, int defaultMax, int vipMax, int expected) =>
        Assert.Equal(expected, AutoRewardBenefitPolicy.AdvanceAccumulation(acc, from, to, vip, expire, defaultMax, vipMax));
}
