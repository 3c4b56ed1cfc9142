using System.Globalization;

namespace tovask;

/// <summary>
/// Decides when a lobby event package (a package product that is active and can be bought now) is put in front of the
/// player: once when it newly becomes available while the shop is open, every package available at the moment the shop
/// content opens, and when a product-available notification names it. Each package is handed to the lobby presentation
/// queue at most once until <see cref="Reset"/> (the runtime services stop); the first lobby showing only records what
/// is already there. Also gives a package's popup (<see cref="TryCreatePopupData"/>). Static; main thread.
/// </summary>
public static class ProductPresentationService
{
    /// <summary>The shop's content id: no package is presented before it opens.</summary>
    public const int ShopContentId = 700;

    private static readonly HashSet<int> _enqueuedProductIds = new();
    private static readonly HashSet<int> _knownAvailablePackageIds = new();
    private static bool _availabilityInitialized;
    private static bool _shopOpenStateInitialized;
    private static bool _shopWasOpen;
    private static bool _lobbyRefreshRequesting;
    private static bool _contentOpenSubscribed;

    /// <summary>The account's product container, or none before the account exists.</summary>
    public static ProductContainer? ProductContainer => GameContext.HasInstance ? GameContext.Repository?.productContainer : null;

    /// <summary>The popup a package opens by its row's popup type: the product card or the event-package offer.</summary>
    public static bool TryCreatePopupData(Product? product, out UIPopupTypes popupType, out IPopupData? popupData)
    {
        popupType = UIPopupTypes.None;
        popupData = null;
        var row = product?.ProductData;
        if (product == null || row == null)
        {
            return false;
        }

        if (row.popupType == ProductPopupType.LobbyProductInfoPopup)
        {
            popupType = UIPopupTypes.LobbyProductInfoPopup;
            popupData = LobbyProductInfoPopupData.Create(product);
        }
        else
        {
            popupType = UIPopupTypes.EventPackagePopup;
            popupData = EventPackagePopupData.Create(product);
        }

        return true;
    }

    /// <summary>The lobby showed (or its daily product data went stale): presents the packages that became available
    /// since the last look, once the shop's state has been recorded.</summary>
    public static void RefreshLobbyPackagePopups()
    {
        EnsureContentOpenSubscription();
        var container = ProductContainer;
        if (container == null)
        {
            return;
        }

        var shopOpen = IsShopOpen();
        if (!_shopOpenStateInitialized)
        {
            _shopWasOpen = shopOpen;
            _shopOpenStateInitialized = true;
            if (shopOpen)
            {
                CaptureCurrentPackageAvailability(container);
            }
            else
            {
                _knownAvailablePackageIds.Clear();
            }

            _availabilityInitialized = true;
            return;
        }

        if (!shopOpen)
        {
            _shopWasOpen = false;
            return;
        }

        var wasOpen = _shopWasOpen;
        _shopWasOpen = true;
        if (!_availabilityInitialized)
        {
            if (wasOpen)
            {
                CaptureCurrentPackageAvailability(container);
            }
            else
            {
                _knownAvailablePackageIds.Clear();
            }

            _availabilityInitialized = true;
        }

        RequestPackageRefreshAndEnqueue(container, forced: !wasOpen);
    }

    /// <summary>A notification said the product became available: presents it once when it is a lobby package and the
    /// shop is open. The source is not read.</summary>
    public static void EnqueueProductAvailablePopup(int productId, string? sourceType = null)
    {
        if (productId <= 0 || !IsShopOpen())
        {
            return;
        }

        var container = ProductContainer;
        if (container == null || !container.TryGetLobbyEventPackageProduct(productId, out var product) || product == null)
        {
            return;
        }

        _knownAvailablePackageIds.Add(productId);
        EnqueuePackagePopup(product, "ProductAvailable");
    }

