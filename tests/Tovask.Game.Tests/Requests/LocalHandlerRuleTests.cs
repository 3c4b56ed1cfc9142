/*
 * Covers the local server's rules for mail, advertisement products, the chapter end reward and the
 * season by two routes. Ask calls a handler directly on a freshly opened ServerView and inspects
 * the raw answer, while the inherited Send posts the request through the queue, after which the
 * tests read the result from Repository. An Ask that is accepted is followed by a Send of the same
 * request that is still granted, so asking does not use up the grant. State therefore moves
 * forward only through Send, and the order of the two matters in each test.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Requests;

/// <summary>
/// The grants and refusals of the mail claim and read mark, the advertisement product claim, the chapter end's
/// advertisement reward and the current season, each asked of its handler on the server's view of the account.
/// </summary>
public sealed class LocalHandlerRuleTests : RequestTest
{
    /// <summary>
    /// The stage list of this chapter supplies the indexes used below: 0 is cleared, 1 is where the
    /// run falls, 2 is never reached.
    /// </summary>
    private const int Chapter1 = 401000001;
    private const int AdGold = 701000002;    // advertisement price, 300 gold
    private const int CrewBox = 701000013;   // gem price
    private const int PremiumPass = 701000003; // store price
    /// <summary>
    /// Zero point for turning a UTC date into the millisecond count that Timef.timestamp holds.
    /// </summary>
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The advertisement state is static and would carry over into the next test, so it is reset
    /// before the base tears down the rest.
    /// </summary>
    public override void Dispose()
    {
        ADController.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Opens a new view for each question, so the handler sees what earlier Sends have stored, and
    /// closes it before the answer is checked.
    /// </summary>
    private static JObject Ask(Func<ServerView, JObject> handler)
    {
        using var server = ServerView.Open();
        return handler(server);
    }

    /// <summary>
    /// An acceptance carries no errorCode, so comparing with the empty string is the check for
    /// success.
    /// </summary>
    private static string Error(JObject answer) => answer.Value<string>("errorCode") ?? string.Empty;

    /// <summary>
    /// Read from the client's repository rather than the server's document, so it moves only when
    /// an answer has been merged.
    /// </summary>
    private long Gold => Repository.wealth.GetQuantity(ResourceType.gold);

    private void ListMail() => Send(new GetMailListAPI(null));

    [Fact]
    public void A_mail_is_paid_once_and_a_missing_or_claimed_mail_is_answered_read_and_claimed_with_nothing()
    {
        ListMail();
        var before = Gold;

        // This answer is only looked at. The Send below is what pays, and it would pay nothing if
        // the question had already marked the mail as claimed.
        var first = Ask(s => ClaimMailHandler.Handle(s, new ClaimMailAPI(GetMailListHandler.WelcomeMailId, null)));
        Assert.Equal(string.Empty, Error(first));
        Assert.Single(first["data"]!["rewards"]!);
        Send(new ClaimMailAPI(GetMailListHandler.WelcomeMailId, null));
        Assert.Equal(before + 10000, Gold);

        // A claimed mail and an unknown id get the same answer: no error, no rewards, and one
        // entry that echoes the asked id.
        foreach (var mailId in new[] { GetMailListHandler.WelcomeMailId, "no_such_mail" })
        {
            var again = Ask(s => ClaimMailHandler.Handle(s, new ClaimMailAPI(mailId, null)));
            Assert.Equal(string.Empty, Error(again));
            Assert.Empty(again["data"]!["rewards"]!);
            var marked = (JObject)Assert.Single(again["data"]![MailContainer.CONTAINER_KEY]!);
            Assert.Equal(mailId, marked.Value<string>("id"));
            Assert.True(marked.Value<bool>("read") && marked.Value<bool>("claimed"));
        }

        // A second payment would bring the total to before + 20000.
        Send(new ClaimMailAPI(GetMailListHandler.WelcomeMailId, null));
        Assert.Equal(before + 10000, Gold);
    }

    [Fact]
    public void Marking_a_mail_read_keeps_its_rewards_and_marks_only_that_mail()
    {
        ListMail();
        var answer = Ask(s => MarkMailReadHandler.Handle(s, new MarkMailReadAPI(GetMailListHandler.GiftMailId, null)));
        var marked = (JObject)Assert.Single(answer["data"]![MailContainer.CONTAINER_KEY]!);
        Assert.Equal(GetMailListHandler.GiftMailId, marked.Value<string>("id"));
        Assert.True(marked.Value<bool>("read"));

        Send(new MarkMailReadAPI(GetMailListHandler.GiftMailId, null));
        var gift = Repository.mailContainer.Get(GetMailListHandler.GiftMailId)!;
        Assert.True(gift.read);
        // Read and claimed are separate marks: a mail that has been read can still pay its
        // rewards.
        Assert.True(gift.IsClaimable);
        Assert.False(Repository.mailContainer.Get(GetMailListHandler.WelcomeMailId)!.read);

        // An unknown id must not leave a new entry in the client's container, so the count is
        // compared across the call.
        var count = Repository.mailContainer.Count;
        Send(new MarkMailReadAPI("no_such_mail", null));
        Assert.Equal(count, Repository.mailContainer.Count);
    }

    [Fact]
    public void An_advertisement_product_is_granted_without_a_price_a_currency_price_is_still_charged_and_a_store_price_refused()
    {
        var before = Gold;
        var granted = Ask(s => ClaimAdProductHandler.Handle(s, new PurchaseADProductAPI(AdGold, 1, null)));
        Assert.Equal(string.Empty, Error(granted));
        Send(new PurchaseADProductAPI(AdGold, 1, null));
        // The balance rises by the full 300, which shows that nothing was deducted for the
        // product.
        Assert.Equal(before + 300, Gold);

        // These three are only asked: a gem price this account cannot pay, a store price, and an
        // id with no product behind it. Each has its own error code.
        Assert.Equal(ShopPurchaseSimulation.NotEnoughResource, Error(Ask(s => ClaimAdProductHandler.Handle(s, new PurchaseADProductAPI(CrewBox, 1, null)))));
        Assert.Equal(ShopPurchaseSimulation.InvalidPriceType, Error(Ask(s => ClaimAdProductHandler.Handle(s, new PurchaseADProductAPI(PremiumPass, 1, null)))));
        Assert.Equal(ShopPurchaseSimulation.ProductNotFound, Error(Ask(s => ClaimAdProductHandler.Handle(s, new PurchaseADProductAPI(1, 1, null)))));
    }

    [Fact]
    public void The_chapter_end_advertisement_pays_the_recorded_stage_once_for_the_run_that_ended_last()
    {
        var stages = ChapterProgressionService.GetStoryProgressionStages(Chapter1);
        var start = Send(new ChapterStartAPI(Chapter1, null));
        Assert.True(start.TransportSuccess, start.ErrorCode);
        // The run falls at the second stage: the first is its last cleared one.
        var run = new SlotBattleInfo { battleKey = start.Result!.Value<string>("battleKey")!, contentType = BattleContentType.Chapter, stageData = stages[1], killCount = 1 };

        // The run is still open here. The reward looks for a run that has ended, so even the right
        // key is not found yet.
        Assert.Equal(LocalBattleRecord.BattleNotFound, Error(Ask(s => ChapterEndAdRewardHandler.Handle(s, ChapterAPIExt.CreateAdRewardAPI(run, null)))));

        // One kill is enough for this end, because falling at the second stage names just one
        // stage as cleared.
        var end = Send((ChapterEndAPI)ChapterAPIExt.CreateEndAPI(run, null)!);
        Assert.True(end.TransportSuccess, end.ErrorCode);

        // The stages on either side of the recorded one are tried, so neither an earlier nor a
        // later stage can be claimed with the right key.
        foreach (var claimed in new[] { stages[0], stages[2] })
        {
            var otherStage = new SlotBattleInfo { battleKey = run.battleKey, contentType = BattleContentType.Chapter, stageData = claimed };
            Assert.Equal(ChapterEndAdRewardAPI.InvalidStage, Error(Ask(s => ChapterEndAdRewardHandler.Handle(s, ChapterAPIExt.CreateAdRewardAPI(otherStage, null)))));
        }

        var otherRun = new SlotBattleInfo { battleKey = "not-this-run", contentType = BattleContentType.Chapter, stageData = stages[0] };
        Assert.Equal(LocalBattleRecord.BattleNotFound, Error(Ask(s => ChapterEndAdRewardHandler.Handle(s, ChapterAPIExt.CreateAdRewardAPI(otherRun, null)))));

        var paid = Send(ChapterAPIExt.CreateAdRewardAPI(run, null));
        Assert.True(paid.TransportSuccess, paid.ErrorCode);
        Assert.NotEmpty(paid.Result!.Properties());
        // Paying uses up the record, so the identical request now fails as if the run had never
        // ended.
        Assert.Equal(LocalBattleRecord.BattleNotFound, Error(Ask(s => ChapterEndAdRewardHandler.Handle(s, ChapterAPIExt.CreateAdRewardAPI(run, null)))));
    }

    [Fact]
    public void The_current_season_is_the_one_running_by_the_server_clock_and_none_before_the_cycle()
    {
        // The clock is set by hand, in milliseconds: 10:00 UTC on this day is 1741082400000.
        Timef.timestamp = (long)(new DateTime(2025, 3, 4, 10, 0, 0, DateTimeKind.Utc) - Epoch).TotalMilliseconds;
        var answer = Ask(s => GetCurrentSeasonHandler.Handle(s, new GetCurrentSeasonAPI(null)));
        Assert.Equal(string.Empty, Error(answer));
        var request = Send(new GetCurrentSeasonAPI(null));
        Assert.Equal(5, request.CurrentSeason!.seasonId);
        // The start belongs to the season and the end does not, so a moment on the boundary falls
        // in one season only.
        Assert.True(request.CurrentSeason.startTime <= Timef.timestamp && Timef.timestamp < request.CurrentSeason.endTime);

        Timef.timestamp = (long)(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc) - Epoch).TotalMilliseconds;
        Assert.Equal(RankingServer.SeasonNotFound, Error(Ask(s => GetCurrentSeasonHandler.Handle(s, new GetCurrentSeasonAPI(null)))));
    }
}
