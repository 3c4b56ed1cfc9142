namespace tovask;

/// <summary>
/// What the purchase service calls outside itself: the product's purchase routine (by the kind of its price) and the
/// store billing's pending orders. <see cref="Default"/> is the game's; tests hand their own. Main thread.
/// </summary>
internal sealed class PurchaseRoutes
{
    public static readonly PurchaseRoutes Default = new(
        (product, buyCount, callback) => ProductExtension.Purchase(product, buyCount, (success, error, rewards) => callback(success, error, rewards)),
        callback => IAPManager.ProcessPendingPurchases((success, products, rewards) => callback(success, products, rewards)),
        () => IAPManager.IsInited,
        () => IAPManager.ResponseReady);

    public PurchaseRoutes(
        Action<Product, int, Action<bool, string?, List<ConsumeData>?>> purchase,
        Action<Action<bool, List<ProductData>?, List<ConsumeData>?>> processPending,
        Func<bool> storeInited,
        Func<bool> storeBusy)
    {
        Purchase = purchase;
        ProcessPending = processPending;
        StoreInited = storeInited;
        StoreBusy = storeBusy;
    }

    /// <summary>Buys the pieces; the callback takes (success, error code, granted rewards) once.</summary>
    public Action<Product, int, Action<bool, string?, List<ConsumeData>?>> Purchase { get; }

    /// <summary>Completes every pending store order; the callback takes (success, products, rewards) once.</summary>
    public Action<Action<bool, List<ProductData>?, List<ConsumeData>?>> ProcessPending { get; }

    /// <summary>The store connection is established.</summary>
    public Func<bool> StoreInited { get; }

    /// <summary>A store operation awaits its answer.</summary>
    public Func<bool> StoreBusy { get; }
}
