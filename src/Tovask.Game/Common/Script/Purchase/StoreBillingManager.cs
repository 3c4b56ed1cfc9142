using System.Globalization;
using System.Text;
using tovask.Backend.Store;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The one billing manager: connects to the store, defines the store products from the product table (every active row
/// priced in-app with a store product id, always consumable), fetches their details, starts purchases on the store's
/// own purchase sheet and receives the store's order events. The per-order half (verification at the server, closing
/// orders, batches of pending and restorable orders) is in the other part of the class. A scene singleton that survives
/// scene loads, created on first use through <see cref="IAPManager"/>. While a purchase or a batch waits for the store
/// or the server, the loading-indicator key <see cref="LOADING_KEY"/> is held; every end of a purchase (success,
/// failure, cancel, deferral, an exception on the way, a verification the request layer abandons) releases it and
/// calls the purchase callback exactly once. Main thread only.
/// Kept as one class in two files (the store side and the per-order side): both work on the one store connection, the
/// loading key and the purchase callback that every end of a purchase releases exactly once.
/// </summary>
public partial class StoreBillingManager : Singleton<StoreBillingManager>, IPurchaseManager
{
    public const string ERROR_INVALID_RECEIPT = "InvalidReceipt";
    public const string ERROR_RECEIPT_ALREADY_PROCESSED = "ReceiptAlreadyProcessed";
    public const string ERROR_RECEIPT_ALREADY_USED = "ReceiptAlreadyUsed";
    public const string ERROR_DUPLICATE_PURCHASE_REQUEST = "DuplicatePurchaseRequest";
    public const string ERROR_STORE_NOT_LOADED = "StoreNotLoaded";
    public const string LOADING_KEY = "Billing";
    private const string LogTag = "[StoreBillingManager] ";

#pragma warning disable IDE1006 // field names kept as the class is documented
    private StoreController? mStoreController;
    private Task? mConnectTask;
    private bool mLoadedStore;
    private bool mSubscribeToEvent;
    private BillingManagerRequet? mLoadStoreRequest;
    private readonly Dictionary<string, Action<bool, string, List<ConsumeData>>> mBuyCompleteDic = new(StringComparer.Ordinal);
    private readonly HashSet<string> mProcessingOrderKeys = new(StringComparer.Ordinal);
    private readonly PurchaseBatchContext mPendingContext = new();
    private readonly PurchaseBatchContext mRestoreContext = new();
#pragma warning restore IDE1006

    /// <summary>The store's controller to use instead of the process's local store (tests); read at the first connection.</summary>
    public static Func<StoreController>? ControllerFactory { get; set; }

    /// <summary>The purchase sheet the store shows; the game's own dialog unless replaced (tests answer it from code).</summary>
    public static IStorePurchaseSheet Sheet { get; set; } = new StorePurchaseDialogSheet();

    public virtual bool IsInited { get; private set; }

    /// <summary>Whether the "Billing" key is held; always false without a loading indicator in the scene.</summary>
    public virtual bool ResponseReady
    {
        get => LoadingIndicator.HasInstance && LoadingIndicator.Instance is { } indicator && indicator.IsContain(LOADING_KEY);
        set
        {
            if (LoadingIndicator.HasInstance && LoadingIndicator.Instance is { } indicator && indicator.IsContain(LOADING_KEY) != value)
            {
                SetLoading(value);
            }
        }
    }

    /// <summary>The store's controller once a connection was attempted.</summary>
    public StoreController? StoreController => mStoreController;

    /// <summary>Whether a purchase callback is waiting (a purchase runs).</summary>
    public bool IsPurchaseWaiting => mBuyCompleteDic.Count > 0;

    internal bool IsDestroyedManager => ((Component)this).IsDestroyed;

    public virtual BillingManagerRequet Init(Action<bool, int, string>? callBack)
    {
        var request = new BillingManagerRequet(callBack);
        InitAsync(request).Forget();
        return request;
    }

    public virtual BillingManagerRequet LoadStore(Action<bool, int, string>? callBack)
    {
        var request = new BillingManagerRequet(callBack);
        LoadStoreAsync(request).Forget();
        return request;
    }

    public virtual void PurchaseProduct(ProductData? productData, Action<bool, string, List<ConsumeData>>? callBack)
    {
        if (productData == null)
        {
            Refuse(callBack, "ProductDataNull");
            return;
        }

        if (!mLoadedStore || mStoreController == null)
        {
            Refuse(callBack, ERROR_STORE_NOT_LOADED);
            return;
        }

        if (mBuyCompleteDic.Count > 0 || ResponseReady)
        {
            Refuse(callBack, "BillingBusy");
            return;
        }

        var productKey = ProductKeyOf(productData);
        var product = GetProduct(productKey);
        if (product == null || !product.AvailableToPurchase)
        {
            Refuse(callBack, "ProductNotAvailable");
            return;
        }

        ResponseReady = true;
        mBuyCompleteDic[productKey] = callBack ?? ((_, _, _) => { });
        try
        {
            mStoreController.PurchaseProduct(product);
        }
        catch (Exception ex)
        {
            Log.Error(LogTag + "The store refused to start the purchase of " + productKey + ": " + ex.Message);
            mBuyCompleteDic.Remove(productKey);
            ReleaseWhenIdle();
            Invoke(callBack, false, ex.Message, new List<ConsumeData>());
        }
    }

    public virtual string GetLocalizedPrice(ProductData? productData)
    {
        if (productData == null)
        {
            return string.Empty;
        }

        return GetProduct(ProductKeyOf(productData))?.Metadata?.LocalizedPriceString ?? string.Empty;
    }

    /// <summary>Holds (true) or releases (false) the loading-indicator key "Billing".</summary>
    public virtual void SetLoading(bool isLoading)
    {
        if (isLoading)
        {
            LoadingIndicator.Show(LOADING_KEY);
        }
        else
        {
            LoadingIndicator.Hide(LOADING_KEY);
        }
    }

    /// <summary>The store product definitions: active rows priced in-app that have a store product id, in table order.</summary>
    public static List<StoreProductDefinition> CreateProductDefinitions()
    {
        var definitions = new List<StoreProductDefinition>();
        foreach (var row in TableBootstrap.Product.Datas)
        {
            if (!row.active || row.Price.consumeType != ConsumeType.Inapp)
            {
                continue;
            }

            if (string.IsNullOrEmpty(row.InAppGoggle))
            {
                Log.Warn("Inapp Product Store ID is empty. productId : " + row.id.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            definitions.Add(new StoreProductDefinition(ProductKeyOf(row), GetStoreProductId(row), GetStoreProductType(row)));
        }

        return definitions;
    }

    public static string GetStoreProductId(ProductData product) => product.InAppGoggle ?? string.Empty;

    public static StoreProductType GetStoreProductType(ProductData product)
    {
        _ = product;
        return StoreProductType.Consumable;
    }

    /// <summary>The controller's store product whose definition has the product key; none without a controller or key.</summary>
    public StoreProduct? GetProduct(string? productID) =>
        mStoreController == null || string.IsNullOrEmpty(productID) ? null : mStoreController.GetProductById(productID);

    /// <summary>The product key of an order: the id of its first cart item's product definition; empty when missing.</summary>
    public static string GetProductKey(StoreOrder? order) =>
        order?.Cart is { Count: > 0 } cart ? cart[0].Product?.Definition?.Id ?? string.Empty : string.Empty;

    /// <summary>Takes the waiting load request and completes it with the values.</summary>
    public void CompleteLoadStoreRequest(bool success, int code, string error)
    {
        var request = mLoadStoreRequest;
        mLoadStoreRequest = null;
        request?.CompleteFunc(success, code, error);
    }

    /// <summary>
    /// Ends a purchase: takes its callback (the one under the key, or the only one for an empty key), releases the
    /// "Billing" key when nothing else needs it, then calls the callback. A result for a key with no waiting callback
    /// only releases the key.
    /// </summary>
    public void CompleteBuyCallback(string? productKey, PurchaseVerifyResult? result)
    {
        Action<bool, string, List<ConsumeData>>? callback = null;
        if (!string.IsNullOrEmpty(productKey))
        {
            if (mBuyCompleteDic.Remove(productKey, out var found))
            {
                callback = found;
            }
        }
        else if (mBuyCompleteDic.Count == 1)
        {
            var only = mBuyCompleteDic.First();
            mBuyCompleteDic.Remove(only.Key);
            callback = only.Value;
        }

        // Released before the callback runs, so a callback that starts the next purchase keeps that purchase's key.
        ReleaseWhenIdle();
        if (callback == null)
        {
            return;
        }

        if (result == null)
        {
            Invoke(callback, false, string.Empty, new List<ConsumeData>());
        }
        else
        {
            Invoke(callback, result.IsSuccess, result.ErrorCode, result.Rewards ?? new List<ConsumeData>());
        }
    }

    /// <summary>Starts a connection unless one is running or done; a failed or cancelled attempt is started afresh.</summary>
    public Task EnsureConnectedAsync()
    {
        if (IsInited)
        {
            return Task.CompletedTask;
        }

        if (mConnectTask == null || mConnectTask.IsFaulted || mConnectTask.IsCanceled)
        {
            mConnectTask = ConnectInternalAsync();
        }

        return mConnectTask;
    }

    public async Task ConnectInternalAsync()
    {
        if (IsInited)
        {
            return;
        }

        mStoreController ??= ControllerFactory?.Invoke() ?? StoreController.Current;
        mStoreController.Sheet = Sheet;
        SetSubscribeToEvent(true);
        mStoreController.ProcessPendingOrdersOnPurchasesFetched = false;
        await mStoreController.Connect(DestroyCancellationToken);
        IsInited = true;
    }

    /// <summary>Attaches (or detaches) the store event handlers; nothing without a controller or when already so.</summary>
    public void SetSubscribeToEvent(bool subscribe)
    {
        var controller = mStoreController;
        if (controller == null || mSubscribeToEvent == subscribe)
        {
            return;
        }

        if (subscribe)
        {
            controller.ProductsFetched += OnProductsFetched;
            controller.ProductsFetchFailed += OnProductsFetchFailed;
            controller.PurchasePending += OnPurchasePending;
            controller.PurchaseFailed += OnPurchaseFailed;
            controller.PurchaseDeferred += OnPurchaseDeferred;
            controller.PurchaseConfirmed += OnPurchaseConfirmed;
            controller.PurchasesFetched += OnPurchasesFetched;
            controller.PurchasesFetchFailed += OnPurchasesFetchFailed;
            controller.StoreDisconnected += OnStoreDisconnected;
        }
        else
        {
            controller.ProductsFetched -= OnProductsFetched;
            controller.ProductsFetchFailed -= OnProductsFetchFailed;
            controller.PurchasePending -= OnPurchasePending;
            controller.PurchaseFailed -= OnPurchaseFailed;
            controller.PurchaseDeferred -= OnPurchaseDeferred;
            controller.PurchaseConfirmed -= OnPurchaseConfirmed;
            controller.PurchasesFetched -= OnPurchasesFetched;
            controller.PurchasesFetchFailed -= OnPurchasesFetchFailed;
            controller.StoreDisconnected -= OnStoreDisconnected;
        }

        mSubscribeToEvent = subscribe;
    }

    protected override void InitializeSingleton()
    {
        base.InitializeSingleton();
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetSubscribeToEvent(true);
    }

    protected override void OnDisable()
    {
        SetSubscribeToEvent(false);
        base.OnDisable();
    }

    private static string ProductKeyOf(ProductData row) => row.id.ToString(CultureInfo.InvariantCulture);

    private async Task InitAsync(BillingManagerRequet request)
    {
        try
        {
            await EnsureConnectedAsync();
            request.CompleteFunc(true, 0, string.Empty);
        }
        catch (Exception ex)
        {
            Log.Error(LogTag + "Init failed: " + ex);
            request.CompleteFunc(false, -1, ex.Message);
        }
    }

    private async Task LoadStoreAsync(BillingManagerRequet request)
    {
        try
        {
            await EnsureConnectedAsync();
            if (mLoadedStore)
            {
                request.CompleteFunc(true, 0, string.Empty);
                return;
            }

            if (mLoadStoreRequest != null)
            {
                request.CompleteFunc(false, -1, "StoreLoadAlreadyRequested");
                return;
            }

            var definitions = CreateProductDefinitions();
            if (definitions.Count == 0)
            {
                Log.Warn("Null Inapp Product");
                request.CompleteFunc(false, -1, "NullInappProduct");
                return;
            }

            mLoadStoreRequest = request;
            mStoreController!.Language = LocalizationManager.GetCurrentLanguageCode();
            mStoreController.FetchProducts(definitions);
        }
        catch (Exception ex)
        {
            Log.Error(LogTag + "LoadStore failed: " + ex);
            if (ReferenceEquals(mLoadStoreRequest, request))
            {
                mLoadStoreRequest = null;
            }

            if (!request.Completed)
            {
                request.CompleteFunc(false, -1, ex.Message);
            }
        }
    }

    private void OnProductsFetched(List<StoreProduct> products)
    {
        var text = new StringBuilder();
        text.Append(LogTag).Append("Products fetched: ").Append(products.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var product in products)
        {
            text.Append('\n').Append(product.Definition.Id).Append(" / ").Append(product.Definition.StoreSpecificId).Append(" / ")
                .Append(product.Metadata?.LocalizedPriceString).Append(" / ").Append(product.Metadata?.IsoCurrencyCode).Append(" / ")
                .Append(LocalizationManager.GetLoc(TableData.NAME_COLLECTION, product.Definition.Id, true));
        }

        Log.Info(text.ToString());
        mLoadedStore = true;
        CompleteLoadStoreRequest(true, 0, string.Empty);
    }

    private void OnProductsFetchFailed(StoreFailure? failure)
    {
        var reason = failure?.Reason ?? "ProductsFetchFailed";
        Log.Warn(LogTag + "Products fetch failed: " + reason);
        CompleteLoadStoreRequest(false, -1, reason);
    }

    private void OnPurchasePending(StoreOrder order)
    {
        var productKey = GetProductKey(order);
        if (!string.IsNullOrEmpty(productKey) && mBuyCompleteDic.ContainsKey(productKey))
        {
            ProcessPendingOrder(order, false);
            return;
        }

        Log.Info(LogTag + "A pending order of " + productKey + " is left to the next recovery.");
    }

    private void OnPurchaseFailed(StoreOrder? order)
    {
        var code = order == null ? "PurchaseFailed" : order.FailureText;
        if (string.IsNullOrEmpty(code))
        {
            code = "PurchaseFailed";
        }

        var productKey = GetProductKey(order);
        Log.Warn(LogTag + "Purchase failed: " + productKey + " / " + code);
        CompleteBuyCallback(productKey, PurchaseVerifyResult.Failure(code, null));
    }

    private void OnPurchaseDeferred(StoreOrder order)
    {
        var productKey = GetProductKey(order);
        Log.Warn(LogTag + "Purchase deferred: " + productKey);
        CompleteBuyCallback(productKey, PurchaseVerifyResult.Failure("PurchaseDeferred", null));
    }

    private void OnPurchaseConfirmed(StoreOrder order)
    {
        if (order.State == StoreOrderState.Failed)
        {
            Log.Warn(LogTag + "Confirmation failed: " + order.FailureText);
            return;
        }

        Log.Info(LogTag + "Purchase confirmed: " + GetProductKey(order));
    }

    private void OnPurchasesFetched(List<StoreOrder> orders)
    {
        if (mPendingContext.IsProcessing)
        {
            HandlePendingPurchasesFetched(orders);
        }
        else if (mRestoreContext.IsProcessing)
        {
            HandleRestorePurchasesFetched(orders);
        }
    }

    private void OnPurchasesFetchFailed(StoreFailure? failure)
    {
        Log.Warn(LogTag + "Purchases fetch failed: " + (failure?.Message ?? "PurchasesFetchFailed"));
        if (mPendingContext.IsProcessing)
        {
            CompleteProcessPendingPurchases(false);
        }

        if (mRestoreContext.IsProcessing)
        {
            CompleteRestorePurchases(false);
        }
    }

    private void OnStoreDisconnected(StoreFailure failure) => Log.Warn(LogTag + "Store disconnected: " + failure.Message);

    /// <summary>Releases the "Billing" key when no purchase callback waits and no batch runs.</summary>
    private void ReleaseWhenIdle()
    {
        if (mBuyCompleteDic.Count == 0 && !IsBatchProcessing())
        {
            ResponseReady = false;
        }
    }

    private static void Refuse(Action<bool, string, List<ConsumeData>>? callBack, string code)
    {
        Log.Warn(LogTag + "Purchase refused: " + code);
        Invoke(callBack, false, code, new List<ConsumeData>());
    }

    /// <summary>Calls a caller's callback; one that throws is logged and changes nothing of the billing state.</summary>
    private static void Invoke(Action<bool, string, List<ConsumeData>>? callback, bool success, string code, List<ConsumeData> rewards)
    {
        try
        {
            callback?.Invoke(success, code, rewards);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, LogTag + "A purchase callback failed");
        }
    }
}
