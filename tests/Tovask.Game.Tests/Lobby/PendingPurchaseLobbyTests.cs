using tovask.Backend.Store;

namespace tovask.Tests.Game.Lobby;

/// <summary>
/// The whole road of a store purchase whose verification fails, on the lobby's interface root with the local store and
/// the local server: the purchase ends without holding the shop, the paid order stays open, and the next lobby showing's
/// recovery completes it at the server and shows what it granted, once.
/// </summary>
public sealed class PendingPurchaseLobbyTests : LobbyTest
{
    private const int StarterPackage = 701005001;
    private readonly List<Action<StorePurchaseChoice>> _sheets = new();

    public PendingPurchaseLobbyTests()
    {
        var signer = ReceiptSigner.CreateEphemeral();
        ReceiptSigner.Use(signer);
        var row = TableBootstrap.Product.Get(StarterPackage)!;
        Controller = new StoreController(StoreOrderBook.InMemory(),
            new StoreCatalog(new Dictionary<string, (decimal, decimal)> { [row.InAppGoggle!] = (3300m, 2.99m) }), signer);
        StoreBillingManager.ControllerFactory = () => Controller;
        StoreBillingManager.Sheet = new Sheet(_sheets);
        _ = LoadingIndicator.Instance;
        var init = Do(IAPManager.Init);
        var load = Do(IAPManager.LoadStore);
        Assert.True(Host.StepUntil(() => init.Completed && load.Completed, 60));
        Assert.True(load.IsSuccess, load.Error);
    }

    private StoreController Controller { get; }

    [Fact]
    public void APaidOrderLeftOpenByAFailedVerificationIsGrantedByTheNextLobbyShowing()
    {
        var product = Do(() => Repository.productContainer.GetOrCreate(StarterPackage))!;
        Server.Failures.NetworkFailure = true;
        Assert.True(Do(() => ProductPurchaseService.TryPurchase(product)));
        Assert.True(Host.StepUntil(() => _sheets.Count == 1, 60));
        Do(() =>
        {
            _sheets[0](StorePurchaseChoice.Pay);
            return 0;
        });
        Assert.True(Host.StepUntil(() => !ProductPurchaseService.IsPurchaseRequesting, 600), "the failed purchase still holds the shop");
        Step(5);
        Assert.Single(Controller.Orders.InState(StoreOrderState.Pending));
        Assert.DoesNotContain(Popups.ActivePopups, p => p is RewardPopup);

        Server.Failures.NetworkFailure = false;
        Do(() =>
        {
            Popups.ForceCloseAllPopups();
            return 0;
        });
        Await(() => Screens.ChangeUIScreenAsync(UIScreenTypes.LobbyScreen));
        Assert.True(Host.StepUntil(() => Popups.ActivePopups.Any(p => p is RewardPopup), 900), "the recovery showed no rewards");
        var rewards = ((RewardPopupData)Popups.ActivePopups.OfType<RewardPopup>().Single().popupData!).rewards;
        Assert.Equal(TableBootstrap.Product.Get(StarterPackage)!.Rewards.Count, rewards.Count);
        Assert.Empty(Controller.Orders.InState(StoreOrderState.Pending));
        Assert.Equal(1, Repository.productContainer.Get(StarterPackage)?.buyCount);
        Assert.False(ProductPurchaseService.IsPurchaseRequesting);
    }

    /// <summary>The store's purchase sheet, answered by the test.</summary>
    private sealed class Sheet(List<Action<StorePurchaseChoice>> answers) : IStorePurchaseSheet
    {
        public void Show(StoreProduct product, Action<StorePurchaseChoice> answer) => answers.Add(answer);
    }
}
