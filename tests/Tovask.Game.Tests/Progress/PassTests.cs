/*
 * Follows a pass against the local server: which tiers can be claimed, how a granted product opens
 * the premium track, and when a pass state is fetched again. The first test is one long sequence
 * on one account, so its claims and balances rely on the steps before them. FetchPass has to run
 * before the view model and red dots are read, and again after a grant. The other tests look at
 * the request and its cache entry, without the view.
 */
using Newtonsoft.Json.Linq;
using tovask.Tests.Game.Requests;

namespace tovask.Tests.Game.Progress;

public sealed class PassTests : RequestTest
{
    private const int LevelPass = 5;
    private const int Tier1 = 414000001;
    private const int Tier2 = 414000002;

    /// <summary>
    /// Steps the host until the batch is done, 600 steps at most, so a lost answer fails the test
    /// instead of hanging it. `forced` asks again even if the data still counts as fresh.
    /// </summary>
    private void FetchPass(bool forced = false)
    {
        var batch = PassService.RequestPassData(null, forced);
        Assert.NotNull(batch);
        Assert.True(Host.StepUntil(() => batch!.isDone, 600));
        Assert.True(batch!.TransportSuccess, batch.ErrorCode);
    }

    [Fact]
    public void Pass_rows_claim_normal_and_premium_rewards_once_after_the_pass_product_activates_premium()
    {
        SetAccount(JObject.Parse("""{"user":{"level":3}}"""));
        FetchPass();
        var pass = PassService.GetPassVM(LevelPass)!;
        Assert.Equal(9, pass.TotalCount);
        // Level 3 clears the first two of the nine tiers. Premium stays closed for them until the
        // product is granted, and a premium claim is refused with its own code.
        Assert.Equal(new[] { Tier1, Tier2 }, pass.Missions.Where(m => m.NormalReceivable).Select(m => m.Id));
        Assert.False(pass.HasPremiumReceivable);
        Assert.True(RedDotService.IsOn(RedDotKey.Pass_Normal));
        Assert.False(RedDotService.IsOn(RedDotKey.Pass_Premium));
        Assert.Equal(ClaimPassPremiumRewardHandler.PassPremiumNotActive, LocalError(new ClaimPassPremiumRewardAPI(Tier1, null)));

        Assert.True(Send(new ClaimQuestRewardAPI(Tier1, null)).TransportSuccess);
        Assert.Equal(ClaimQuestRewardHandler.QuestAlreadyClaimed, LocalError(new ClaimQuestRewardAPI(Tier1, null)));

        // The pass product grants the premium track; its purchase is not built, its reward goes the reward path.
        Assert.True(PassProductResolver.TryGetProductData(LevelPass, out var product));
        Assert.True(PassProductResolver.TryGetProductTabId(LevelPass, out var tab) && tab == product!.tabId);
        Assert.Equal("Banner_Pass", PassProductResolver.GetBannerKey(LevelPass));
        Grant(product.mRewards.ToArray());
        // Forced, because the state fetched a moment ago may still be fresh and would then hide
        // the grant.
        FetchPass(forced: true);
        pass = PassService.GetPassVM(LevelPass)!;
        Assert.True(pass.PremiumActive);
        Assert.Equal(new[] { Tier1, Tier2 }, pass.Missions.Where(m => m.PremiumReceivable).Select(m => m.Id)); // the claimed tier too
        Assert.True(RedDotService.IsOn(RedDotKey.Pass_Premium));

        var neon = Repository.wealth.GetQuantity(ResourceType.neonStone);
        var single = Send(new ClaimPassPremiumRewardAPI(Tier1, null));
        Assert.True(single.TransportSuccess, single.ErrorCode);
        Assert.Equal(ClaimPassPremiumRewardHandler.PassRewardAlreadyClaimed, LocalError(new ClaimPassPremiumRewardAPI(Tier1, null)));
        // The group claim must skip Tier1, which the single claim has just paid: both together
        // bring 30 + 50 neon stone, and paying a tier twice would exceed that.
        var group = Send(ClaimPassPremiumRewardAPI.CreateGroupClaim(LevelPass, null));
        Assert.True(group.TransportSuccess);
        Assert.Equal(neon + 30 + 50, Repository.wealth.GetQuantity(ResourceType.neonStone));
        // The client's copy and the server's document are compared separately, so a claim that is
        // applied on one side only fails here.
        Assert.Equal(new[] { Tier1, Tier2 }, Repository.passContainer.Get(LevelPass)!.PremiumAcceptedQuestIds);
        Assert.Equal(new[] { Tier1, Tier2 }, ServerState().PremiumAcceptedQuestIds);

        // Repeating a group claim is no error: it answers with an empty reward list, whereas
        // repeating a single claim is refused.
        var again = Send(ClaimPassPremiumRewardAPI.CreateGroupClaim(LevelPass, null));
        Assert.Empty((JArray)again.Result!["rewards"]!);
        Assert.Equal(ClaimQuestRewardHandler.QuestNotCleared, LocalError(new ClaimPassPremiumRewardAPI(414000003, null)));
        Assert.False(PassService.GetPassVM(LevelPass)!.HasPremiumReceivable);
    }

