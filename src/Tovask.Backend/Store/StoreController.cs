using System.Globalization;
using System.Security.Cryptography;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask.Backend.Store;

/// <summary>
/// The local in-app store: connects, tells the game the details of the products it sells (<see cref="StoreCatalog"/>),
/// shows its purchase sheet for a purchase and keeps every paid or deferred order in <see cref="StoreOrderBook"/> until
/// the game confirms it. No money moves: "Pay" on the sheet stands for a payment the store accepted. A paid order's
/// receipt carries a purchase token signed with the local back end's key (<see cref="ReceiptSigner"/>), which the back
/// end checks before it grants anything. A deferred order's payment goes through when the store next connects (the
/// next start), and the order then waits as a pending order. Every answer arrives as an event on the main loop a frame
/// after the request, never during it. Main thread only.
/// </summary>
public sealed class StoreController : IDisposable
{
    public const string UserCancelled = "UserCancelled";
    public const string ReceiptStoreName = "LocalStore";

    private static StoreController? _current;
    private readonly StoreOrderBook _orders;
    private readonly StoreCatalog _catalog;
    private readonly ReceiptSigner _signer;
    private readonly Dictionary<string, StoreProduct> _products = new(StringComparer.Ordinal);
    private bool _sheetOpen;

    public StoreController(StoreOrderBook orders, StoreCatalog catalog, ReceiptSigner signer)
    {
        _orders = orders ?? throw new ArgumentNullException(nameof(orders));
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _signer = signer ?? throw new ArgumentNullException(nameof(signer));
    }

    public event Action<List<StoreProduct>>? ProductsFetched;

    public event Action<StoreFailure?>? ProductsFetchFailed;

    public event Action<StoreOrder>? PurchasePending;

    public event Action<StoreOrder?>? PurchaseFailed;

    public event Action<StoreOrder>? PurchaseDeferred;

    public event Action<StoreOrder>? PurchaseConfirmed;

    public event Action<List<StoreOrder>>? PurchasesFetched;

    public event Action<StoreFailure?>? PurchasesFetchFailed;

#pragma warning disable CS0067 // The local store never loses its connection; the event is part of what a store offers.
    public event Action<StoreFailure>? StoreDisconnected;
#pragma warning restore CS0067

    /// <summary>The process's store, on the data folder's order book, the shipped catalog and the back end's key.</summary>
    public static StoreController Current => _current ??= new StoreController(
        StoreOrderBook.OpenOrRecover(Path.Combine(Application.PersistentDataPath, StoreOrderBook.DatabaseFileName)),
        StoreCatalog.Current,
        ReceiptSigner.Current);

    public static bool HasCurrent => _current != null;

    /// <summary>The sheet the store shows for a purchase; without one a purchase cannot start.</summary>
    public IStorePurchaseSheet? Sheet { get; set; }

    /// <summary>The player's language, which decides the currency of the product details (set before fetching).</summary>
    public string Language { get; set; } = "en";

    /// <summary>When set (the default), fetching purchases confirms the pending orders by itself.</summary>
    public bool ProcessPendingOrdersOnPurchasesFetched { get; set; } = true;

    public bool IsConnected { get; private set; }

