/*
 * Plays server and store against ProductPurchaseService. The constructor swaps the service's
 * static routes for lambdas that store the callbacks they receive, so a test starts a purchase or
 * a recovery, lets the lobby settle, and then invokes a stored callback as the answer. Products
 * are prepared by Hold, which writes one owned entry into the repository, or by Afford, which
 * grants the price first. Calls into the service run inside Do, and popup checks come after Settle
 * or Step. IsPurchaseRequesting is the shared lock the tests watch: held from the question or
 * request until the purchase or recovery ends.
 */
using Newtonsoft.Json.Linq;
using tovask.Tutorial;

namespace tovask.Tests.Game.Lobby;

/// <summary>
/// The purchase service on the lobby's interface root with the shipped shop: what may start a purchase and what each
/// refusal shows, the confirmation, and the two purchasing flags cleared on every way out. The purchase road and the
/// store's pending orders are scripted (<see cref="PurchaseRoutes"/>), so each answer arrives when the test says.
/// </summary>
public sealed class ProductPurchaseTests : LobbyTest
{
    /// <summary>
    /// An entry means the purchase reached the scripted road. Its callback stays uncalled until a
    /// test uses Answer, which is what keeps a purchase "running" for as long as the test needs.
    /// </summary>
    private readonly List<(Product Product, int Count, Action<bool, string?, List<ConsumeData>?> Answer)> _purchases = new();
    /// <summary>
    /// One callback per request for pending orders, in the order asked: index 0 belongs to the
    /// first recovery that reached the store, index 1 to the second.
    /// </summary>
    private readonly List<Action<bool, List<ProductData>?, List<ConsumeData>?>> _batches = new();
    /// <summary>
    /// Runs before the purchase is recorded, so when it throws, _purchases stays empty and there is
    /// no callback left to answer.
    /// </summary>
    private Action<Product, int>? _purchaseThrows;
    /// <summary>
    /// This and _storeBusy are read through lambdas at the time of the call, so a test can change
    /// them after the constructor has installed the routes.
    /// </summary>
    private bool _storeInited = true;
    private bool _storeBusy;

    /// <summary>
    /// Runs before each test case, because xUnit builds a new instance per case. The static routes
    /// therefore point at this instance's empty lists and not at those of the test before.
    /// </summary>
    public ProductPurchaseTests()
    {
        ProductPurchaseService.Routes = new PurchaseRoutes(
            (product, count, answer) =>
            {
                _purchaseThrows?.Invoke(product, count);
                _purchases.Add((product, count, answer));
            },
            answer => _batches.Add(answer),
            () => _storeInited,
            () => _storeBusy);
    }

    /// <summary>
    /// In the popup column "confirm" and "shortage" have their own checks in the test, while any
    /// other text is a string table and a key joined by a colon. The rows also show that "started"
    /// and "routed" differ: a currency purchase counts as started once its question is open, though
    /// nothing has reached the road.
    /// </summary>
    public static TheoryData<string, bool, string?, bool, bool> Guards => new()
    {
        // case, started, popup text (null: no popup), routed at once, flag held afterwards
        { "no row", false, "msg:ProductNotFound", false, false },
        { "count 0", false, null, false, false },
        { "too few left", false, "ui:Shop_SoldOut", false, false },
        { "unavailable", false, "ui:Shop_SoldOut", false, false },
        { "cannot pay", false, "shortage", false, false },
        { "currency x1", true, "confirm", false, true }, // the question holds the shop: a second tap asks nothing more
        { "currency x2", true, "confirm", false, true },
        { "free", true, null, true, true },
        { "store", true, null, true, true },
        { "advertisement", true, null, true, true },
    };

