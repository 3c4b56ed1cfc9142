/*
 * Runs a whole purchase for each answer the server can give and checks what the player, the order
 * book and the receipt store end up with. The answer is provoked either by changing the server's
 * key before the purchase or by writing a receipt record between the sheet's answer and the
 * verification. Buy then steps the host until the callback, and the assertions compare the result
 * with the row of expectations.
 */
using tovask.Backend.Storage;
using tovask.Backend.Store;
using tovask.Engine.Assets;

namespace tovask.Tests.Game.Purchase;

/// <summary>A live purchase through the store's sheet and the server's verification, for each of the server's answers.</summary>
public sealed class ReceiptVerificationTests : StoreBillingTest
{
    /// <summary>
    /// The base constructor has already started billing. The UI manager is added here because the
    /// test reads its active popups at the end.
    /// </summary>
    public ReceiptVerificationTests()
    {
        UITemplates.Register();
        Host.RunUntilComplete(Host.Start(() => UIAssetInstances.InstantiateAsync(UIAssetKeys.UIManager, null)));
    }

    public enum Seed
    {
        None,
        GrantedToThisAccount,
        GrantedToAnotherAccount,
        VerificationInProgress,
        SignedByAnotherKey,
    }

    /// <summary>
    /// Success and confirmation are separate. An already granted receipt is confirmed and counts as
    /// success without new rewards, an invalid one is confirmed but fails, and one still being
    /// verified stays pending.
    /// </summary>
    [Theory]
    [InlineData(Seed.None, true, "", true, true, false)]
    [InlineData(Seed.GrantedToThisAccount, true, "ReceiptAlreadyProcessed", true, false, false)]
    [InlineData(Seed.GrantedToAnotherAccount, true, "ReceiptAlreadyUsed", true, false, false)]
    [InlineData(Seed.SignedByAnotherKey, false, "InvalidReceipt", true, false, true)]
    [InlineData(Seed.VerificationInProgress, false, "DuplicatePurchaseRequest", false, false, false)]
    public void EachServerAnswerConfirmsAndGrantsAsItShould(Seed seed, bool success, string code, bool confirmed, bool granted, bool told)
    {
        if (seed == Seed.SignedByAnotherKey)
        {
            // Only the server's key changes. The store's controller keeps the signer it was built
            // with, so its receipts no longer verify.
            ReceiptSigner.Use(ReceiptSigner.CreateEphemeral());
        }

        var before = ServerNeonStone();
        // This runs after the sheet is answered and before the host is stepped. The order already
        // exists with its transaction id, and the seeded record is in place before the
        // verification reads it.
        var outcome = Buy(StorePurchaseChoice.Pay, () =>
        {
            var order = Assert.Single(Controller.Orders.InState(StoreOrderState.Pending));
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            // The record reuses the live order's transaction id, so the server meets it as the
            // same receipt. Here u1 is the signed-in player and u2 somebody else.
            ReceiptRecord Record(string user, ReceiptState state) => new(order.TransactionId, Environment, user, InappProductId, InappStoreId, state, now);
            switch (seed)
            {
                case Seed.GrantedToThisAccount:
                    Server.Store.Receipts.Write(Record("u1", ReceiptState.Granted));
                    break;
                case Seed.GrantedToAnotherAccount:
                    Server.Store.Receipts.Write(Record("u2", ReceiptState.Granted));
                    break;
                case Seed.VerificationInProgress:
                    Server.Store.Receipts.Write(Record("u1", ReceiptState.Verifying));
                    break;
            }
        });

        Assert.Equal((success, code), (outcome.Success, outcome.Code));
        Assert.Equal(confirmed, Controller.Orders.InState(StoreOrderState.Confirmed).Count == 1);
        Assert.Equal(!confirmed, Controller.Orders.InState(StoreOrderState.Pending).Count == 1);
        Assert.Equal(granted, outcome.Rewards.Count > 0);
        Assert.Equal(granted ? PackAmount : 0, ServerNeonStone() - before);
        // SingleOrDefault throws on a second record, so this also checks that no case leaves more
        // than one receipt.
        var record = Server.Store.Receipts.All().SingleOrDefault();
        Assert.Equal(granted, record is { State: ReceiptState.Granted, UserId: "u1" } && seed == Seed.None);
        // Popups of other kinds map to null, so only a yes/no popup with the invalid receipt
        // message counts as telling the player.
        var shown = UIManager.Instance!.popupManager.ActivePopups.Select(p => p.popupData is YesNoPopupData data ? data.description : null).ToList();
        Assert.Equal(told, shown.Contains(FirebaseAPIExtensions.GetErrorMessage("InvalidReceipt")));
        AssertIdle();
    }
}
