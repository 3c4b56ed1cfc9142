namespace tovask;

/// <summary>A billing manager behind <see cref="IAPManager"/>. Main thread.</summary>
public interface IPurchaseManager
{
    /// <summary>The store connection is established.</summary>
    bool IsInited { get; }

    /// <summary>A store operation awaits its answer (the "Billing" loading key is held).</summary>
    bool ResponseReady { get; }

    /// <summary>Connects to the store; the callback gets (success, code, error), code 0 on success and -1 on failure.</summary>
    BillingManagerRequet Init(Action<bool, int, string>? callBack);

    /// <summary>Defines the store products from the product table and fetches their store details.</summary>
    BillingManagerRequet LoadStore(Action<bool, int, string>? callBack);

    /// <summary>Buys one product; <paramref name="callBack"/> gets (success, errorCode, rewards) exactly once.</summary>
    void PurchaseProduct(ProductData? productData, Action<bool, string, List<ConsumeData>>? callBack);

    /// <summary>Completes every pending order; the callback gets (any success, rows that ended well, their rewards).</summary>
    void ProcessPendingPurchases(Action<bool, List<ProductData>, List<ConsumeData>>? callback);

    /// <summary>Completes every restorable order; same callback as <see cref="ProcessPendingPurchases"/>.</summary>
    void RestorePurchases(Action<bool, List<ProductData>, List<ConsumeData>>? callback);

    /// <summary>The store's localized price text of the product; empty before the store is loaded.</summary>
    string GetLocalizedPrice(ProductData? productData);
}
