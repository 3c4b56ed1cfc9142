using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Has the server verify a store purchase and grant it ("verifyShopInAppPurchaseCallable"): the product id, the store
/// product id, "platform" "ANDROID" and the store's purchase token as "token". The local server answers it in
/// <see cref="VerifyShopInAppPurchaseHandler"/>. After the default handling of a success (the changed account data
/// applied) it reports the purchase to analytics. Main thread.
/// </summary>
public sealed class InappPurchaseProductAPI : FirebasePrivateAPI
{
    public const string CallableName = "verifyShopInAppPurchaseCallable";
    public const string PlatformAndroid = "ANDROID";

    public InappPurchaseProductAPI(int productId, string? storeProductId, string? verificationData, string? transactionId,
        IPurchaseAnalyticsInfo? purchaseAnalyticsInfo, Action<bool, string, JObject?>? callback)
    {
        ProductId = productId;
        StoreProductId = storeProductId ?? string.Empty;
        VerificationData = verificationData ?? string.Empty;
        TransactionId = transactionId ?? string.Empty;
        PurchaseAnalyticsInfo = purchaseAnalyticsInfo;
        Add("productId", ProductId);
        Add("storeProductId", StoreProductId);
        Add("platform", PlatformAndroid);
        Add("token", VerificationData);
        SetCallback(callback);
    }

    public int ProductId { get; }

    public string StoreProductId { get; }

    /// <summary>The store's purchase token (or its raw receipt) that the server verifies.</summary>
    public string VerificationData { get; }

    public string TransactionId { get; }

    public IPurchaseAnalyticsInfo? PurchaseAnalyticsInfo { get; }

    public override string API => CallableName;

    /// <summary>The order id the analytics events carry: the analytics record's, else the transaction id, else the verification data.</summary>
    public string AnalyticsOrderId
    {
        get
        {
            var fromInfo = PurchaseAnalyticsInfo?.OrderId;
            if (!string.IsNullOrEmpty(fromInfo))
            {
                return fromInfo;
            }

            return !string.IsNullOrEmpty(TransactionId) ? TransactionId : VerificationData;
        }
    }

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        var row = TableBootstrap.Product.Get(ProductId);
        if (row == null)
        {
            return;
        }

        GameAnalytics.LogProductPurchase(row, 1);
        GameAnalytics.LogPurchase(row, AnalyticsOrderId, PurchaseAnalyticsInfo?.Revenue ?? 0, PurchaseAnalyticsInfo?.CurrencyCode ?? string.Empty);
    }

    protected override JObject _CreateLocalResponse(ServerView server) => VerifyShopInAppPurchaseHandler.Handle(server, this);
}