    /// <summary>The clock of order times, in Unix milliseconds.</summary>
    public Func<long> NowMs { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public StoreOrderBook Orders => _orders;

    /// <summary>Replaces the process's store (tests); the previous one is disposed.</summary>
    public static void Use(StoreController? controller)
    {
        if (!ReferenceEquals(_current, controller))
        {
            _current?.Dispose();
        }

        _current = controller;
    }

    /// <summary>Connects (a frame later); deferred orders whose payment went through meanwhile become pending.</summary>
    public async Task Connect(CancellationToken ct = default)
    {
        await GameTask.NextFrame(ct);
        if (IsConnected)
        {
            return;
        }

        foreach (var deferred in _orders.InState(StoreOrderState.Deferred))
        {
            _orders.SetState(deferred.TransactionId, StoreOrderState.Pending, NowMs(), CreateReceipt(deferred.TransactionId, deferred.ProductKey, deferred.StoreProductId));
        }

        IsConnected = true;
    }

    /// <summary>Fetches the store's details of the defined products; answered by <see cref="ProductsFetched"/>.</summary>
    public void FetchProducts(IReadOnlyList<StoreProductDefinition> definitions)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        EnsureConnected();
        var language = Language;
        Deliver(() =>
        {
            if (_catalog.StoreProductIds.Count == 0)
            {
                ProductsFetchFailed?.Invoke(new StoreFailure("NoProductsAvailable", "The store sells nothing (its catalog is empty or could not be read)."));
                return;
            }

            var fetched = new List<StoreProduct>();
            foreach (var definition in definitions)
            {
                var metadata = _catalog.Describe(definition.StoreSpecificId, language);
                if (metadata == null)
                {
                    continue;
                }

                var product = new StoreProduct(definition, metadata, true);
                _products[definition.StoreSpecificId] = product;
                fetched.Add(product);
            }

            ProductsFetched?.Invoke(fetched);
        });
    }

    /// <summary>The fetched product with the store-specific id, or null.</summary>
    public StoreProduct? GetProduct(string storeSpecificId) =>
        !string.IsNullOrEmpty(storeSpecificId) && _products.TryGetValue(storeSpecificId, out var product) ? product : null;

    /// <summary>The fetched product whose definition has the game's id, or null.</summary>
    public StoreProduct? GetProductById(string id) =>
        string.IsNullOrEmpty(id) ? null : _products.Values.FirstOrDefault(p => string.Equals(p.Definition.Id, id, StringComparison.Ordinal));

    /// <summary>
    /// Shows the purchase sheet for the product. Throws when the store is not connected, does not sell the product,
    /// has no sheet, or a sheet is already waiting for the player. The answer comes as <see cref="PurchasePending"/>
    /// (paid), <see cref="PurchaseFailed"/> (cancelled) or <see cref="PurchaseDeferred"/>.
    /// </summary>
    public void PurchaseProduct(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        EnsureConnected();
        if (product.Metadata == null || !product.AvailableToPurchase)
        {
            throw new InvalidOperationException("The store does not sell " + product.Definition.StoreSpecificId + ".");
        }

        if (Sheet == null)
        {
            throw new InvalidOperationException("The store has no purchase sheet to show.");
        }

        if (_sheetOpen)
        {
            throw new InvalidOperationException("A purchase is already waiting for the player.");
        }

        _sheetOpen = true;
        var answered = false;
        Sheet.Show(product, choice =>
        {
            if (answered)
            {
                return;
            }

            answered = true;
            _sheetOpen = false;
            Answer(product, choice);
        });
    }

    /// <summary>Fetches the player's open and confirmed orders; answered by <see cref="PurchasesFetched"/>.</summary>
    public void FetchPurchases()
    {
        EnsureConnected();
        Deliver(() =>
        {
            List<StoreOrder> orders;
            try
            {
                orders = _orders.InState(StoreOrderState.Pending).Concat(_orders.InState(StoreOrderState.Confirmed)).Select(ToOrder).ToList();
            }
            catch (Microsoft.Data.Sqlite.SqliteException ex)
            {
                PurchasesFetchFailed?.Invoke(new StoreFailure("PurchasesUnreadable", ex.Message));
                return;
            }

            if (ProcessPendingOrdersOnPurchasesFetched)
            {
                foreach (var order in orders.Where(o => o.IsPending).ToList())
                {
                    ConfirmPurchase(order);
                }
            }

            PurchasesFetched?.Invoke(orders);
        });
    }