    /// <summary>
    /// Prepares the account for the case, taps once, lets the popup open, then compares four
    /// results: the return value, whether the road was reached, whether the lock is still held, and
    /// what the popup says.
    /// </summary>
    [Theory]
    [MemberData(nameof(Guards))]
    public void APurchaseStartsOnlyWhenItMayAndEachRefusalSaysWhy(string @case, bool started, string? popup, bool routed, bool heldAfter)
    {
        // The "cannot pay" count is the smallest one the balance can't cover: with 250 held and a
        // price of 100, the division gives 2 and the added 1 makes 3 pieces, costing 300.
        // Currency() picks rows priced at 1 or more, so the division never meets a zero price.
        var (product, count) = @case switch
        {
            "no row" => (Hold(999_999_999), 1),
            "count 0" => (Hold(Currency().id), 0),
            "too few left" => TooFewLeft(),
            "unavailable" => (Hold(Currency().id, available: false), 1),
            "cannot pay" => (Hold(Currency().id), (int)(ResourceService.Get(Currency().Price) / Currency().Price.consumeVal) + 1),
            "currency x1" => (Afford(Currency(), 1), 1),
            "currency x2" => (Afford(Currency(), 2), 2),
            "free" => (Hold(Row(r => r.Price.IsFree).id), 1),
            "store" => (Hold(Row(r => r.Price.consumeType == ConsumeType.Inapp).id), 1),
            _ => (Hold(Row(r => r.Price.consumeType == ConsumeType.Ad).id), 1),
        };

        Assert.Equal(started, Do(() => ProductPurchaseService.TryPurchase(product, null, count)));
        Settle();

        // Tells the two kinds of started purchase apart: free, store and advertisement products
        // are on the road by now, and currency products still wait for the player's Yes.
        Assert.Equal(routed, _purchases.Count == 1);
        Assert.Equal(heldAfter, ProductPurchaseService.IsPurchaseRequesting);
        // SingleOrDefault throws when two such popups are open, so this line also proves that
        // questions or refusals don't stack.
        var shown = Popups.ActivePopups.OfType<YesNoPopup>().SingleOrDefault();
        if (popup == null)
        {
            Assert.Null(shown);
            return;
        }

        Assert.NotNull(shown);
        var text = shown!.description!.Text;
        switch (popup)
        {
            case "confirm":
                Assert.Equal(UIPopupTypes.YesNoPopup, shown.PopupType);
                // The expected text is built by the service itself, so this check fixes which
                // product and count reached the popup and not the wording. The next assertion adds
                // an independent fact, that the price can be read in it.
                Assert.Equal(ProductPurchaseService.CreatePurchaseConfirmMessage(product, count), text);
                Assert.Contains(product.ProductData!.PriceText, text, StringComparison.Ordinal);
                break;
            case "shortage":
                Assert.Equal(UIPopupTypes.OkPopup, shown.PopupType);
                // The shortage message is filled with the name of the price's resource, not that
                // of the product.
                Assert.Equal(LocalizationManager.GetLocFormat("ui", "alert_shortage_general", product.ProductData!.Price.name), text);
                break;
            default:
                Assert.Equal(UIPopupTypes.OkPopup, shown.PopupType);
                // Splits at the first colon: "ui:Shop_SoldOut" becomes table "ui" and key
                // "Shop_SoldOut".
                var (table, key) = (popup[..popup.IndexOf(':')], popup[(popup.IndexOf(':') + 1)..]);
                Assert.Equal(LocalizationManager.GetLoc(table, key), text);
                break;
        }
    }

    /// <summary>
    /// Nothing answers the first purchase, so the lock is still held when the second tap arrives.
    /// That tap must return false, add no second request and open no popup.
    /// </summary>
    [Fact]
    public void ASecondTapWhileAPurchaseRunsIsRefusedInSilence()
    {
        var free = Hold(Row(r => r.Price.IsFree).id);
        Assert.True(Do(() => ProductPurchaseService.TryPurchase(free)));
        Assert.False(Do(() => ProductPurchaseService.TryPurchase(free)));
        Settle();
        Assert.Single(_purchases);
        Assert.Empty(Popups.ActivePopups);
    }

    /// <summary>
    /// "reward" is checked by popup type; a text with a colon is a string table and key, as in
    /// Guards. Null demands that no popup of any type is left.
    /// </summary>
    public static TheoryData<string, string?> WaysOut => new()
    {
        // case, popup left open afterwards (null: none)
        { "success", "reward" },
        { "success, nothing granted", null },
        { "server refused", null },
        { "ad not watched", "msg:AD_Fail_2" },
        { "road threw", "msg:NetworkFail" },
        { "confirmation: no", null },
        { "confirmation: back", null },
        { "confirmation: destroyed", null },
        { "runtime services stopped", null },
    };

