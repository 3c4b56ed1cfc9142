/*
 * Exercises IAPManager.RestorePurchases against an order book filled by earlier purchases. The
 * in-app products start as consumables, so SellOnceOnlyAsNonConsumable must run before a test can
 * expect anything to be restored. Restore waits for the callback and returns its three values, and
 * the tests then compare order states, receipts and billing's idle state. The last test calls the
 * manager directly because it needs requests that overlap.
 */
using System.Globalization;
using tovask.Backend.Store;

namespace tovask.Tests.Game.Purchase;

/// <summary>
/// The restore of bought orders: with every store product consumable it finds nothing; with a once-only product sold
/// as a non-consumable it verifies that product's confirmed and pending orders, confirms only the pending ones and
/// reports what ended well; it starts only when billing is free.
/// </summary>
public sealed class RestorePurchaseTests : StoreBillingTest
{
    [Fact]
    public void With_every_product_consumable_a_restore_finds_nothing_sends_nothing_and_releases_the_key()
    {
        // The two purchases leave one confirmed and one pending consumable order, so the empty
        // result below is not due to an empty book.
        Assert.True(Buy(StorePurchaseChoice.Pay).Success);
        Server.Failures.FailFunction(InappPurchaseProductAPI.CallableName, "NetworkFail", 1);
        Assert.Equal("NetworkFail", Buy(StorePurchaseChoice.Pay).Code);
        var receipts = Server.Store.Receipts.All().Count;

        var outcome = Restore();
        Assert.Equal((false, 0, 0), (outcome.Success, outcome.Products.Count, outcome.Rewards.Count));
        Assert.Single(Controller.Orders.InState(StoreOrderState.Pending));
        // An unchanged number of receipts shows that the restore did not have the pending order
        // verified.
        Assert.Equal(receipts, Server.Store.Receipts.All().Count);
        AssertIdle();
    }

    [Fact]
    public void A_restore_verifies_the_restorable_orders_confirms_the_pending_ones_and_reports_a_granted_receipt_again_as_a_success()
    {
        // The steps below leave three orders: the pass pending, one pack confirmed and one pack
        // pending. Only the pass may be touched by the restore.
        SellOnceOnlyAsNonConsumable();
        var pass = TableBootstrap.Product.Get(OnceOnlyProductId)!;
        Server.Failures.FailFunction(InappPurchaseProductAPI.CallableName, "NetworkFail", 1);
        Assert.Equal("NetworkFail", Buy(StorePurchaseChoice.Pay, row: pass).Code);
        Assert.True(Buy(StorePurchaseChoice.Pay).Success);
        Server.Failures.FailFunction(InappPurchaseProductAPI.CallableName, "NetworkFail", 1);
        Assert.Equal("NetworkFail", Buy(StorePurchaseChoice.Pay).Code);
        // Two orders are pending here, so the pack is picked by its store product id and
        // remembered by transaction id. After the restore it must be the one still open.
        var openConsumable = Controller.Orders.InState(StoreOrderState.Pending).Single(o => o.StoreProductId == InappStoreId);

        var first = Restore();
        Assert.True(first.Success);
        Assert.Equal(OnceOnlyProductId, Assert.Single(first.Products).id);
        Assert.NotEmpty(first.Rewards);
        var pending = Assert.Single(Controller.Orders.InState(StoreOrderState.Pending));
        Assert.Equal(openConsumable.TransactionId, pending.TransactionId);
        AssertIdle();

        // The pass's order is confirmed now: it is sent again, the server has granted it, and it is not confirmed twice.
        var confirmedBefore = Controller.Orders.InState(StoreOrderState.Confirmed).Count;
        var again = Restore();
        Assert.True(again.Success);
        Assert.Equal(OnceOnlyProductId, Assert.Single(again.Products).id);
        // The receipt was granted in the first restore, so the product is reported again while its
        // rewards are not handed out twice.
        Assert.Empty(again.Rewards);
        Assert.Equal(confirmedBefore, Controller.Orders.InState(StoreOrderState.Confirmed).Count);
        AssertIdle();
    }

    [Fact]
    public void A_restore_asked_while_a_purchase_or_another_restore_runs_answers_at_once_with_nothing()
    {
        (bool, int, int)? whilePurchase = null;
        // The sheet is left unanswered, so the purchase keeps billing occupied while the restore
        // is asked.
        IAPManager.PurchaseProduct(InappRow, (_, _, _) => { });
        IAPManager.RestorePurchases((success, products, rewards) => whilePurchase = (success, products.Count, rewards.Count));
        // No host step lies between the request and this check, so the refusal has to come back
        // inside the call itself.
        Assert.Equal((false, 0, 0), whilePurchase);
        // Cancelling frees billing. Otherwise the first restore below would be refused as well.
        Sheet.Answer(StorePurchaseChoice.Cancel);
        Host.Step(5);

        SellOnceOnlyAsNonConsumable();
        (bool, int, int)? second = null;
        (bool, List<ProductData>, List<ConsumeData>)? first = null;
        IAPManager.RestorePurchases((success, products, rewards) => first = (success, products, rewards));
        IAPManager.RestorePurchases((success, products, rewards) => second = (success, products.Count, rewards.Count));
        Assert.Equal((false, 0, 0), second);
        // The first restore must still be running here, or the refusal of the second would prove
        // nothing about overlap.
        Assert.Null(first);
        Assert.True(Host.StepUntil(() => first != null, 120), "the restore never called back");
        Host.Step(3);
        AssertIdle();
    }

    /// <summary>
    /// Fetches the pass again under its usual ids but as a non-consumable, and returns once the
    /// store has answered. The tests rely on this to give the restore a product it may look for.
    /// </summary>
    private void SellOnceOnlyAsNonConsumable()
    {
        var fetched = false;
        // Subscribed before the fetch, so an answer that comes at once is not missed.
        Controller.ProductsFetched += _ => fetched = true;
        Controller.FetchProducts(new[]
        {
            new StoreProductDefinition(OnceOnlyProductId.ToString(CultureInfo.InvariantCulture), OnceOnlyStoreId, StoreProductType.NonConsumable),
        });
        Assert.True(Host.StepUntil(() => fetched, 60));
    }

    private (bool Success, List<ProductData> Products, List<ConsumeData> Rewards) Restore()
    {
        (bool, List<ProductData>, List<ConsumeData>)? outcome = null;
        IAPManager.RestorePurchases((success, products, rewards) => outcome = (success, products, rewards));
        Assert.True(Host.StepUntil(() => outcome != null, 120), "the restore never called back");
        // The extra steps let work that follows the callback finish before a caller checks that
        // billing is idle.
        Host.Step(3);
        return outcome!.Value;
    }
}
