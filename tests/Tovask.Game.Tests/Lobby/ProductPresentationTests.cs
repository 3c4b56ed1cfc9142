/*
 * Checks how shop packages reach the player in the lobby: automatic presentation through
 * LobbyPresentationQueue, the offer popups, and the shortcut button. ProductPresentationService
 * compares the available packages between refreshes and queues the new ones, so tests call Refresh
 * once for a baseline before expecting any. Popup and shortcut tests skip that path and put a
 * product straight into the repository with Hold. Purchases are answered by the test through
 * replaced routes, which lets it look at a popup while its purchase is still open.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Tests.Game.Lobby;

/// <summary>
/// Lobby packages put in front of the player (once per product until the runtime services stop), the popup a package
/// opens and what it does after a purchase, and the lobby's package shortcut, with the shipped shop on the local server.
/// </summary>
public sealed class ProductPresentationTests : LobbyTest
{
    /// <summary>
    /// Callbacks of purchases that were started but not yet answered; a purchase stays in progress
    /// until the test invokes its entry.
    /// </summary>
    private readonly List<Action<bool, string?, List<ConsumeData>?>> _answers = new();

    /// <summary>
    /// Sorted by id so that First picks the same package on each run.
    /// </summary>
    private static List<ProductData> PackageRows => TableBootstrap.Product.Datas
        .Where(r => ProductContainer.IsPackageProduct(r) && r.IsActive).OrderBy(r => r.id).ToList();

    /// <summary>
    /// Names of the items still waiting. No test here enters the lobby before reading it, so queued
    /// items stay to be counted.
    /// </summary>
    private List<string> Queued => LobbyPresentationQueue.PendingItems().Select(i => i.DebugName).ToList();

    [Fact]
    public void APackageIsPresentedOncePerProductUntilTheRuntimeServicesStop()
    {
        Refresh(); // the first look only records what is there (nothing held yet)
        Assert.Empty(Queued);

        Refresh(); // the packages arrive from the server: each is new
        var packages = Repository.productContainer.GetLobbyEventPackageProducts();
        Assert.NotEmpty(packages);
        Assert.Equal(packages.Select(p => "LobbyPackageOpen:" + p.id), Queued);
        Assert.All(LobbyPresentationQueue.PendingItems(), i => Assert.Equal((int)LobbyPresentationPriority.ProductPopup, i.Priority));

        var first = packages[0].id;
        // Three ways to present a package again follow: another refresh, a direct notification,
        // and a sale that leaves the list and returns. None may add an item, so the count stays at
        // the number of packages.
        Refresh();
        Do(() =>
        {
            ProductPresentationService.EnqueueProductAvailablePopup(first, "notification");
            return 0;
        });
        SetBought(first, sold: true); // leaves the available list ...
        Refresh();
        SetBought(first, sold: false); // ... and comes back: presented already
        Refresh();
        Assert.Equal(packages.Count, Queued.Count);

        // Clear empties the queue and Reset forgets the products already seen and presented. The
        // packages are held by now, so the next look takes them as its baseline and the one after
        // finds nothing new.
        Do(() =>
        {
            LobbyPresentationQueue.Clear();
            ProductPresentationService.Reset();
            return 0;
        });
        Refresh(); // after a reset the first look records again
        Refresh();
        Assert.Empty(Queued);
        // Of these four calls one item remains: the repeated id counts once, and both the product
        // that is no package and id 0 are refused. The refresh afterwards must not queue the same
        // package under its other name.
        Do(() =>
        {
            ProductPresentationService.EnqueueProductAvailablePopup(first, "notification");
            ProductPresentationService.EnqueueProductAvailablePopup(first, "notification");
            ProductPresentationService.EnqueueProductAvailablePopup(Row(r => !ProductContainer.IsPackageProduct(r)).id, "notification");
            ProductPresentationService.EnqueueProductAvailablePopup(0, "notification");
            return 0;
        });
        Refresh();
        Assert.Equal(["ProductAvailable:" + first], Queued);
    }

    [Fact]
    public void AFailedRefreshPresentsNothingAndTheNextOneGoesOut()
    {
        // Takes the baseline, so that anything queued later can only come from the refreshes
        // below.
        Refresh();
        Server.Failures.NetworkFailure = true;
        Refresh();
        Assert.Empty(Queued);

        Server.Failures.NetworkFailure = false;
        // The failed attempt must not count its packages as seen, or this refresh would find
        // nothing new and queue nothing.
        Refresh();
        Assert.Equal(Repository.productContainer.GetLobbyEventPackageProducts().Select(p => "LobbyPackageOpen:" + p.id), Queued);
        Assert.NotEmpty(Queued);
    }

    [Fact]
    public void ARowsPopupTypeChoosesTheProductCardOrTheEventOffer()
    {
        var offer = Hold(Row(r => r.popupType == ProductPopupType.EventPackagePopup).id);
        Assert.True(ProductPresentationService.TryCreatePopupData(offer, out var type, out var data));
        Assert.Equal(UIPopupTypes.EventPackagePopup, type);
        Assert.Equal(EventPackagePopupData.Create(offer), data);

        var card = Hold(Row(r => r.popupType == ProductPopupType.LobbyProductInfoPopup).id);
        Assert.True(ProductPresentationService.TryCreatePopupData(card, out type, out data));
        Assert.Equal(UIPopupTypes.LobbyProductInfoPopup, type);
        Assert.Equal(LobbyProductInfoPopupData.Create(card), data);

        // On failure both outputs are reset: type still holds LobbyProductInfoPopup from the call
        // above and must come back as None, and data as null.
        Assert.False(ProductPresentationService.TryCreatePopupData(new Product(new JObject { ["id"] = 999_999_999 }), out type, out data));
        Assert.Equal(UIPopupTypes.None, type);
        Assert.Null(data);
    }

    [Theory]
    [InlineData(UIPopupTypes.EventPackagePopup)]
    [InlineData(UIPopupTypes.LobbyProductInfoPopup)]
    public void AnOfferStaysOpenDuringItsPurchaseThenClosesWithTheRewardsShown(UIPopupTypes type)
    {
        // The first route only stores the answer callback, so no store or server takes part and
        // the purchase waits until the test replies.
        ProductPurchaseService.Routes = new PurchaseRoutes((_, _, answer) => _answers.Add(answer), _ => { }, () => true, () => false);
        var row = Row(r => ProductContainer.IsPackageProduct(r) && r.Price.consumeType == ConsumeType.Inapp);
        var product = Hold(row.id);
        IPopupData data = type == UIPopupTypes.EventPackagePopup ? EventPackagePopupData.Create(product) : LobbyProductInfoPopupData.Create(product);
        var popup = Await(() => Popups.RequestPopup(type, data))!;
        Settle();
        // The event offer draws the shop's own package cell; the product card its own card.
        var (title, button, slots) = popup switch
        {
            EventPackagePopup offer => (offer.productItem!.nameText!, offer.productItem.button!, offer.productItem.rewardUIs),
            ProductOfferPopup card => (card.titleLocalization!, card.purchaseButton!, card.rewardSlots),
            _ => throw new InvalidOperationException("not an offer: " + popup),
        };
        Assert.Equal(row.name, title.Text);
        Assert.Equal(CommonBtnState.Normal, button.CurrentState);
        // A popup has a fixed number of slots, so the smaller count wins: with 6 rewards and 4
        // slots 4 are active, with 2 rewards only 2.
        Assert.Equal(Math.Min(row.Rewards.Count, slots.Count), slots.Count(s => s.GameObject.ActiveSelf));

        Do(() =>
        {
            button.HandleClick();
            return 0;
        });
        // Back is pressed while the purchase is unanswered; the offer has to stay, since it still
        // has to react to the result.
        PressBack();
        Settle();
        Assert.Contains(popup, Popups.ActivePopups);

        Do(() =>
        {
            // Assert.Single does two jobs: it proves that the click made exactly one purchase
            // request, and it returns that request's callback, which is then called with success
            // and one reward.
            Assert.Single(_answers)(true, string.Empty, new List<ConsumeData> { new(ConsumeType.Wealth, 1, 300) });
            return 0;
        });
        Settle();
        var rewards = Assert.IsType<RewardPopup>(Popups.GetTopPopup());
        if (type == UIPopupTypes.LobbyProductInfoPopup)
        {
            // The card waits under the rewards and closes with them.
            Assert.Contains(popup, Popups.ActivePopups);
            StepSeconds(2);
            Do(() =>
            {
                rewards.OnClickCloseBtn();
                return 0;
            });
            Settle();
            Assert.Empty(Popups.ActivePopups);
        }
        else
        {
            // The event offer closes as soon as the purchase succeeds, so the rewards popup is the
            // only one left.
            Assert.Equal([rewards], Popups.ActivePopups);
        }

        Assert.False(ProductPurchaseService.IsPurchaseRequesting);
    }

    [Theory]
    [InlineData(-1L, true)] // not held
    [InlineData(2L, true)] // in its repurchase window
    [InlineData(10L, false)] // still running
    [InlineData(0L, false)] // held for good
    public void AProductCardOfAnAccountBenefitLocksItsBuyButtonWhileTheBenefitRuns(long daysLeft, bool buyable)
    {
        // The row must both open the product card and grant an account benefit, as the lock
        // depends on the benefit's remaining time.
        var row = Row(r => r.popupType == ProductPopupType.LobbyProductInfoPopup && AccountBenefitProductPolicy.HasAccountBenefit(r));
        var benefit = TableBootstrap.AccountBenefit.Get(row.Rewards.First(r => r.consumeType == ConsumeType.AccountBenefit).consumeId)!;
        // -1 and 0 are passed through as they are, for not held and held for good. Other values
        // become a time in milliseconds: 2 gives now plus two days.
        var expireTime = daysLeft switch
        {
            -1 => -1,
            0 => 0,
            _ => Timef.timestamp + (daysLeft * AccountBenefitContainer.MillisecondsPerDay),
        };
        // Guards the test data. With a window of 3 days, 2 days left falls inside it and can be
        // bought, while 10 days left falls outside and is locked; a window of 2 or 10 would upset
        // one of the cases.
        Assert.True(daysLeft is -1 or 0 || benefit.repurchaseRemainDays is > 2 and < 10, "the shipped benefit's repurchase window lies between the cases");
        // Set before the popup opens, so that the card finds the benefit when it first works out
        // its button.
        SetAccount(new JObject
        {
            ["accountBenefits"] = new JArray(new JObject { ["type"] = (int)benefit.benefitType, ["expireTime"] = expireTime }),
        });
        var product = Hold(row.id);
        var popup = Assert.IsType<LobbyProductInfoPopup>(Await(() => Popups.RequestPopup(UIPopupTypes.LobbyProductInfoPopup, LobbyProductInfoPopupData.Create(product))));
        Settle();
        Assert.Equal(buyable ? CommonBtnState.Normal : CommonBtnState.HardLock, popup.purchaseButton!.CurrentState);
    }

    public static TheoryData<string, bool> ShortcutCases => new()
    {
        // case, shown
        { "no product", false },
        { "not held", false },
        { "held", true },
        { "not offered", false },
        { "bought out", false },
        { "not a package", false },
    };

    [Theory]
    [MemberData(nameof(ShortcutCases))]
    public void TheShortcutShowsOnlyWhileItsPackageCanBeBought(string @case, bool shown)
    {
        // Needs a package with a purchase limit, so that a buyCount equal to chargedQuantity means
        // bought out.
        var package = PackageRows.First(r => r.chargeType != PeriodType.None && r.chargedQuantity >= 1);
        var id = @case switch
        {
            "no product" => 0,
            "not a package" => Row(r => !ProductContainer.IsPackageProduct(r)).id,
            _ => package.id,
        };
        // "no product" and "not held" match no branch, so nothing is put in the repository for
        // them. The product that is no package is held, which leaves its kind as the reason to
        // hide the shortcut.
        if (@case is "held" or "not a package")
        {
            Hold(id);
        }
        else if (@case == "not offered")
        {
            Hold(id, available: false);
        }
        else if (@case == "bought out")
        {
            Hold(id, buyCount: package.chargedQuantity);
        }

        var shortcut = Shortcut(id);
        Assert.Equal(shown, shortcut.contentRoot!.ActiveSelf);
        Assert.Equal(shown, shortcut.IsOpen);
    }

    [Fact]
    public void ABoughtOutPackageHidesItsShortcutOnceAndATapOpensItsOffer()
    {
        var package = PackageRows.First(r => r.chargeType != PeriodType.None && r.chargedQuantity >= 1);
        Hold(package.id);
        var shortcut = Shortcut(package.id);
        var changes = 0;
        // Subscribed after the shortcut has been built and shown, so its first appearance is not
        // counted.
        shortcut.onVisibilityChanged += () => changes++;

        Do(() =>
        {
            shortcut.OnClickShortcut();
            return 0;
        });
        Settle();
        // Either popup is accepted, because the package's own row decides which one opens.
        Assert.Contains(Assert.Single(Popups.ActivePopups).PopupType, new[] { UIPopupTypes.EventPackagePopup, UIPopupTypes.LobbyProductInfoPopup });

        Hold(package.id, buyCount: package.chargedQuantity); // the container announces the change
        // The package is already bought out at this point. Two more announcements and a manual
        // refresh repeat the same hidden state, so the event must still have fired only once.
        Do(() =>
        {
            ChangeProduct.Trigger(package.id);
            shortcut.Refresh();
            ChangeProduct.Trigger(package.id);
            return 0;
        });
        Assert.False(shortcut.contentRoot!.ActiveSelf);
        Assert.Equal(1, changes);
    }

    private void Refresh()
    {
        Do(() =>
        {
            ProductPresentationService.RefreshLobbyPackagePopups();
            return 0;
        });
        // The refresh asks the server, so frames run until no request is queued or in flight, for
        // at most 200 steps. The two extra steps let the lobby react to the answer.
        Host.StepUntil(() => FirebasePostManager.Instance.QueuedCount == 0 && FirebasePostManager.Instance.InFlightCount == 0, 200);
        Step(2);
    }

    private ProductOpenUI Shortcut(int productId) => Do(() =>
    {
        // The holder sits under the screen root with a RectTransform, so the shortcut is laid out
        // as part of the interface.
        var holder = new GameObject("Holder", Ui.screenRoot);
        holder.AddComponent<RectTransform>();
        return ProductPopupLooks.ProductShortcut(holder, "Shortcut", productId, "ProductOffer_ShortcutStarter", "ProductOffer_Gift");
    });

    /// <summary>
    /// Takes the active row with the lowest id that passes the test, and throws when there is none,
    /// so a missing kind of product fails the test at once.
    /// </summary>
    private static ProductData Row(Func<ProductData, bool> test) => TableBootstrap.Product.Datas.OrderBy(r => r.id).First(r => r.IsActive && test(r));

    /// <summary>Both sides hold the package's purchases: all of them (sold out) or none.</summary>
    private void SetBought(int id, bool sold)
    {
        var row = TableBootstrap.Product.Get(id)!;
        // Sold with a quantity of 3 gives buyCount 3; a quantity of 0 is raised to 1 so that a
        // purchase is still recorded. A sold row stays available only if it has a charge period;
        // unsold rows get 0 and are available.
        Hold(id, buyCount: sold ? Math.Max(1, row.chargedQuantity) : 0, available: !sold || row.chargeType != PeriodType.None);
    }

    /// <summary>
    /// Puts the product into the client's repository through the same JSON update that carries
    /// server data; unlike SetAccount it does not touch the server's document.
    /// </summary>
    private Product Hold(int id, int buyCount = 0, bool available = true)
    {
        Do(() => Repository.productContainer.UpdateJson(new JObject
        {
            [ProductContainer.CONTAINER_KEY] = new JArray(new JObject { ["id"] = id, ["buyCount"] = buyCount, ["isAvailable"] = available }),
        }));
        // Falls back to a bare product with only its id when the container returns none, so
        // callers get an object in either case.
        return Repository.productContainer.Get(id) ?? new Product(new JObject { ["id"] = id });
    }
}