    /// <summary>
    /// Follows one purchase per case: start it, confirm the lock is held, take the way out, then
    /// confirm that the lock is free and the right popup remains. The closing purchase proves the
    /// release by use and not by the flag alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysOut))]
    public void EveryWayOutOfAPurchaseUnlocksTheShop(string @case, string? popupLeft)
    {
        // The confirmation cases need a currency price, because a free product goes straight to
        // the road and never opens the question they have to leave.
        var row = @case.StartsWith("confirmation", StringComparison.Ordinal) ? Currency() : Row(r => r.Price.IsFree);
        var count = @case.StartsWith("confirmation", StringComparison.Ordinal) ? 2 : 1;
        var product = row.Price.IsFree ? Hold(row.id) : Afford(row, count);
        if (@case == "road threw")
        {
            // Has to be set before TryPurchase, since a free product is sent to the road without
            // waiting for the player.
            _purchaseThrows = (_, _) => throw new InvalidOperationException("the road is closed");
        }

        Assert.True(Do(() => ProductPurchaseService.TryPurchase(product, null, count)));
        Settle();
        // With a road that throws, the purchase has already ended here, so the lock is free and
        // the switch below has no branch for that case. In the confirmation cases the open
        // question alone holds the lock.
        Assert.Equal(@case != "road threw", ProductPurchaseService.IsPurchaseRequesting);
        var granted = new List<ConsumeData> { new(ConsumeType.Wealth, 1, 500) };
        switch (@case)
        {
            case "success":
                Answer(true, string.Empty, granted);
                break;
            case "success, nothing granted":
                Answer(true, string.Empty, new List<ConsumeData>());
                break;
            case "server refused":
                // Compare with the next case: both answer false, yet "NetworkFail" with null
                // rewards must leave no popup, while "AD_Fail_2" with an empty list must show its
                // message. When the road itself throws, the NetworkFail text is expected on
                // screen.
                Answer(false, "NetworkFail", null);
                break;
            case "ad not watched":
                Answer(false, "AD_Fail_2", new List<ConsumeData>());
                break;
            case "confirmation: no":
                Click("NoButton");
                break;
            case "confirmation: back":
                PressBack();
                break;
            case "confirmation: destroyed":
                Do(() =>
                {
                    // Removes the question without any button or back press, so the release can't
                    // depend on the Yes and No handlers alone.
                    Popups.ForceCloseAllPopups();
                    return 0;
                });
                break;
            case "runtime services stopped":
                Do(() =>
                {
                    // The services are started first so that there is something to stop; the free
                    // purchase is still unanswered at this point.
                    GameContext.Instance.StartGameRuntimeServices();
                    GameContext.Instance.StopGameRuntimeServices();
                    return 0;
                });
                // Checked with no Settle in between: stopping must free the lock at once, without
                // waiting for the answer or a later frame.
                Assert.False(ProductPurchaseService.IsPurchaseRequesting);
                Answer(true, string.Empty, granted); // the late answer of the abandoned purchase
                break;
        }

        Settle();
        Assert.False(ProductPurchaseService.IsPurchaseRequesting);
        // Looks at popups of all types and throws on more than one, so an extra popup fails the
        // case even when the expected one is also there.
        var left = Popups.ActivePopups.SingleOrDefault();
        switch (popupLeft)
        {
            case null:
                Assert.Null(left);
                break;
            case "reward":
                Assert.Equal(UIPopupTypes.RewardPopup, left?.PopupType);
                break;
            default:
                var (table, key) = (popupLeft[..popupLeft.IndexOf(':')], popupLeft[(popupLeft.IndexOf(':') + 1)..]);
                Assert.Equal(LocalizationManager.GetLoc(table, key), Assert.IsType<YesNoPopup>(left).description!.Text);
                break;
        }

        if (@case.StartsWith("confirmation", StringComparison.Ordinal))
        {
            // Leaving the question in any of these three ways must not send the purchase.
            Assert.Empty(_purchases);
        }

        // Unlocked: the next purchase starts.
        Assert.True(Do(() => ProductPurchaseService.TryPurchase(Hold(Row(r => r.Price.IsFree).id))));
    }

