/*
 * Drives IAPManager.ProcessPendingPurchases over orders that an earlier purchase left unfinished.
 * Each test first brings the shared order book into a state through Buy, then calls Recover, which
 * waits for the callback, and finally reads order states, receipts and rewards. Every test ends
 * with AssertIdle, so a recovery that answers but keeps billing occupied also fails.
 */
using tovask.Backend.Storage;
using tovask.Backend.Store;

namespace tovask.Tests.Game.Purchase;

/// <summary>The recovery of orders left open: each verified, granted and confirmed once; a deferred order after it clears.</summary>
public sealed class PendingOrderRecoveryTests : StoreBillingTest
{
    [Fact]
    public void An_order_left_open_by_a_failed_verification_is_granted_once_by_the_next_recovery()
    {
        // The count of 1 limits the failure to the verification inside Buy, so the recovery below
        // reaches the server with the same order.
        Server.Failures.FailFunction(InappPurchaseProductAPI.CallableName, "NetworkFail", 1);
        var before = ServerNeonStone();
        Assert.Equal("NetworkFail", Buy(StorePurchaseChoice.Pay).Code);
        Assert.Single(Controller.Orders.InState(StoreOrderState.Pending));

        var first = Recover();
        Assert.True(first.Success);
        Assert.Equal(InappProductId, Assert.Single(first.Products).id);
        Assert.NotEmpty(first.Rewards);
        Assert.Empty(Controller.Orders.InState(StoreOrderState.Pending));
        Assert.Single(Controller.Orders.InState(StoreOrderState.Confirmed));

        // With no pending order left the second run has nothing to verify and reports no success.
        // The single receipt and the rise of exactly 100 show that the two runs together granted
        // once.
        var second = Recover();
        Assert.False(second.Success);
        Assert.Empty(second.Rewards);
        Assert.Equal(ReceiptState.Granted, Assert.Single(Server.Store.Receipts.All()).State);
        Assert.Equal(PackAmount, ServerNeonStone() - before);
        AssertIdle();
    }

    [Fact]
    public void A_deferred_order_goes_through_at_the_next_connection_and_the_recovery_grants_it()
    {
        Assert.Equal("PurchaseDeferred", Buy(StorePurchaseChoice.Defer).Code);
        Assert.Empty(Recover().Rewards);

        // The second controller shares the first one's order book and signer. Its connection turns
        // the deferred order into a pending one with a receipt, which billing, still on the first
        // controller, then finds in the book.
        var nextStart = CreateController(Controller.Orders, Signer);
        Host.RunUntilComplete(Host.Start(() => nextStart.Connect()));
        var order = Assert.Single(Controller.Orders.InState(StoreOrderState.Pending));
        Assert.NotEmpty(order.Receipt);

        var recovered = Recover();
        Assert.True(recovered.Success);
        Assert.NotEmpty(recovered.Rewards);
        AssertIdle();
    }

    [Fact]
    public void A_recovery_without_open_orders_ends_empty_and_releases_the_key()
    {
        var outcome = Recover();
        Assert.Equal((false, 0, 0), (outcome.Success, outcome.Products.Count, outcome.Rewards.Count));
        AssertIdle();
    }

    private (bool Success, List<ProductData> Products, List<ConsumeData> Rewards) Recover()
    {
        (bool, List<ProductData>, List<ConsumeData>)? outcome = null;
        // The outcome stays null until the callback, which keeps a missing answer apart from an
        // answer of false with empty lists.
        IAPManager.ProcessPendingPurchases((success, products, rewards) => outcome = (success, products, rewards));
        Assert.True(Host.StepUntil(() => outcome != null, 120), "the recovery never called back");
        Host.Step(3);
        return outcome!.Value;
    }
}