    [Fact]
    public void Pass_states_are_fetched_with_freshness_and_default_to_premium_off()
    {
        // Ids of zero or below and duplicates are dropped, so { 5, 0, 5, -1 } is sent as { 5 }. A
        // pass with no stored state is still answered, with premium off and nothing accepted.
        var states = Send(new GetPassStatesAPI(new[] { 5, 0, 5, -1 }, null));
        Assert.Equal(new[] { 5 }, states.questGroupIds);
        var state = (JObject)((JArray)states.Result!["passStates"]!)[0];
        Assert.False(state.Value<bool>("premiumActive"));
        Assert.Empty((JArray)state["premiumAcceptedQuestIds"]!);

        Assert.NotNull(Repository.passContainer.RequestPassState(LevelPass, null));
        Assert.True(Host.StepUntil(() => Repository.passContainer.IsGroupDataFresh(LevelPass), 60));
        var answered = false;
        // For a fresh state no request is made: the call returns null and the callback reports
        // success before it returns.
        Assert.Null(Repository.passContainer.RequestPassState(LevelPass, (ok, _, _) => answered = ok));
        Assert.True(answered);
        // The expected key equals (17 × 31 + 3) × 31 + 9.
        Assert.Equal(16439, QuestContainer.CacheKey(new[] { 3, 9 }));
    }

    [Fact]
    public void An_interrupted_pass_fetch_ends_its_cache_entry_and_a_refused_refetch_fails()
    {
        Server.Failures.NetworkFailure = true;
        var lost = Repository.passContainer.RequestPassState(LevelPass, null)!;
        Complete(lost);
        Server.Failures.NetworkFailure = false;
        // The failed request must leave the in-flight list, or the pass could not be fetched
        // again.
        Assert.False(ServerDataRequestCache.IsInFlight(PassContainer.CONTAINER_KEY, LevelPass));

        // Left uncompleted so that the next call finds it in flight. Even a forced call is then
        // refused, with null returned and the code given to the callback, and the first request
        // still finishes normally.
        var again = Repository.passContainer.RequestPassState(LevelPass, null, forced: true)!;
        (bool, string)? refused = null;
        Assert.Null(Repository.passContainer.RequestPassState(LevelPass, (ok, code, _) => refused = (ok, code), forced: true));
        Assert.Equal((false, PassContainer.RequestRefused), refused);
        Complete(again);
        Assert.True(Repository.passContainer.IsGroupDataFresh(LevelPass));
    }

    /// <summary>
    /// Reads the server's account document instead of Repository, and throws if the level pass has
    /// no state there.
    /// </summary>
    private PassState ServerState() => new((JObject)((JArray)Server.GetAccountDocument()["passStates"]!).First(s => s.Value<int>("questGroup") == LevelPass));
}