    /// <summary>
    /// Follows a count of 3 from TryPurchase through the question to the road, then checks that a
    /// caller's own success action receives the rewards and that no reward popup opens beside it.
    /// </summary>
    [Fact]
    public void YesOnAConfirmationOfSeveralPiecesHandsTheCountOnAndASuccessActionReplacesTheRewardPopup()
    {
        var row = Currency();
        var product = Afford(row, 3);
        List<ConsumeData>? received = null;
        Assert.True(Do(() => ProductPurchaseService.TryPurchase(product, (_, rewards) => received = rewards, 3)));
        Settle();
        Click("YesButton");
        Settle();
        var (_, count, _) = Assert.Single(_purchases);
        Assert.Equal(3, count);
        // Yes passes the lock from the question to the running purchase without a gap; it is freed
        // after the answer below.
        Assert.True(ProductPurchaseService.IsPurchaseRequesting);

        Answer(true, string.Empty, new List<ConsumeData> { new(ConsumeType.Wealth, 1, 30) });
        Settle();
        Assert.False(ProductPurchaseService.IsPurchaseRequesting);
        Assert.Equal(30, Assert.Single(received!).consumeVal);
        Assert.Empty(Popups.ActivePopups);
    }

    /// <summary>
    /// The amount is replaced only as a whole number and only at its first place. "Gold 1000" keeps
    /// its text because 100 is just part of 1000 there, and "100 Gold and 100 more" for 2 pieces
    /// changes the first 100 to 200 and leaves the second.
    /// </summary>
    [Theory]
    [InlineData("Gold 100", 100, 3, "Gold 300")]
    [InlineData("Gold 1000", 100, 3, "Gold 1000")]
    [InlineData("100 Gold and 100 more", 100, 2, "200 Gold and 100 more")]
    [InlineData("Gold 100", 100, 1, "Gold 100")]
    public void TheConfirmationNameMultipliesTheFirstRewardsAmountWhereItStandsAlone(string name, long amount, int count, string expected) =>
        Assert.Equal(expected, ProductPurchaseService.ReplaceFirstAmount(name, amount, count));

    /// <summary>
    /// Apart from "quiet", each row switches on a single obstacle, so a wrong result points to the
    /// gate that failed.
    /// </summary>
    public static TheoryData<string, bool> RecoveryGates => new()
    {
        // case, the store is asked for its pending orders
        { "quiet", true },
        { "tutorial running", false },
        { "purchase running", false },
        { "store not connected", false },
        { "store busy", false },
    };

    /// <summary>
    /// The returned task tells the two outcomes apart. A refused recovery has completed after three
    /// steps without asking the store, while an accepted one is still pending, because its callback
    /// in _batches has not been called.
    /// </summary>
    [Theory]
    [MemberData(nameof(RecoveryGates))]
    public void RecoveryRunsOnlyOnAQuietScreenAndEndsAtOnceOtherwise(string @case, bool asked)
    {
        switch (@case)
        {
            case "tutorial running":
                tovask.Tests.Game.Tutorials.TutorialGroups.Begin(Do(() => new tovask.Engine.Scene.GameObject("Tutorial").AddComponent<TutorialScreen>()));
                break;
            case "purchase running":
                // Left unanswered on purpose, so the purchase still holds the lock when recovery
                // looks at it.
                Do(() => ProductPurchaseService.TryPurchase(Hold(Row(r => r.Price.IsFree).id)));
                break;
            case "store not connected":
                _storeInited = false;
                break;
            case "store busy":
                _storeBusy = true;
                break;
        }

        var run = Do(() => ProductPurchaseService.ProcessPendingPurchasesAsync(CancellationToken.None));
        Step(3);
        Assert.Equal(asked, _batches.Count == 1);
        Assert.Equal(!asked, run.IsCompleted);
    }

