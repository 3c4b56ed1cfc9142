using tovask.Backend.Store;
using tovask.Tests.Game.Requests;

namespace tovask.Tests.Game.Purchase;

/// <summary>
/// Base of the store billing tests: a signed-in player on the in-memory local server, a local store on an in-memory
/// order book whose receipts the server's key signs, a purchase sheet the test answers, and billing started and loaded.
/// </summary>
public abstract class StoreBillingTest : RequestTest
{
    /// <summary>A shipped product sold in-app: 100 neon stone (wealth 2).</summary>
    protected const int InappProductId = 701000007;
    protected const string InappStoreId = "tovask.neonstone.100";
    protected const int NeonStone = 2;
    protected const long PackAmount = 100;

    /// <summary>A shipped product sold in-app once only: the premium pass.</summary>
    protected const int OnceOnlyProductId = 701000003;
    protected const string OnceOnlyStoreId = "tovask.pass.premium";

    protected StoreBillingTest()
    {
        Signer = ReceiptSigner.CreateEphemeral();
        ReceiptSigner.Use(Signer);
        Controller = CreateController(StoreOrderBook.InMemory(), Signer);
        StoreBillingManager.ControllerFactory = () => Controller;
        StoreBillingManager.Sheet = Sheet;
        _ = LoadingIndicator.Instance;
        var init = IAPManager.Init();
        var load = IAPManager.LoadStore();
        Assert.True(Host.StepUntil(() => init.Completed && load.Completed, 60));
        Assert.True(load.IsSuccess, load.Error);
    }

    protected ReceiptSigner Signer { get; }

    protected StoreController Controller { get; }

    protected TestSheet Sheet { get; } = new();

    protected StoreBillingManager Billing => (StoreBillingManager)IAPManager.Instance!;

    protected static ProductData InappRow => TableBootstrap.Product.Get(InappProductId)!;

    /// <summary>The player's neon stone as the server stores it.</summary>
    protected static long ServerNeonStone()
    {
        using var view = ServerView.Open();
        return ResourceService.GetRaw(view.Repository, ConsumeType.Wealth, NeonStone);
    }

    protected static StoreController CreateController(StoreOrderBook book, ReceiptSigner signer) =>
        new(book, new StoreCatalog(new Dictionary<string, (decimal, decimal)> { [InappStoreId] = (1200m, 0.99m), [OnceOnlyStoreId] = (9900m, 7.99m) }), signer);

    /// <summary>Whether billing holds nothing: no waiting purchase, no order in verification, no batch, the key free.</summary>
    protected void AssertIdle()
    {
        Assert.False(Billing.IsPurchaseWaiting);
        Assert.Empty(Billing.ProcessingOrderKeys);
        Assert.False(Billing.IsBatchProcessing());
        Assert.False(IAPManager.ResponseReady);
    }

    /// <summary>Buys the in-app product (or <paramref name="row"/>), answers the sheet with <paramref name="choice"/> and runs until the callback.</summary>
    protected PurchaseOutcome Buy(StorePurchaseChoice choice, Action? afterAnswer = null, ProductData? row = null)
    {
        PurchaseOutcome? outcome = null;
        IAPManager.PurchaseProduct(row ?? InappRow, (success, code, rewards) => outcome = new PurchaseOutcome(success, code, rewards));
        Assert.True(IAPManager.ResponseReady);
        Sheet.Answer(choice);
        afterAnswer?.Invoke();
        Assert.True(Host.StepUntil(() => outcome != null, 120), "the purchase never called back");
        Host.Step(3);
        return outcome!;
    }

    protected sealed record PurchaseOutcome(bool Success, string Code, List<ConsumeData> Rewards);

    /// <summary>A purchase sheet the test answers.</summary>
    protected sealed class TestSheet : IStorePurchaseSheet
    {
        private Action<StorePurchaseChoice>? _answer;

        public int Shown { get; private set; }

        public StoreProduct? Product { get; private set; }

        public void Show(StoreProduct product, Action<StorePurchaseChoice> answer)
        {
            Shown++;
            Product = product;
            _answer = answer;
        }

        public void Answer(StorePurchaseChoice choice)
        {
            var answer = _answer ?? throw new InvalidOperationException("No sheet is open.");
            _answer = null;
            answer(choice);
        }
    }
}
