using Newtonsoft.Json.Linq;
using tovask.Engine.Events;

namespace tovask;

/// <summary>
/// The player's shop products ("userProducts") by product id, filled only from server data. Decides when a tab must
/// be fetched (once per server day, never within the 900-second request cache unless invalidated), joins callers that
/// need a tab already being fetched, fetches again a tab that went stale while its request was under way, drops season
/// products when the ranking season changes and keeps the shop's badges (free and advertisement products that can be
/// taken now). Never saved on the device. Main thread only; lives as long as the repository.
/// Kept whole: the fetch decisions, joined callers, stale fetches, season drops and badges all work on the same product
/// records and per-tab request state.
/// </summary>
public sealed class ProductContainer : ServerContainer<int, Product>, IServerDataRequest
{
    public const string CONTAINER_KEY = "userProducts";

    /// <summary>The table-id category of package products (a row's id divided by 1000, modulo 1000).</summary>
    public const int PackageProductCategory = 5;

    public const double CooldownSeconds = 900.0;

    /// <summary>The answer of <see cref="RequestProductById"/> for a product without a table row or tab.</summary>
    public const string ProductDataNotFound = "ProductDataNotFound";

#pragma warning disable IDE1006 // the container's documented field names
    private readonly Dictionary<int, DateTime> mUpdateTimeDic = new();
#pragma warning restore IDE1006
    private readonly Dictionary<int, ProductListRequest> _productRequests = new();
    private readonly HashSet<int> _knownRedDotTabIds = new();
    private readonly HashSet<int> _knownRedDotProductIds = new();
    private readonly IDisposable _periodSubscription;

    public ProductContainer()
    {
        DataKey = CONTAINER_KEY;
        IsSaveLocal = false;
        _periodSubscription = EventBus.Subscribe<PeriodRefreshEvent>(OnMMEvent);
        CurrentSeasonService.OnCurrentSeasonChanged += HandleCurrentSeasonChanged;
    }

    public ProductContainer(JObject? data)
        : this()
    {
        ImportJson(data);
    }

    /// <summary>Raised after a server-day change made every tab stale.</summary>
    public event Action? OnDailyProductDataInvalidated;

    /// <summary>Raised after season products were dropped.</summary>
    public event Action? OnSeasonProductDataInvalidated;

    public override string containerKey => CONTAINER_KEY;

    public override bool ImportJson(JObject? data)
    {
        var result = base.ImportJson(data);
        RefreshShopRedDots();
        return result;
    }

    public override bool UpdateJson(JObject? data)
    {
        var result = base.UpdateJson(data);
        RefreshShopRedDots();
        return result;
    }

    public override void Dispose()
    {
        _periodSubscription.Dispose();
        CurrentSeasonService.OnCurrentSeasonChanged -= HandleCurrentSeasonChanged;
        base.Dispose();
    }

    // ---- requests -------------------------------------------------------------------------------------------------

    /// <summary>The repository's server load: every tab of the tables, as one request for all products.</summary>
    public List<FirebaseAPI>? RequestDatas(Action<bool, string, JObject?>? onComplete) =>
        RequestProductTabs(GetAllProductTabIdsFromTable(), onComplete, false, true);

    public List<FirebaseAPI> RequestProductTabs(IEnumerable<int>? tabIds, Action<bool, string, JObject?>? callback, bool forced) =>
        RequestProductTabs(tabIds, callback, forced, false);