    /// <summary>
    /// Checks the whole order of a recovery: wait for the open popup, ask the store, take the lock,
    /// receive the rewards, free the lock, show one popup, and complete once that popup is closed.
    /// </summary>
    [Fact]
    public void RecoveryWaitsForTheOpenPopupThenShowsEveryOrdersRewardsInOnePopup()
    {
        Do(() =>
        {
            Ui.SpawnUIPopup(UIPopupTypes.InfoPopup);
            return 0;
        });
        Settle();
        var run = Do(() => ProductPurchaseService.ProcessPendingPurchasesAsync(CancellationToken.None));
        Step(5);
        // Five steps have passed without a request, so recovery is waiting on the popup and has
        // not skipped its turn, as the request after closing confirms.
        Assert.Empty(_batches);

        Do(() =>
        {
            Popups.ActivePopups.Single().ClosePopup();
            return 0;
        });
        Settle();
        var answer = Assert.Single(_batches);
        // Recovery holds the same lock as a purchase, so a tap in the shop is refused while the
        // store's orders are being handled.
        Assert.True(ProductPurchaseService.IsPurchaseRequesting);
        Do(() =>
        {
            // Two rewards arrive in a single answer, 100 of one Wealth id and 50 of another; the
            // popup below must list both as separate entries.
            answer(true, new List<ProductData>(), new List<ConsumeData> { new(ConsumeType.Wealth, 1, 100), new(ConsumeType.Wealth, 2, 50) });
            return 0;
        });
        Settle();
        Assert.False(ProductPurchaseService.IsPurchaseRequesting);
        var popup = Assert.IsType<RewardPopup>(Popups.ActivePopups.Single());
        Assert.Equal(2, ((RewardPopupData)popup.popupData!).rewards.Count);
        // The lock is already free here but the task is not done: it lasts until the player closes
        // the reward popup, so whatever awaits recovery also waits for that.
        Assert.False(run.IsCompleted);
        StepSeconds(2);
        Do(() =>
        {
            popup.OnClickCloseBtn();
            return 0;
        });
        Settle();
        Step(3);
        Assert.Empty(Popups.ActivePopups);
        Assert.True(run.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The first half answers with no rewards and expects a quiet end. The second half cancels a
    /// recovery that is already waiting for the store, then lets the answer arrive late.
    /// </summary>
    [Fact]
    public void RecoveryWithoutPendingOrdersShowsNothingAndAnAbandonedOneIsReleasedByItsLateAnswer()
    {
        var run = Do(() => ProductPurchaseService.ProcessPendingPurchasesAsync(CancellationToken.None));
        Step(3);
        Do(() =>
        {
            _batches.Single()(true, new List<ProductData>(), new List<ConsumeData>());
            return 0;
        });
        Settle();
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Empty(Popups.ActivePopups);

        using var cancel = new CancellationTokenSource();
        var abandoned = Do(() => ProductPurchaseService.ProcessPendingPurchasesAsync(cancel.Token));
        Step(3);
        Assert.Equal(2, _batches.Count);
        cancel.Cancel();
        Step(2);
        // IsCompletedSuccessfully is false for a cancelled or faulted task, so this demands that
        // cancellation does not reach the awaiting code as an exception.
        Assert.True(abandoned.IsCompletedSuccessfully, "a cancelled recovery ends quietly");
        // The request to the store is still open after the cancel, so the lock stays held; freeing
        // it now would let a purchase start beside an unfinished batch.
        Assert.True(ProductPurchaseService.IsPurchaseRequesting);
        Do(() =>
        {
            // Index 1 is the abandoned request, as index 0 was answered above. Its 100 Wealth
            // frees the lock but must open no popup.
            _batches[1](true, new List<ProductData>(), new List<ConsumeData> { new(ConsumeType.Wealth, 1, 100) });
            return 0;
        });
        Settle();
        Assert.False(ProductPurchaseService.IsPurchaseRequesting);
        Assert.Empty(Popups.ActivePopups);
    }

    /// <summary>
    /// Leaving the lobby before and after the second showing keeps the queued items pending, so
    /// they can be inspected before EnterLobby lets them run.
    /// </summary>
    [Fact]
    public void EveryLobbyShowingQueuesTheRecoveryAt150AndCancelsThePreviousOne()
    {
        var lobby = Await(() => Screens.ChangeUIScreenAsync(UIScreenTypes.LobbyScreen))!;
        Do(() =>
        {
            LobbyPresentationQueue.ExitLobby(lobby);
            lobby.HideUI();
            lobby.ShowUI(); // a second showing replaces the first one's recovery
            LobbyPresentationQueue.ExitLobby(lobby);
            return 0;
        });
        // The number of entries is left open, since one whose recovery was cancelled may still be
        // waiting here. The single store request at the end proves that just one of them acts.
        var recoveries = LobbyPresentationQueue.PendingItems().Where(i => i.DebugName == "Pending Purchase Recovery").ToList();
        Assert.NotEmpty(recoveries);
        Assert.All(recoveries, i => Assert.Equal(150, i.Priority));
        Assert.Equal((int)LobbyPresentationPriority.PendingPurchaseRecovery, recoveries[0].Priority);

        Do(() =>
        {
            LobbyPresentationQueue.EnterLobby(lobby);
            return 0;
        });
        Settle();
        Step(5);
        Assert.Single(_batches); // only the latest showing's recovery asked the store
        Assert.DoesNotContain(LobbyPresentationQueue.PendingItems(), i => i.DebugName == "Pending Purchase Recovery");
    }

    /// <summary>
    /// Single() demands exactly one routed purchase, so a test that answers too early, or after a
    /// double request, fails here and not at a later check.
    /// </summary>
    private void Answer(bool success, string error, List<ConsumeData>? rewards) => Do(() =>
    {
        _purchases.Single().Answer(success, error, rewards);
        return 0;
    });

    /// <summary>
    /// Calls the popup's handlers directly. Any name other than "YesButton" counts as No.
    /// </summary>
    private void Click(string name) => Do(() =>
    {
        var popup = Popups.ActivePopups.OfType<YesNoPopup>().Single();
        if (name == "YesButton")
        {
            popup.OnClickYes();
        }
        else
        {
            popup.OnClickNo();
        }

        return 0;
    });

    /// <summary>
    /// Takes the lowest id among the active rows that match, so the choice does not depend on table
    /// order. It throws when the shipped table has no such row.
    /// </summary>
    private static ProductData Row(Func<ProductData, bool> test) => TableBootstrap.Product.Datas.OrderBy(r => r.id).First(r => r.IsActive && test(r));

    /// <summary>
    /// A limited product must allow at least two pieces, otherwise the two-piece cases would be
    /// refused as sold out before their question opens.
    /// </summary>
    private static ProductData Currency() => Row(r => r.Price.consumeType == ConsumeType.Wealth && r.Price.consumeVal >= 1 && (r.chargeType == PeriodType.None || r.chargedQuantity >= 2));

    /// <summary>
    /// Asks for one piece more than the limit and grants enough for all of them. With a limit of 5
    /// and a price of 100 it grants 600 and asks for 6, so the refusal comes from the limit and not
    /// from a shortage.
    /// </summary>
    private (Product, int) TooFewLeft()
    {
        var row = Row(r => r.Price.consumeType == ConsumeType.Wealth && r.Price.consumeVal >= 1 && r.chargeType != PeriodType.None && r.chargedQuantity >= 1);
        var product = Afford(row, row.chargedQuantity + 1, buyCount: 0);
        return (product, row.chargedQuantity + 1);
    }

    /// <summary>
    /// Grants the price times the count in the price's own resource: 3 pieces at 100 grant 300.
    /// </summary>
    private Product Afford(ProductData row, int count, int buyCount = 0)
    {
        Grant(new ConsumeData(row.Price.consumeType, row.Price.consumeId, row.Price.consumeVal * count));
        return Hold(row.id, buyCount);
    }

    /// <summary>
    /// The fallback serves ids for which the container returns nothing: a bare Product carrying
    /// just the id is built, so the "no row" case still has an object to tap.
    /// </summary>
    private Product Hold(int id, int buyCount = 0, bool available = true)
    {
        Repository.productContainer.UpdateJson(new JObject
        {
            [ProductContainer.CONTAINER_KEY] = new JArray(new JObject { ["id"] = id, ["buyCount"] = buyCount, ["isAvailable"] = available }),
        });
        return Repository.productContainer.Get(id) ?? new Product(new JObject { ["id"] = id });
    }

    /// <summary>
    /// The order matters: delta starts empty and passes through ApplyToRepository before SetAccount
    /// receives it.
    /// </summary>
    private void Grant(params ConsumeData[] entries)
    {
        var delta = new JObject();
        UserDataRepositoryExt.ApplyToRepository(Repository, delta, entries.ToList());
        SetAccount(delta);
    }
}
