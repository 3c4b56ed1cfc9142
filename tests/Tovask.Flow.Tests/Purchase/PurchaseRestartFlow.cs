using tovask.Backend.Functions;
using tovask.Backend.Store;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Purchase;

/// <summary>
/// The child processes of the purchase restart flow: one pays for the in-app product on the store's sheet and is
/// killed before the verification goes out; the next start recovers the open order. Each prints what it found.
/// </summary>
internal static class PurchaseRestartFlow
{
    public const string Player = "buyer";
    public const int ProductId = 701000007;
    public const int NeonStone = 2;

    /// <summary>Buys, pays on the sheet, prints "paid N" (the store's open orders) and waits for the parent to kill it.</summary>
    public static int PayAndWait(string[] args)
    {
        using var game = new LocalGame(args[0]);
        game.SignIn(Player);
        StoreBillingManager.Sheet = new PayingSheet();
        StartBilling(game);
        IAPManager.PurchaseProduct(TableBootstrap.Product.Get(ProductId), (success, code, _) => Console.WriteLine("answered " + success + " " + code));
        Console.WriteLine("paid " + StoreController.Current.Orders.InState(StoreOrderState.Pending).Count);
        Console.Out.Flush();

        // The verification is sent on a later frame, which never comes: the parent kills the process here.
        Console.In.ReadLine();
        return 0;
    }

    /// <summary>Starts the game again and runs the recovery twice, printing the store's and the server's state.</summary>
    public static int Recover(string[] args)
    {
        using var game = new LocalGame(args[0]);
        game.SignIn(Player);
        StoreBillingManager.Sheet = new PayingSheet();
        StartBilling(game);
        var orders = StoreController.Current.Orders;
        Console.WriteLine("open " + orders.InState(StoreOrderState.Pending).Count);
        var before = ServerNeonStone();
        var first = RunRecovery(game);
        Console.WriteLine("recovered " + first.Success + " " + first.Rewards);
        Console.WriteLine("gained " + (ServerNeonStone() - before));
        Console.WriteLine("confirmed " + orders.InState(StoreOrderState.Confirmed).Count + " open " + orders.InState(StoreOrderState.Pending).Count);
        Console.WriteLine("granted " + LocalFunctionServer.Instance.Store.Receipts.All().Count(r => r.State == Backend.Storage.ReceiptState.Granted));
        var again = RunRecovery(game);
        Console.WriteLine("again " + again.Success + " " + again.Rewards);
        return 0;
    }

    private static long ServerNeonStone()
    {
        using var view = ServerView.Open();
        return ResourceService.GetRaw(view.Repository, ConsumeType.Wealth, NeonStone);
    }

    private static void StartBilling(LocalGame game)
    {
        var init = IAPManager.Init();
        var load = IAPManager.LoadStore();
        if (!game.Host.StepUntil(() => init.Completed && load.Completed, 120) || !load.IsSuccess)
        {
            throw new InvalidOperationException("billing did not start: " + load.Error);
        }
    }

    private static (bool Success, int Rewards) RunRecovery(LocalGame game)
    {
        (bool, int)? outcome = null;
        IAPManager.ProcessPendingPurchases((success, _, rewards) => outcome = (success, rewards.Count));
        if (!game.Host.StepUntil(() => outcome != null, 600))
        {
            throw new InvalidOperationException("the recovery never called back");
        }

        game.Host.Step(3);
        return outcome!.Value;
    }

    /// <summary>A sheet whose player pays at once.</summary>
    private sealed class PayingSheet : IStorePurchaseSheet
    {
        public void Show(StoreProduct product, Action<StorePurchaseChoice> answer) => answer(StorePurchaseChoice.Pay);
    }
}