    /// <summary>
    /// Fetches the tabs that need it as one request, joins the requests already loading the others, and answers
    /// <paramref name="callback"/> once every request it waits on has completed: success only when all succeeded, the
    /// first error seen and the last result present. Returns the request objects the callback waits on.
    /// </summary>
    public List<FirebaseAPI> RequestProductTabs(IEnumerable<int>? tabIds, Action<bool, string, JObject?>? callback, bool forced, bool requestAllProducts)
    {
        var tabs = NormalizeTabIds(tabIds);
        var waits = new List<ProductListRequest>();
        var newTabs = new List<int>();
        foreach (var tab in tabs)
        {
            if (_productRequests.TryGetValue(tab, out var running))
            {
                if (!waits.Contains(running))
                {
                    waits.Add(running);
                }
            }
            else if ((forced || CheckNeedUpdate(tab)) && ServerDataRequestCache.TryBeginRequest(CONTAINER_KEY, tab, forced, CooldownSeconds, false))
            {
                newTabs.Add(tab);
            }
        }

        ProductListRequest? created = null;
        if (newTabs.Count > 0 || (requestAllProducts && tabs.Count == 0))
        {
            if (requestAllProducts)
            {
                foreach (var tab in tabs)
                {
                    if (!_productRequests.ContainsKey(tab) && !newTabs.Contains(tab)
                        && ServerDataRequestCache.TryBeginRequest(CONTAINER_KEY, tab, true, CooldownSeconds, false))
                    {
                        newTabs.Add(tab);
                    }
                }
            }

            var api = ShopService.NewProductListRequest(requestAllProducts ? null : newTabs);
            created = new ProductListRequest(api);
            var record = created;
            var recordTabs = newTabs.ToList();
            api.CompletedInternal.Add(_ => CompleteProductRequest(record, recordTabs));
            api.SetCallback((success, code, result) => record.callback?.Invoke(success, code, result));
            foreach (var tab in recordTabs)
            {
                _productRequests[tab] = record;
            }

            waits.Add(record);
        }

        if (waits.Count == 0)
        {
            RefreshShopRedDots();
            callback?.Invoke(true, string.Empty, null);
            return new List<FirebaseAPI>();
        }

        var join = new Join(waits.Count, callback);
        var list = new List<FirebaseAPI>();
        foreach (var wait in waits)
        {
            wait.callback += join.Complete;
            list.Add(wait.api);
        }

        if (created != null)
        {
            ShopService.Send(created.api);
        }

        return list;
    }