    /// <summary>Forgets everything (the runtime services stopped).</summary>
    public static void Reset()
    {
        if (_contentOpenSubscribed)
        {
            ContentOpenService.OpenStateChanged -= HandleContentOpenStateChanged;
            _contentOpenSubscribed = false;
        }

        _enqueuedProductIds.Clear();
        _knownAvailablePackageIds.Clear();
        _availabilityInitialized = false;
        _shopOpenStateInitialized = false;
        _shopWasOpen = false;
        _lobbyRefreshRequesting = false;
    }

    /// <summary>A content's open state changed: the shop opening presents every package then available.</summary>
    public static void HandleContentOpenStateChanged()
    {
        if (!_shopOpenStateInitialized)
        {
            return;
        }

        if (!IsShopOpen())
        {
            _shopWasOpen = false;
            return;
        }

        if (_shopWasOpen)
        {
            return;
        }

        _shopWasOpen = true;
        if (ProductContainer is { } container)
        {
            _knownAvailablePackageIds.Clear();
            _availabilityInitialized = true;
            RequestPackageRefreshAndEnqueue(container, forced: true);
        }
    }

    public static void EnsureContentOpenSubscription()
    {
        if (_contentOpenSubscribed)
        {
            return;
        }

        ContentOpenService.OpenStateChanged -= HandleContentOpenStateChanged;
        ContentOpenService.OpenStateChanged += HandleContentOpenStateChanged;
        _contentOpenSubscribed = true;
    }

    /// <summary>The known set becomes the ids of the packages available now.</summary>
    public static void CaptureCurrentPackageAvailability(ProductContainer container)
    {
        _knownAvailablePackageIds.Clear();
        foreach (var product in container.GetLobbyEventPackageProducts())
        {
            if (product.id > 0)
            {
                _knownAvailablePackageIds.Add(product.id);
            }
        }
    }

    /// <summary>Asks for the package tabs and presents the packages that are new; one request at a time, a second
    /// one asked for meanwhile is dropped.</summary>
    public static void RequestPackageRefreshAndEnqueue(ProductContainer? container, bool forced)
    {
        if (container == null || _lobbyRefreshRequesting)
        {
            return;
        }

        _lobbyRefreshRequesting = true;
        try
        {
            container.RequestLobbyPackageProductTabs((success, _, _) =>
            {
                _lobbyRefreshRequesting = false;
                if (success)
                {
                    EnqueueNewlyAvailablePackages(container);
                }
            }, forced);
        }
        catch
        {
            _lobbyRefreshRequesting = false;
            throw;
        }
    }

    /// <summary>Presents the packages not in the known set, then makes the known set the packages available now (so
    /// one that leaves and returns counts as new again, unless it was presented already).</summary>
    public static void EnqueueNewlyAvailablePackages(ProductContainer container)
    {
        var current = new HashSet<int>();
        foreach (var product in container.GetLobbyEventPackageProducts())
        {
            if (product.id <= 0)
            {
                continue;
            }

            current.Add(product.id);
            if (!_knownAvailablePackageIds.Contains(product.id))
            {
                EnqueuePackagePopup(product, "LobbyPackageOpen");
            }
        }

        _knownAvailablePackageIds.Clear();
        _knownAvailablePackageIds.UnionWith(current);
    }

    /// <summary>Hands the package's popup to the lobby queue at the product priority, once per product.</summary>
    public static void EnqueuePackagePopup(Product? product, string debugPrefix)
    {
        if (product == null || product.id <= 0 || !TryCreatePopupData(product, out var popupType, out var popupData))
        {
            return;
        }

        if (!_enqueuedProductIds.Add(product.id))
        {
            return;
        }

        var debugName = string.Format(CultureInfo.InvariantCulture, "{0}:{1}", debugPrefix, product.id);
        LobbyPresentationQueue.EnqueuePopup(popupType, popupData, LobbyPresentationPriority.ProductPopup, debugName, true, true);
    }

    private static bool IsShopOpen() => ContentOpenService.IsOpen(ShopContentId);
}
