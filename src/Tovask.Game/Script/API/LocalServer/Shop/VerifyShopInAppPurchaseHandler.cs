using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Backend.Storage;
using tovask.Backend.Store;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The local server's "verifyShopInAppPurchaseCallable": grants a store purchase once, and only for a purchase token
/// the local back end signed (<see cref="ReceiptSigner"/>). Refusals, in the order they are checked:
/// 400 "InvalidReceipt" (the token is not one the back end signed, was altered, or names another product or store
/// product than the request, or the product is not sold in-app under that store id); 404 "ProductNotFound";
/// 400 "ReceiptAlreadyProcessed" (this account was already granted this transaction); 400 "ReceiptAlreadyUsed" (another
/// account was); 400 "DuplicatePurchaseRequest" (another verification of the transaction is still in progress);
/// 400 "AccountBenefitNotAvailable" (the product grants an account benefit the account cannot take now).
/// Accepted: the product granted once without a price (the store took the payment), as the shop's grant does it: the
/// rewards rolled and granted as changed data, the product's buy count raised by one, and "rewards"; the receipt record
/// is written in the same transaction as the grant. Main thread.
/// </summary>
public static class VerifyShopInAppPurchaseHandler
{
    /// <summary>How long a verification in progress holds its transaction; after that a new verification may take it.</summary>
    public const long VerificationLeaseMs = 30_000;
    private const string LogTag = "[LocalServer] verifyShopInAppPurchase: ";

    /// <summary>The server's clock for receipt records, in Unix milliseconds.</summary>
    public static Func<long> NowMs { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static JObject Handle(ServerView server, InappPurchaseProductAPI request)
    {
        var claims = ReceiptSigner.Current.Verify(request.VerificationData);
        var productKey = request.ProductId.ToString(CultureInfo.InvariantCulture);
        if (claims == null)
        {
            return Invalid(request, "the token is not signed by this back end");
        }

        if (!string.Equals(claims.ProductKey, productKey, StringComparison.Ordinal) ||
            !string.Equals(claims.StoreProductId, request.StoreProductId, StringComparison.Ordinal))
        {
            return Invalid(request, "the token was issued for another product");
        }

        var row = TableBootstrap.Product.Get(request.ProductId);
        if (row == null)
        {
            return CallEnvelope.Refuse(404, "ProductNotFound");
        }

        if (row.Price.consumeType != ConsumeType.Inapp || !string.Equals(row.InAppGoggle, request.StoreProductId, StringComparison.Ordinal))
        {
            return Invalid(request, "the product is not sold in-app under this store id");
        }

        var local = LocalFunctionServer.Instance;
        var ledger = local.Store.Receipts;
        var now = NowMs();
        var record = ledger.Find(claims.TransactionId);
        if (record is { State: ReceiptState.Granted })
        {
            var same = string.Equals(record.Environment, local.Environment, StringComparison.Ordinal) &&
                       string.Equals(record.UserId, local.UserId, StringComparison.Ordinal);
            return CallEnvelope.Refuse(400, same ? StoreBillingManager.ERROR_RECEIPT_ALREADY_PROCESSED : StoreBillingManager.ERROR_RECEIPT_ALREADY_USED);
        }

        if (record is { State: ReceiptState.Verifying } && now - record.UpdatedAtMs < VerificationLeaseMs)
        {
            return CallEnvelope.Refuse(400, StoreBillingManager.ERROR_DUPLICATE_PURCHASE_REQUEST);
        }

        if (ShopServerState.HasAccountBenefit(row) && !ShopServerState.IsAccountBenefitAvailable(server, row))
        {
            return CallEnvelope.Refuse(400, ShopPurchaseSimulation.AccountBenefitNotAvailable);
        }

        var taken = new ReceiptRecord(claims.TransactionId, local.Environment, local.UserId, request.ProductId, request.StoreProductId, ReceiptState.Verifying, now);
        ledger.Write(taken);
        JObject answer;
        try
        {
            answer = ShopPurchaseSimulation.Grant(server, row, 1, chargePrice: false);
        }
        catch
        {
            ledger.ReleaseVerifying(claims.TransactionId);
            throw;
        }

        local.RecordReceiptWithAnswer(taken with { State = ReceiptState.Granted });
        return answer;
    }

    private static JObject Invalid(InappPurchaseProductAPI request, string reason)
    {
        Log.Warn(LogTag + "receipt refused for product " + request.ProductId.ToString(CultureInfo.InvariantCulture) + ": " + reason + ".");
        return CallEnvelope.Refuse(400, StoreBillingManager.ERROR_INVALID_RECEIPT);
    }
}