    public FirebaseAPI? RequestProductList(int tabId, Action<bool, string, JObject?>? callback, bool forced)
    {
        var list = RequestProductTabs(new[] { tabId }, callback, forced, false);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Fetches the tab of one product (its cache entry invalidated first); "ProductDataNotFound" without row or tab.</summary>
    public FirebaseAPI? RequestProductById(int productId, Action<bool, string, JObject?>? callback, bool forced)
    {
        if (!TryGetProductTabId(productId, out var tabId))
        {
            callback?.Invoke(false, ProductDataNotFound, null);
            return null;
        }

        ServerDataRequestCache.Invalidate(CONTAINER_KEY, tabId);
        return RequestProductList(tabId, callback, forced);
    }

    public List<FirebaseAPI> RequestFreeProductTabs(Action<bool, string, JObject?>? callback, bool forced) =>
        RequestProductTabs(GetFreeProductTabIdsFromTable(), callback, forced);

    public List<FirebaseAPI> RequestConditionalProductTabs(Action<bool, string, JObject?>? callback, bool forced) =>
        RequestProductTabs(GetConditionalProductTabIdsFromTable(), callback, forced);

    public List<FirebaseAPI> RequestFreeAndConditionalProductTabs(Action<bool, string, JObject?>? callback, bool forced) =>
        RequestProductTabs(GetFreeProductTabIdsFromTable().Union(GetConditionalProductTabIdsFromTable()), callback, forced);

    public List<FirebaseAPI> RequestLobbyPackageProductTabs(Action<bool, string, JObject?>? callback, bool forced) =>
        RequestProductTabs(GetPackageProductTabIdsFromTable(), callback, forced);

    /// <summary>Ids above 0, once each, ascending.</summary>
    public static List<int> NormalizeTabIds(IEnumerable<int>? tabIds) =>
        tabIds == null ? new List<int>() : tabIds.Where(t => t >= 1).Distinct().OrderBy(t => t).ToList();

    // ---- queries --------------------------------------------------------------------------------------------------

    public bool TryGetProductTabId(int productId, out int tabId)
    {
        var row = Row(productId);
        tabId = row?.tabId ?? 0;
        return row != null && tabId > 0;
    }

    /// <summary>A held package product (category 5) that is active and can be bought now.</summary>
    public bool TryGetLobbyEventPackageProduct(int productId, out Product? product)
    {
        product = Get(productId);
        var row = product == null ? null : Row(productId);
        return product != null && row != null && IsPackageProduct(row) && row.IsActive && product.IsPurchasable;
    }

    public List<Product> GetLobbyEventPackageProducts() =>
        hasItems.Keys.Select(k => TryGetLobbyEventPackageProduct(k, out var p) ? p : null).OfType<Product>()
            .OrderBy(p => p.ProductData!.tabId).ThenBy(p => p.ProductData!.sort).ThenBy(p => p.id).ToList();

    public ProductData? GetProductData(Product? product) => product?.ProductData;

    public bool IsProductPurchasable(Product? product) => product?.IsPurchasable == true;

    public static bool IsPackageProduct(ProductData? productData) => productData != null && productData.id / 1000 % 1000 == PackageProductCategory;

    public static bool IsConditionalProduct(ProductData? productData) => productData != null && productData.activeType == ActiveType.Condition;

    public static bool IsFreeRedDotProduct(ProductData? productData) => IsFreeOrAdRequestProduct(productData);

    public static bool IsFreeOrAdRequestProduct(ProductData? productData) =>
        productData?.Price is { } price && (price.IsFree || price.consumeType == ConsumeType.Ad);

    /// <summary>Whether an active regular shop section (not a ranking-endless one) shows the product's tab; a tab no
    /// section shows counts as <paramref name="includeStandaloneTabs"/>.</summary>
    public static bool IsProductVisibleInRegularShop(ProductData? productData, bool includeStandaloneTabs)
    {
        if (productData == null || productData.tabId <= 0 || !TableBootstrap.IsCreated)
        {
            return false;
        }

        var tab = TableBootstrap.ProductTab.Get(productData.tabId);
        if (tab == null || !tab.IsActive)
        {
            return false;
        }

        var sectionTabs = TableBootstrap.ShopSectionTab.GetActiveTabsByProductTab(productData.tabId);
        if (sectionTabs.Count == 0)
        {
            return includeStandaloneTabs;
        }

        return sectionTabs.Any(t => ShopSectionTable.IsRegularShopSection(TableBootstrap.ShopSection.Get(t.sectionId)));
    }

    public static bool IsSeasonProductTab(int tabId) =>
        tabId > 0 && TableBootstrap.IsCreated && TableBootstrap.Product.Datas.Any(r => r != null && r.tabId == tabId && r.chargeType == PeriodType.Season);

    /// <summary>True when the tab was never loaded or last loaded on another server date.</summary>
    public bool CheckNeedUpdate(int tabId) => !mUpdateTimeDic.TryGetValue(tabId, out var loaded) || loaded.Date != Timef.time.Date;

    public void RefreshUpdateTime(int tabId) => mUpdateTimeDic[tabId] = Timef.time;

    // ---- tab groups -----------------------------------------------------------------------------------------------

    public static List<int> GetAllProductTabIdsFromTable()
    {
        if (!TableBootstrap.IsCreated)
        {
            return new List<int>();
        }

        var ids = TableBootstrap.ProductTab.Datas.Where(t => t != null && t.id > 0).Select(t => t.id)
            .Concat(TableBootstrap.Product.Datas.Where(p => p != null && p.tabId > 0).Select(p => p.tabId));
        return NormalizeTabIds(ids);
    }

    public static List<int> GetFreeProductTabIdsFromTable() =>
        WalkTabs(p => IsProductVisibleInRegularShop(p, false) && IsFreeOrAdRequestProduct(p));

    public static List<int> GetConditionalProductTabIdsFromTable() =>
        WalkTabs(p => IsProductVisibleInRegularShop(p, false) && IsConditionalProduct(p));

    public static List<int> GetPackageProductTabIdsFromTable() =>
        WalkTabs(p => IsProductVisibleInRegularShop(p, true) && IsPackageProduct(p));

    public static List<int> GetSeasonProductTabIdsFromTable() =>
        !TableBootstrap.IsCreated
            ? new List<int>()
            : NormalizeTabIds(TableBootstrap.Product.Datas.Where(p => p != null && p.chargeType == PeriodType.Season).Select(p => p.tabId));

    // ---- badges ---------------------------------------------------------------------------------------------------

    /// <summary>Lights the badge of every held free or advertisement product of the regular shop that can be taken now.</summary>
    public void RefreshShopRedDots()
    {
        // The badges follow the player's copy of the account; the copies the local server reads never touch them.
        if (GameContext.Repository is { } player && !ReferenceEquals(player.productContainer, this))
        {
            return;
        }

        ClearKnownProductRedDots();
        var any = false;
        foreach (var product in hasItems.Values)
        {
            var row = product?.ProductData;
            if (product == null || row == null || !row.IsActive || !IsProductVisibleInRegularShop(row, false) || !product.IsPurchasable
                || !IsFreeRedDotProduct(row))
            {
                continue;
            }

            RegisterProductRedDotParent(product.id, row.tabId);
            RedDotService.Set(RedDotKey.Shop_Product, product.id, true);
            _knownRedDotTabIds.Add(row.tabId);
            _knownRedDotProductIds.Add(product.id);
            any = true;
        }

        RedDotService.Set(RedDotKey.Shop_Free, any);
    }

    public void ClearKnownProductRedDots()
    {
        RedDotService.ClearChildren(RedDotKey.Shop, 0, true);
        RedDotService.Clear(RedDotKey.Shop);
        _knownRedDotTabIds.Clear();
        _knownRedDotProductIds.Clear();
    }

    public static void RegisterProductRedDotParent(int productId, int tabId)
    {
        RedDotService.RegisterParent(RedDotKey.Shop_Tab, tabId, RedDotKey.Shop);
        RedDotService.RegisterParent(RedDotKey.Shop_Product, productId, RedDotKey.Shop_Tab, tabId);
    }

    // ---- container hooks ------------------------------------------------------------------------------------------

    protected override bool _ExportKey(JObject? data, out int key)
    {
        key = -1;
        if (data?["id"] is not { Type: JTokenType.Integer } token)
        {
            return false;
        }

        var value = token.Value<long>();
        key = value is >= 0 and <= int.MaxValue ? (int)value : -1;
        return key >= 0;
    }

    protected override Product? _CreateData(JObject data) => new(data);

    protected override Product? _CreateData(int key) => Row(key) is { } row ? new Product(row) : null;

    protected override bool _SetSubscribe(bool subscribe)
    {
        if (!base._SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            OnChangeItem += HandleProductChanged;
        }
        else
        {
            OnChangeItem -= HandleProductChanged;
        }

        return true;
    }

    /// <summary>Period events: a new server day makes every tab stale; a refresh-all request redraws the badges.</summary>
    public void OnMMEvent(PeriodRefreshEvent e)
    {
        switch (e.eventType)
        {
            case PeriodRefreshEventType.DailyChanged:
                mUpdateTimeDic.Clear();
                ServerDataRequestCache.InvalidateAllGroups(CONTAINER_KEY);
                OnDailyProductDataInvalidated?.Invoke();
                break;
            case PeriodRefreshEventType.RefreshAllRequested:
                RefreshShopRedDots();
                break;
        }
    }

    private static void HandleProductChanged(Product product) => ChangeProduct.Trigger(product.id);

    private static ProductData? Row(int productId) => TableBootstrap.IsCreated ? TableBootstrap.Product.Get(productId) : null;

    private static List<int> WalkTabs(Func<ProductData, bool> test)
    {
        var result = new List<int>();
        if (!TableBootstrap.IsCreated)
        {
            return result;
        }

        foreach (var tab in TableBootstrap.ProductTab.Datas.Where(t => t != null && t.IsActive))
        {
            if (TableBootstrap.Product.GetProductsByTab(tab.id).Any(p => p.IsActive && test(p)))
            {
                result.Add(tab.id);
            }
        }

        return result;
    }

    private void CompleteProductRequest(ProductListRequest request, List<int> tabIds)
    {
        var success = request.api.TransportSuccess;
        var again = new List<int>();
        var seasonRemoved = false;
        foreach (var tab in tabIds)
        {
            _productRequests.Remove(tab);
            ServerDataRequestCache.EndRequest(CONTAINER_KEY, tab, success);
            if (!success)
            {
                continue;
            }

            if (ServerDataRequestCache.CanRequest(CONTAINER_KEY, tab, false, CooldownSeconds))
            {
                // Invalidated while the request was under way: what arrived is already stale.
                again.Add(tab);
                if (IsSeasonProductTab(tab))
                {
                    RemoveSeasonProducts(tab);
                    seasonRemoved = true;
                }
            }
            else
            {
                RefreshUpdateTime(tab);
            }
        }

        if (success)
        {
            RefreshShopRedDots();
        }

        if (request.api.IsServerInterruptionFailure || request.api.IsRequestCancelled || again.Count == 0)
        {
            return;
        }

        var waiting = request.callback;
        request.callback = null;
        RequestProductTabs(again, waiting, true, false);
        if (seasonRemoved)
        {
            OnSeasonProductDataInvalidated?.Invoke();
        }
    }

    /// <summary>Drops the held season products (of one tab, or all for 0) without change events.</summary>
    private void RemoveSeasonProducts(int tabId)
    {
        var keys = hasItems.Keys.Where(k => Row(k) is { chargeType: PeriodType.Season } row && (tabId <= 0 || row.tabId == tabId)).ToList();
        foreach (var key in keys)
        {
            hasItems.Remove(key);
        }
    }

    private void HandleCurrentSeasonChanged(SeasonInfo? previousSeason, SeasonInfo currentSeason)
    {
        var seasonTabs = GetSeasonProductTabIdsFromTable();
        foreach (var tab in seasonTabs)
        {
            mUpdateTimeDic.Remove(tab);
            ServerDataRequestCache.Invalidate(CONTAINER_KEY, tab);
        }

        RemoveSeasonProducts(0);
        RefreshShopRedDots();
        if (seasonTabs.Count > 0)
        {
            OnSeasonProductDataInvalidated?.Invoke();
        }
    }

    /// <summary>One tab request and everyone waiting on it.</summary>
    public sealed class ProductListRequest
    {
        public ProductListRequest(GetProductListAPI api)
        {
            this.api = api;
        }

#pragma warning disable IDE1006 // the record's documented member names
        public GetProductListAPI api { get; }

        public Action<bool, string, JObject?>? callback { get; set; }
#pragma warning restore IDE1006
    }

    /// <summary>One caller's wait on several requests: answered once, after the last of them.</summary>
    private sealed class Join
    {
        private readonly Action<bool, string, JObject?>? _callback;
        private int _remaining;
        private bool _failed;
        private string _firstError = string.Empty;
        private JObject? _lastResult;
        private bool _reported;

        public Join(int count, Action<bool, string, JObject?>? callback)
        {
            _remaining = count;
            _callback = callback;
        }

        public void Complete(bool success, string error, JObject? result)
        {
            if (!success && !_failed)
            {
                _failed = true;
                _firstError = error ?? string.Empty;
            }

            if (result != null)
            {
                _lastResult = result;
            }

            _remaining--;
            if (_remaining <= 0 && !_reported)
            {
                _reported = true;
                _callback?.Invoke(!_failed, _firstError, _lastResult);
            }
        }
    }
}
