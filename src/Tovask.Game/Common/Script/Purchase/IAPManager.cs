namespace tovask;

/// <summary>
/// The facade the rest of the game calls for real-money purchases: the title sequence starts billing
/// (<see cref="Init"/>, <see cref="LoadStore"/>), the product record buys through <see cref="PurchaseProduct"/>, the
/// purchase service recovers open orders (<see cref="ProcessPendingPurchases"/>) and the product rows read their price
/// (<see cref="GetLocalizedPrice"/>; reading a price or a state never creates the manager). Every operation forwards to the one billing manager, <see cref="StoreBillingManager"/>,
/// created on first use. Main thread only.
/// </summary>
public static class IAPManager
{
#pragma warning disable IDE1006 // field name kept as the class is documented
    private static IPurchaseManager? _Instance;
#pragma warning restore IDE1006

    /// <summary>The billing manager, created on first use; a missing one is asked for again on the next use.</summary>
    public static IPurchaseManager? Instance
    {
        get
        {
            if (_Instance is StoreBillingManager { IsDestroyedManager: true })
            {
                _Instance = null;
            }

            return _Instance ??= CreateInstance();
        }
    }

    public static bool IsInited => Existing?.IsInited ?? false;

    public static bool ResponseReady => Existing?.ResponseReady ?? false;

    /// <summary>The store billing manager's singleton instance (none while the application quits).</summary>
    public static IPurchaseManager? CreateInstance() => StoreBillingManager.Instance;

    /// <summary>Replaces the billing manager (tests); null makes the next use create the store billing manager again.</summary>
    public static void Use(IPurchaseManager? manager) => _Instance = manager;

    public static BillingManagerRequet Init() => Instance?.Init(null) ?? Unavailable();

    public static BillingManagerRequet LoadStore() => Instance?.LoadStore(null) ?? Unavailable();

    public static void PurchaseProduct(ProductData? productData, Action<bool, string, List<ConsumeData>>? callback)
    {
        if (Instance is { } manager)
        {
            manager.PurchaseProduct(productData, callback);
        }
        else
        {
            callback?.Invoke(false, StoreBillingManager.ERROR_STORE_NOT_LOADED, new List<ConsumeData>());
        }
    }

    public static void ProcessPendingPurchases(Action<bool, List<ProductData>, List<ConsumeData>>? callback)
    {
        if (Instance is { } manager)
        {
            manager.ProcessPendingPurchases(callback);
        }
        else
        {
            callback?.Invoke(false, new List<ProductData>(), new List<ConsumeData>());
        }
    }

    public static void RestorePurchases(Action<bool, List<ProductData>, List<ConsumeData>>? callback)
    {
        if (Instance is { } manager)
        {
            manager.RestorePurchases(callback);
        }
        else
        {
            callback?.Invoke(false, new List<ProductData>(), new List<ConsumeData>());
        }
    }

    /// <summary>The store's price text of the product; empty text without a billing manager or before the store is loaded.</summary>
    public static string GetLocalizedPrice(ProductData? productData) => Existing?.GetLocalizedPrice(productData) ?? string.Empty;

    /// <summary>The billing manager when one exists; reading a price or a state never creates one.</summary>
    private static IPurchaseManager? Existing =>
        _Instance is StoreBillingManager { IsDestroyedManager: true } ? null : _Instance ?? (StoreBillingManager.HasInstance ? Instance : null);

    private static BillingManagerRequet Unavailable()
    {
        var request = new BillingManagerRequet(null);
        request.CompleteFunc(false, -1, StoreBillingManager.ERROR_STORE_NOT_LOADED);
        return request;
    }
}
