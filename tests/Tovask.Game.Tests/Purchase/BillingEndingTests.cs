/*
 * Drives purchases through the store's sheet and checks that billing returns to idle however they
 * end. Each case starts a purchase, steers it to one ending, waits for the callback, and then
 * starts a second purchase to prove nothing is still held. Where the failure strikes depends on
 * the ending: before the sheet, on the sheet, during verification or inside the caller's callback.
 */
using tovask.Backend.Store;

namespace tovask.Tests.Game.Purchase;

/// <summary>
/// Every way a purchase can end without goods leaves billing free: no waiting callback, no order in verification, the
/// "Billing" key released, and the next purchase opens the sheet again instead of being refused as busy.
/// </summary>
public sealed class BillingEndingTests : StoreBillingTest
{
    public enum Ending
    {
        Cancel,
        Defer,
        StoreRefusesToStart,
        ServerUnreachable,
        VerificationCancelled,
        CallbackThrows,
    }

    /// <summary>
    /// The last value is the number of orders still pending. It is 1 where the player paid but
    /// verification did not finish, and 0 where nothing was paid or the goods were delivered.
    /// </summary>
    [Theory]
    [InlineData(Ending.Cancel, false, "UserCancelled", 0)]
    [InlineData(Ending.Defer, false, "PurchaseDeferred", 0)]
    [InlineData(Ending.StoreRefusesToStart, false, "The store has no purchase sheet to show.", 0)]
    [InlineData(Ending.ServerUnreachable, false, "NetworkFail", 1)]
    [InlineData(Ending.VerificationCancelled, false, "RequestAbandoned", 1)]
    [InlineData(Ending.CallbackThrows, true, "", 0)]
    public void A_purchase_that_ends_leaves_billing_free_for_the_next(Ending ending, bool success, string code, int stillOpen)
    {
        PurchaseOutcome? outcome = null;
        void Callback(bool ok, string error, List<ConsumeData> rewards)
        {
            // The outcome is stored before the throw, so the wait below still sees that the
            // callback ran.
            outcome = new PurchaseOutcome(ok, error, rewards);
            if (ending == Ending.CallbackThrows)
            {
                throw new InvalidOperationException("the caller's callback fails");
            }
        }

        if (ending == Ending.StoreRefusesToStart)
        {
            Controller.Sheet = null;
        }

        if (ending == Ending.ServerUnreachable)
        {
            // The failure is set up before the purchase starts, so it is in place when
            // verification calls the function.
            Server.Failures.FailFunction(InappPurchaseProductAPI.CallableName, "NetworkFail", 1);
        }

        IAPManager.PurchaseProduct(InappRow, Callback);
        // With no sheet to show there is nothing to answer. The other endings answer it, and those
        // that fail later have to pay first to get that far.
        if (ending != Ending.StoreRefusesToStart)
        {
            Sheet.Answer(ending switch
            {
                Ending.Cancel => StorePurchaseChoice.Cancel,
                Ending.Defer => StorePurchaseChoice.Defer,
                _ => StorePurchaseChoice.Pay,
            });
        }

        if (ending == Ending.VerificationCancelled)
        {
            // The request layer drops the verification without an answer (as on a return to the title).
            Assert.True(Host.StepUntil(() => Billing.ProcessingOrderKeys.Count > 0, 30));
            // Cancelling comes after an order has entered verification; earlier there would be no
            // request to drop.
            FirebasePostManager.Instance.CancelPendingRequests();
        }

        Assert.True(Host.StepUntil(() => outcome != null, 120), "the purchase never called back");
        // A few more steps let work that follows the callback finish before the idle state is
        // checked.
        Host.Step(3);
        Assert.Equal((success, code), (outcome!.Success, outcome.Code));
        Assert.Equal(stillOpen, Controller.Orders.InState(StoreOrderState.Pending).Count);
        AssertIdle();

        // Puts the sheet back for the case that removed it. The shown count is then compared
        // relative to its current value, since most endings have already opened it once.
        Controller.Sheet = Sheet;
        var shown = Sheet.Shown;
        string? second = null;
        IAPManager.PurchaseProduct(InappRow, (_, error, _) => second = error);
        // Checked without stepping: the sheet opens during the call, which a busy refusal would
        // prevent.
        Assert.Equal(shown + 1, Sheet.Shown);
        Sheet.Answer(StorePurchaseChoice.Cancel);
        Assert.True(Host.StepUntil(() => second != null, 60));
        Assert.Equal("UserCancelled", second);
        AssertIdle();
    }

    [Fact]
    public void A_second_purchase_while_one_waits_is_busy_and_leaves_the_first_alone()
    {
        string? first = null;
        string? second = null;
        IAPManager.PurchaseProduct(InappRow, (_, error, _) => first = error);
        IAPManager.PurchaseProduct(InappRow, (_, error, _) => second = error);
        // The refusal arrives during the call itself, while the first purchase still waits for its
        // sheet and has heard nothing.
        Assert.Equal("BillingBusy", second);
        Assert.Null(first);
        Sheet.Answer(StorePurchaseChoice.Cancel);
        Assert.True(Host.StepUntil(() => first != null, 60));
        Assert.Equal("UserCancelled", first);
        AssertIdle();
    }
}
