/*
 * Drives the endless shop, the endless lobby and a ranking run through their popups against the
 * local server, and compares what the interface shows with the client's Repository and the
 * server's own data. Set-up fixes the clock inside a season, resets the static purchase service,
 * installs an ad manager, captures the log and waits until the season refresh has completed. A
 * test funds the account with Grant, opens a popup with Open, acts inside Do and then steps the
 * host until the effect has arrived. ServerAmount reads balances on the server's side, and
 * LocalError asks for the answer to a request without queueing it.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.Lobby;

/// <summary>
/// The endless mode on the lobby's interface root with the shipped tables and the local server: the season shop's
/// configuration, a purchase paid in ranking points and the server's refusals, its close at the season's end and its
/// back key during a purchase; the ticket offered for an advertisement; a run's rank as the endless lobby shows it.
/// </summary>
public sealed class EndlessShopTests : LobbyTest
{
    /// <summary>
    /// A const rather than a readonly field, because the InlineData attributes below accept
    /// compile-time constants.
    /// </summary>
    private const int Points = (int)ResourceType.rankingEndlessPoint;
    private const int SeasonTickets = 701000015; // 60 points, 5 a season
    private const int SeasonGold = 701000017;    // 30 points, 10 a season, 3,000 gold
    private const int NeonForGold = 701000001;   // 10 neon stone
    private const int TicketAd = 701000019;      // an advertisement, 3 a day, 1 ticket
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Filled by the log capture; Open quotes its last lines when a popup fails to appear, and the
    /// first test searches it for shop errors.
    /// </summary>
    private readonly List<string> _lines = new();
    private readonly IDisposable _capture;

    public EndlessShopTests()
    {
        SetServerTime(new DateTime(2025, 3, 4, 10, 0, 0, DateTimeKind.Utc)); // season 5, 3 to 17 March
        ProductPurchaseService.ResetForTests();
        ADController.UseManager(new AnsweringAdManager());
        _capture = Log.Capture(e => _lines.Add(e.Text));
        // The refresh completes while the host is stepped, so the constructor waits for it; the
        // season-end test later reads CurrentSeason and relies on it being set.
        var refresh = Do(() => CurrentSeasonService.Refresh(null));
        Assert.True(Host.StepUntil(() => refresh!.Completed, 200));
    }

    /// <summary>
    /// The purchase service and the ad controller hold static state, which would carry over into
    /// the next test if it were not reset here.
    /// </summary>
    public override void Dispose()
    {
        _capture.Dispose();
        ProductPurchaseService.ResetForTests();
        ADController.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Timef.timestamp counts Unix milliseconds, so one second after the epoch becomes 1000.
    /// Subtracting two DateTime values ignores their Kind, which is why the argument must already
    /// be in UTC.
    /// </summary>
    private static void SetServerTime(DateTime utc) => Timef.timestamp = (long)(utc - Epoch).TotalMilliseconds;

    /// <summary>
    /// Applies the entries to the client's repository while collecting the change in delta, then
    /// hands that delta to SetAccount so that client and server agree. An amount may be negative to
    /// take a resource away, as the ticket test does.
    /// </summary>
    private void Grant(params ConsumeData[] entries)
    {
        var delta = new JObject();
        UserDataRepositoryExt.ApplyToRepository(Repository, delta, entries.ToList());
        SetAccount(delta);
    }

    /// <summary>
    /// Reads from the server's view instead of the client's Repository, so a change the client
    /// merely predicted does not show up here. The amount is taken before the view is disposed on
    /// return.
    /// </summary>
    private static long ServerAmount(ConsumeType type, int id)
    {
        using var view = ServerView.Open();
        return ResourceService.GetRaw(view.Repository, type, id);
    }

    /// <summary>
    /// Spawns the popup and returns its single open instance. T has to be the class that belongs to
    /// the given type, otherwise the count is zero. The result of StepUntil is not looked at: a
    /// timeout surfaces in the assertion after it, whose message carries the last 15 log lines.
    /// </summary>
    private T Open<T>(UIPopupTypes type)
        where T : UIPopup
    {
        Do(() => Ui.SpawnUIPopup(type, null, true, true));
        Host.StepUntil(() => Popups.ActivePopups.OfType<T>().Any(), 600);
        Settle();
        Assert.True(Popups.ActivePopups.OfType<T>().Count() == 1, string.Join("\n", _lines.TakeLast(15)));
        return Popups.ActivePopups.OfType<T>().Single();
    }

    /// <summary>
    /// Returns the response's errorCode, or an empty string when there is none, so empty means the
    /// server would accept the request. Nothing is posted or stepped.
    /// </summary>
    private static string LocalError(FirebaseAPI request) => request.GetLocalResponse().Value<string>("errorCode") ?? string.Empty;

    private static ProductData Row(int id) => TableBootstrap.Product.Get(id)!;

    /// <summary>
    /// Follows one purchase from the click to the balance: 100 points less the price of 30 leave
    /// 70, gold rises by 3,000 and the product's buyCount becomes 1.
    /// </summary>
    [Fact]
    public void The_shop_opens_from_the_endless_lobby_and_a_purchase_is_paid_in_points_on_the_server()
    {
        Grant(new ConsumeData(ConsumeType.Wealth, Points, 100));
        var lobby = Open<EndlessLobbyPopup>(UIPopupTypes.EndlessLobbyPopup);
        Do(() =>
        {
            lobby.OnClickShop();
            return 0;
        });
        Settle();
        var shop = Assert.Single(Popups.ActivePopups.OfType<EndlessShopPopup>());

        Assert.True(shop.ConfigurationValid);
        Assert.DoesNotContain(_lines, l => l.Contains("[EndlessShopPopup]", StringComparison.Ordinal));
        Assert.Equal(new[] { 700000006 }, shop.ProductTabIds);
        Assert.Equal((ConsumeType.Wealth, Points), (shop.PointPrice!.consumeType, shop.PointPrice.consumeId));
        var section = Assert.Single(shop.Sections);
        Assert.True(section.IsVisible);
        // Hidden items are filtered out before comparing. The order matters further down, where
        // items[1] is clicked as SeasonGold.
        Assert.Equal(new[] { SeasonTickets, SeasonGold, 701000018 }, section.currencyTab!.items.Where(i => i.IsVisible).Select(i => i.BindData!.Product!.id));
        Assert.Equal("100", shop.pointResourceLabel!.countText!.Text);

        // Taken before the purchase, because the assertion checks the gain and not a fixed
        // balance.
        var gold = ServerAmount(ConsumeType.Wealth, (int)ResourceType.gold);
        Do(() =>
        {
            section.currencyTab.items[1].RaiseClick();
            return 0;
        });
        Settle();
        // The click has opened a confirmation, and the purchase goes on after Yes is pressed.
        Do(() =>
        {
            Popups.ActivePopups.OfType<YesNoPopup>().Single().OnClickYes();
            return 0;
        });
        // The reward popup serves as the sign that the purchase has gone through; server balances
        // read earlier could still be the old ones.
        Assert.True(Host.StepUntil(() => Popups.ActivePopups.Any(p => p.PopupType == UIPopupTypes.RewardPopup), 600));

        Assert.Equal(70, ServerAmount(ConsumeType.Wealth, Points));
        Assert.Equal(gold + 3000, ServerAmount(ConsumeType.Wealth, (int)ResourceType.gold));
        Assert.Equal(1, Repository.productContainer.Get(SeasonGold)!.buyCount);
        // The label gets another second of stepping before it is compared, whereas the server and
        // repository values are checked at once.
        StepSeconds(1);
        Assert.Equal("70", shop.pointResourceLabel.countText.Text);
    }

    /// <summary>
    /// A failed product list leaves the configuration valid but the section without records, hence
    /// hidden. A later fetch must reveal it in the popup that is already open.
    /// </summary>
    [Fact]
    public void A_section_stays_hidden_until_its_products_arrive_and_shows_when_they_change()
    {
        // Has to be set before the shop opens, since opening it requests the list; the single
        // failure is then used up and the fetch below succeeds.
        Server.Failures.FailFunction(GetProductListAPI.CallableName, "ShopBusy", 1);
        var shop = Open<EndlessShopPopup>(UIPopupTypes.EndlessShopPopup);
        Assert.True(shop.ConfigurationValid);
        Assert.False(Assert.Single(shop.Sections).IsVisible); // hidden while the tab has no records

        var fetched = Do(() => Repository.productContainer.RequestProductTabs(shop.ProductTabIds, null, true));
        Assert.True(Host.StepUntil(() => fetched.All(r => r.Completed), 200));
        Step();
        Assert.True(shop.Sections[0].IsVisible);
        Assert.Equal(3, shop.Sections[0].currencyTab!.items.Count(i => i.IsVisible));
    }

    /// <summary>
    /// Each request is built so that one rule alone can refuse it once the account has points, and
    /// the order of the steps keeps the other rules satisfied.
    /// </summary>
    [Fact]
    public void The_server_checks_a_season_products_quantity_price_and_limit_whatever_the_client_sends()
    {
        Assert.Equal(ShopPurchaseSimulation.InvalidBuyQuantity, LocalError(new PurchaseProductAPI(SeasonGold, 0, null)));
        Assert.Equal(ShopPurchaseSimulation.InvalidPriceType, LocalError(new PurchaseProductAPI(TicketAd, 1, null)));
        // The account has no points yet, so a valid quantity of a product sold for points fails on
        // the balance.
        Assert.Equal(ShopPurchaseSimulation.NotEnoughResource, LocalError(new PurchaseProductAPI(SeasonGold, 1, null)));

        Grant(new ConsumeData(ConsumeType.Wealth, Points, 1000));
        // Eleven would cost 330 of the 1,000 points, so the balance suffices and the limit of 10 a
        // season is what refuses the request.
        Assert.Equal(ShopPurchaseSimulation.ProductNotAvailable, LocalError(new PurchaseProductAPI(SeasonGold, 11, null)));
        var bought = new PurchaseProductAPI(SeasonGold, 10, null);
        Do(() =>
        {
            bought.PostQueue();
            return 0;
        });
        Assert.True(Host.StepUntil(() => bought.Completed, 200));
        Assert.True(bought.TransportSuccess, bought.ErrorCode);
        // Ten at 30 points cost 300, leaving 700. That still pays for another one, so the next
        // refusal comes from the used-up limit.
        Assert.Equal(700, ServerAmount(ConsumeType.Wealth, Points));
        Assert.Equal(ShopPurchaseSimulation.ProductNotAvailable, LocalError(new PurchaseProductAPI(SeasonGold, 1, null)));

        // The tickets were not bought before and 700 points cover their price of 60, which leaves
        // the date as the reason for the refusal.
        SetServerTime(new DateTime(2024, 12, 1, 0, 0, 0, DateTimeKind.Utc)); // before the first season
        Assert.Equal(ShopPurchaseSimulation.ProductNotAvailable, LocalError(new PurchaseProductAPI(SeasonTickets, 1, null)));
    }

    /// <summary>
    /// Each row gives the product ids, whether they are valid, the UniqueID of the common price and
    /// the error text. The first product sets the price that the others must match. The row with
    /// TicketAd second reports an invalid price and not a mixed one, so a product's own price is
    /// judged before it is compared. An empty list is valid and has no price.
    /// </summary>
    public static TheoryData<int[], bool, string, string> Prices => new()
    {
        { Array.Empty<int>(), true, "", "" },
        { new[] { SeasonTickets, SeasonGold }, true, "Wealth_5", "" },
        { new[] { SeasonTickets, NeonForGold }, false, "", "RankingEndless products use mixed price resources. first:Wealth_5, productId:701000001, price:Wealth_2" },
        { new[] { SeasonGold, TicketAd }, false, "", "RankingEndless product has an invalid price resource. productId:701000019" },
        { new[] { 701000003 }, false, "", "RankingEndless product has an invalid price resource. productId:701000003" }, // real money
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void The_shop_takes_one_common_price_the_balance_label_can_show(int[] productIds, bool valid, string price, string error)
    {
        var rows = productIds.Select(id => (ProductData?)Row(id)).ToList();
        Assert.Equal(valid, EndlessShopPopup.TryResolvePointPrice(rows, out var resolved, out var message));
        // A missing price is compared as an empty string, which lets the failing rows and the
        // empty list check that no price is handed out.
        Assert.Equal((price, error), (resolved?.UniqueID ?? string.Empty, message));
    }

    /// <summary>
    /// The kind and the id have to fit together: the same number is accepted as Wealth but refused
    /// as PlayerResource or Item.
    /// </summary>
    [Theory]
    [InlineData(ConsumeType.Wealth, Points, true)]
    [InlineData(ConsumeType.PlayerResource, (int)ResourceType.rankingTicket, true)]
    [InlineData(ConsumeType.PlayerResource, Points, false)]
    [InlineData(ConsumeType.Item, Points, false)]
    [InlineData(ConsumeType.Character, 101000001, false)]
    public void The_balance_label_shows_a_resource_of_the_prices_own_kind(ConsumeType type, int id, bool supported) =>
        Assert.Equal(supported, EndlessShopPopup.IsSupportedBalanceResource(new ConsumeData(type, id, 1)));

    /// <summary>
    /// The first back request answers true without closing the shop itself, so the same popup can
    /// go on to the purchase and the season's end.
    /// </summary>
    [Fact]
    public void The_shop_closes_once_when_the_season_ends_and_holds_its_back_key_while_a_purchase_runs()
    {
        Grant(new ConsumeData(ConsumeType.Wealth, Points, 100));
        var shop = Open<EndlessShopPopup>(UIPopupTypes.EndlessShopPopup);
        Assert.True(Await(() => shop.OnBackRequestAsync()));
        // The purchase stops at its confirmation. IsPurchaseRequesting is already set there, which
        // is what makes the back key answer false; pressing No ends the purchase.
        Do(() => ProductPurchaseService.TryPurchase(Repository.productContainer.Get(SeasonGold), null, 1));
        Assert.True(ProductPurchaseService.IsPurchaseRequesting);
        Assert.False(Await(() => shop.OnBackRequestAsync()));
        Do(() =>
        {
            Popups.ActivePopups.OfType<YesNoPopup>().Single().OnClickNo();
            return 0;
        });
        Settle();

        // The wait is taken before the clock moves, so that it observes the close caused by the
        // season's end.
        var closed = shop.CloseWait();
        // endTime is in milliseconds like the timestamp, so this is one second past the end; the
        // following steps let the shop notice it.
        Timef.timestamp = CurrentSeasonService.CurrentSeason!.endTime + 1000;
        StepSeconds(2);
        Assert.DoesNotContain(shop, Popups.ActivePopups);
        Assert.True(Host.StepUntil(() => closed.IsCompleted, 60));
        Assert.False(R(closed));
    }

    /// <summary>
    /// Uses up the daily allowance of three: one claim through the lobby's offer and two through
    /// queued requests, after which a fourth is refused.
    /// </summary>
    [Fact]
    public void Short_of_tickets_the_endless_lobby_offers_one_for_an_advertisement_three_times_a_day()
    {
        Grant(new ConsumeData(ConsumeType.PlayerResource, (int)ResourceType.rankingTicket, -5));
        Assert.Equal(0, ServerAmount(ConsumeType.PlayerResource, (int)ResourceType.rankingTicket));
        Assert.True(RankingTicketAdProductResolver.TryGetProductData(out var data));
        Assert.Equal(TicketAd, data!.id);

        var lobby = Open<EndlessLobbyPopup>(UIPopupTypes.EndlessLobbyPopup);
        var offer = lobby.ticketProduct!;
        Assert.True(offer.IsOffered);
        Do(() =>
        {
            offer.OnClickPurchase();
            return 0;
        });
        // The flag stays set through the advertisement and the claim, so its fall marks the end of
        // both.
        Assert.True(Host.StepUntil(() => !ProductPurchaseService.IsPurchaseRequesting, 900));
        Settle();

        Assert.Equal(1, ServerAmount(ConsumeType.PlayerResource, (int)ResourceType.rankingTicket));
        Assert.Equal(1, Repository.productContainer.Get(TicketAd)!.buyCount);
        // One ticket is enough for a run, so the offer disappears although two claims are left for
        // the day.
        Assert.False(offer.IsOffered);

        Grant(new ConsumeData(ConsumeType.PlayerResource, (int)ResourceType.rankingTicket, -1));
        // These answers do not count against the limit: with one claim made, the two queued below
        // still succeed.
        var claims = Enumerable.Range(0, 3).Select(_ => LocalError(new PurchaseADProductAPI(TicketAd, 1, null))).ToList();
        Assert.Equal(string.Empty, claims[0]);
        for (var i = 0; i < 2; i++)
        {
            var claim = new PurchaseADProductAPI(TicketAd, 1, null);
            Do(() =>
            {
                claim.PostQueue();
                return 0;
            });
            Assert.True(Host.StepUntil(() => claim.Completed, 200));
            Assert.True(claim.TransportSuccess, claim.ErrorCode);
        }

        Assert.Equal(ShopPurchaseSimulation.ProductNotAvailable, LocalError(new PurchaseADProductAPI(TicketAd, 1, null)));
    }

    /// <summary>
    /// Plays one floor from start to result, then checks the battle's closure, the reward, the
    /// leaderboard entry and the lobby's texts in turn.
    /// </summary>
    [Fact]
    public void A_ranking_run_reaches_the_leaderboard_with_its_floor_and_the_endless_lobby_shows_the_servers_rank()
    {
        var started = false;
        Do(() => Repository.stageInfo.BattleStartRankingEndless(BattleFormationSnapshot.Create(101000001, null), (ok, _, _) => started = ok));
        Assert.True(Host.StepUntil(() => started, 600));
        var run = Repository.stageInfo.BattleInfo!;
        Assert.Equal(string.Empty, LocalError(new GetBattleKeyAPI(null))); // the open endless run is the one a resume finds
        tovask.Tests.Game.Progress.RankingTests.WinFloorInOneTurn(run);
        Assert.True(run.FinalizeRankingResult(BattleEndReason.Clear));
        List<ConsumeData>? rewards = null;
        // On a refusal rewards stays null, so the wait below runs out and fails the test.
        Do(() => Repository.stageInfo.BattleEnd((ok, _, granted) => rewards = ok ? granted : null));
        Assert.True(Host.StepUntil(() => rewards != null, 600));
        Assert.Equal(LocalBattleRecord.BattleNotFound, LocalError(new GetBattleKeyAPI(null)));
        var first = TableBootstrap.RankingEndlessStage.First!;
        // Sums the whole clearReward, so this holds as long as each entry pays ranking points and
        // the account held none before the run.
        Assert.Equal(first.clearReward.Sum(r => r.consumeVal), ServerAmount(ConsumeType.Wealth, Points)); // floors pay ranking points

        // The board is looked up by the season at the test's fixed time, the same clock the run
        // was recorded under.
        var season = RankingServer.SeasonAt(RankingType.RankingEndless, Timef.timestamp)!.Value.Season;
        var board = RankingServer.Board(RankingType.RankingEndless, season.seasonId);
        var entry = RankingServer.Store.Get(Environment, board, "u1")!;
        Assert.Equal((first.id, 100), (entry.LastClearStageId, entry.StageProgress));
        var serverRank = RankingServer.Store.RankOf(Environment, board, "u1");

        var lobby = Open<EndlessLobbyPopup>(UIPopupTypes.EndlessLobbyPopup);
        var badge = lobby.currentStateUI!.summaryUI!.rankBadge!;
        var floor = lobby.currentStateUI.summaryUI.progressUI!;
        // The expected texts go through the interface's own formatters, so the test checks the
        // rank and floor numbers and not their wording.
        Assert.Equal(EndlessRankBadgeUI.FormatRank(serverRank.ToString(System.Globalization.CultureInfo.InvariantCulture)), badge.rankText!.Text);
        Assert.Equal(EndlessProgressUI.FormatFloor(RankingServer.FloorOf(first.id)), floor.floorText!.Text);
    }

    /// <summary>
    /// ElementAt counts from zero, so index 1 in id order is floor 2. For the chapter stage the
    /// call must also clear text, which still holds the floor's name from the call before.
    /// </summary>
    [Fact]
    public void An_endless_floor_names_itself_in_the_start_banner_and_a_chapter_stage_does_not()
    {
        var endless = TableBootstrap.RankingEndlessStage.Datas.OrderBy(s => s.id).ElementAt(1);
        Assert.True(RankingEndlessFloorHUD.TryGetFloorText(endless, out var text));
        Assert.Equal(RankingEndlessFloorHUD.FloorText(2), text);
        Assert.False(RankingEndlessFloorHUD.TryGetFloorText(ChapterProgressionService.GetStoryProgressionStages(StageInfo.DEFAULT_CHAPTER_ID)[0], out text));
        Assert.Equal(string.Empty, text);
    }
}
