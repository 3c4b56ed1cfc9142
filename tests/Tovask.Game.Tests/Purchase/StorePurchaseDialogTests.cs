/*
 * Replaces the test sheet with the game's dialog and answers it through scripted input instead of
 * a direct call. The purchase opens the dialog, the script clicks a button or goes back, and the
 * purchase callback delivers the outcome to compare.
 */
using tovask.Engine.Input;
using tovask.Engine.UI.Scripting;

namespace tovask.Tests.Game.Purchase;

/// <summary>The game's own store sheet: it shows the product and the store's price, and each of its answers ends the purchase.</summary>
public sealed class StorePurchaseDialogTests : StoreBillingTest
{
    [Theory]
    [InlineData("click StorePay", true, "")]
    [InlineData("click StoreDefer", false, "PurchaseDeferred")]
    [InlineData("click StoreCancel", false, "UserCancelled")]
    [InlineData("back", false, "UserCancelled")]
    public void Each_answer_on_the_sheet_ends_the_purchase(string step, bool success, string code)
    {
        // The base class handed billing its TestSheet, so the controller's sheet is exchanged
        // before the purchase opens one.
        Controller.Sheet = new StorePurchaseDialogSheet();
        PurchaseOutcome? outcome = null;
        IAPManager.PurchaseProduct(InappRow, (ok, error, rewards) => outcome = new PurchaseOutcome(ok, error, rewards));
        // Read without stepping the host, so the dialog must be open by the time PurchaseProduct
        // returns.
        var dialog = StorePurchaseDialog.Open;
        Assert.NotNull(dialog);
        Assert.Equal(LocalizationManager.GetLoc(TableData.NAME_COLLECTION, InappProductId.ToString(System.Globalization.CultureInfo.InvariantCulture), true), dialog.ProductName);
        Assert.NotEmpty(dialog.PriceText);
        Assert.Equal(IAPManager.GetLocalizedPrice(InappRow), dialog.PriceText);

        var runner = InputScriptRunner.Start("wait 20\n" + step + "\n");
        // Both conditions are needed: a paid purchase still has to be verified after the click, so
        // the script's end alone does not mean an outcome.
        Assert.True(Host.StepUntil(() => runner.IsFinished && outcome != null, 300), "the sheet did not answer");
        // The override is static and would otherwise outlive this test's script.
        GameInput.Override = null;
        Assert.False(runner.Failed, runner.FailureMessage);
        Host.Step(3);
        Assert.Equal((success, code), (outcome!.Success, outcome.Code));
        Assert.Null(StorePurchaseDialog.Open);
        AssertIdle();
    }
}