    /// <summary>Confirms (consumes) a pending order; answered by <see cref="PurchaseConfirmed"/>. Throws for an order that is not pending here.</summary>
    public void ConfirmPurchase(StoreOrder order)
    {
        ArgumentNullException.ThrowIfNull(order);
        EnsureConnected();
        var transactionId = order.Info?.TransactionID ?? string.Empty;
        var stored = _orders.Find(transactionId);
        if (stored == null || stored.State != StoreOrderState.Pending)
        {
            throw new InvalidOperationException("Only a pending order of this store can be confirmed.");
        }

        _orders.SetState(transactionId, StoreOrderState.Confirmed, NowMs());
        var confirmed = ToOrder(stored with { State = StoreOrderState.Confirmed });
        Deliver(() => PurchaseConfirmed?.Invoke(confirmed));
    }

    public void Dispose() => _orders.Dispose();

    private void Answer(StoreProduct product, StorePurchaseChoice choice)
    {
        var cart = new[] { new StoreCartItem(product, 1) };
        switch (choice)
        {
            case StorePurchaseChoice.Pay:
            {
                var transactionId = NewTransactionId();
                var receipt = CreateReceipt(transactionId, product.Definition.Id, product.Definition.StoreSpecificId);
                var now = NowMs();
                _orders.Add(new StoredOrder(transactionId, product.Definition.Id, product.Definition.StoreSpecificId, receipt, StoreOrderState.Pending, now, now));
                var order = new StoreOrder(cart, new StoreOrderInfo(transactionId, receipt), StoreOrderState.Pending);
                Deliver(() => PurchasePending?.Invoke(order));
                break;
            }

            case StorePurchaseChoice.Defer:
            {
                var transactionId = NewTransactionId();
                var now = NowMs();
                _orders.Add(new StoredOrder(transactionId, product.Definition.Id, product.Definition.StoreSpecificId, string.Empty, StoreOrderState.Deferred, now, now));
                var order = new StoreOrder(cart, new StoreOrderInfo(transactionId, string.Empty), StoreOrderState.Deferred);
                Deliver(() => PurchaseDeferred?.Invoke(order));
                break;
            }

            default:
            {
                var order = new StoreOrder(cart, null, StoreOrderState.Failed, UserCancelled);
                Deliver(() => PurchaseFailed?.Invoke(order));
                break;
            }
        }
    }

    private string CreateReceipt(string transactionId, string productKey, string storeProductId)
    {
        var now = NowMs();
        var token = _signer.Sign(new ReceiptClaims(transactionId, productKey, storeProductId, now));
        var payload = new JObject
        {
            ["orderId"] = transactionId,
            ["productId"] = storeProductId,
            ["purchaseTime"] = now,
            ["purchaseToken"] = token,
        };
        return new JObject
        {
            ["Store"] = ReceiptStoreName,
            ["TransactionID"] = transactionId,
            ["Payload"] = payload.ToString(Formatting.None),
        }.ToString(Formatting.None);
    }

    private StoreOrder ToOrder(StoredOrder stored)
    {
        var product = GetProduct(stored.StoreProductId) ??
                      new StoreProduct(new StoreProductDefinition(stored.ProductKey, stored.StoreProductId, StoreProductType.Consumable), null, false);
        return new StoreOrder(new[] { new StoreCartItem(product, 1) }, new StoreOrderInfo(stored.TransactionId, stored.Receipt), stored.State);
    }

    private static string NewTransactionId() =>
        "LS." + Convert.ToHexString(RandomNumberGenerator.GetBytes(10)).ToLower(CultureInfo.InvariantCulture);

    private void EnsureConnected()
    {
        if (!IsConnected)
        {
            throw new InvalidOperationException("The store is not connected.");
        }
    }

    private static void Deliver(Action raise) => DeliverAsync(raise).Forget();

    private static async Task DeliverAsync(Action raise)
    {
        await GameTask.NextFrame();
        try
        {
            raise();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[Store] A store event handler failed");
        }
    }
}
