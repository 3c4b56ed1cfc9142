using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.UI.Layout;

namespace tovask;

/// <summary>
/// A lobby shortcut to one package product, shown only while that package can be bought: the shop and the product's
/// own content are open, the account holds it as a lobby package (active, purchasable) and, for an account benefit, it
/// is outside its running benefit. Follows product changes, period refreshes, benefit changes and content openings
/// while enabled; raises <see cref="onVisibilityChanged"/> once per change of visibility. A tap opens the product's
/// popup. Layout component on an object that stays enabled (it shows and hides <see cref="contentRoot"/>); main thread.
/// </summary>
public class ProductOpenUI : Behaviour
{
    public const int ShopContentId = 700;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public int productId;
    public GameObject? contentRoot;
    public LayoutElement? layoutElement;
    public bool refreshOnEnable = true;
#pragma warning restore IDE1006

    private IDisposable? _productSubscription;
    private IDisposable? _periodSubscription;
    private IDisposable? _benefitSubscription;

    /// <summary>Raised when the shortcut shows or hides.</summary>
    public event Action? onVisibilityChanged;

    /// <summary>Whether the shortcut shows: see the class summary.</summary>
    public virtual bool IsOpen
    {
        get
        {
            if (productId <= 0 || !ContentOpenService.IsOpen(ShopContentId) || !ContentOpenService.IsOpen(productId))
            {
                return false;
            }

            var repository = GameContext.HasInstance ? GameContext.Repository : null;
            if (repository?.productContainer is not { } container
                || !container.TryGetLobbyEventPackageProduct(productId, out var product) || product == null)
            {
                return false;
            }

            return ProductOfferText.CanBuyNow(product);
        }
    }

    public void SetProductId(int id, bool refresh = true)
    {
        productId = id;
        if (refresh)
        {
            Refresh();
        }
    }

    /// <summary>Shows or hides the shortcut by <see cref="IsOpen"/>.</summary>
    public virtual void Refresh()
    {
        if (contentRoot == null)
        {
            return;
        }

        if (ContentOpenUI.Show(contentRoot, layoutElement, IsOpen))
        {
            onVisibilityChanged?.Invoke();
        }
    }

    /// <summary>Target of the shortcut's button: opens the product's popup.</summary>
    public void OnClickShortcut()
    {
        LobbyFeedback.Click();
        var container = GameContext.HasInstance ? GameContext.Repository?.productContainer : null;
        if (container == null || !container.TryGetLobbyEventPackageProduct(productId, out var product)
            || !ProductPresentationService.TryCreatePopupData(product, out var type, out var data))
        {
            Refresh();
            return;
        }

        UIManager.Instance?.SpawnUIPopup(type, data, true, true);
    }

    protected virtual void OnChangeProduct(ChangeProduct e)
    {
        if (e.productId == productId
            || (e.tabId >= 1 && TableBootstrap.IsCreated && TableBootstrap.Product.Get(productId) is { } row && row.tabId == e.tabId))
        {
            Refresh();
        }
    }

    protected virtual void OnPeriodRefresh(PeriodRefreshEvent e)
    {
        if (e.eventType is PeriodRefreshEventType.PeriodChanged or PeriodRefreshEventType.DailyChanged or PeriodRefreshEventType.RefreshAllRequested)
        {
            Refresh();
        }
    }

    protected virtual void OnAccountBenefitChanged(AccountBenefitChanged e) => Refresh();

    protected override void OnEnable()
    {
        _productSubscription = EventBus.Subscribe<ChangeProduct>(OnChangeProduct);
        _periodSubscription = EventBus.Subscribe<PeriodRefreshEvent>(OnPeriodRefresh);
        _benefitSubscription = EventBus.Subscribe<AccountBenefitChanged>(OnAccountBenefitChanged);
        ContentOpenService.OpenStateChanged += Refresh;
        if (refreshOnEnable)
        {
            Refresh();
        }
    }

    protected override void OnDisable()
    {
        _productSubscription?.Dispose();
        _periodSubscription?.Dispose();
        _benefitSubscription?.Dispose();
        _productSubscription = null;
        _periodSubscription = null;
        _benefitSubscription = null;
        ContentOpenService.OpenStateChanged -= Refresh;
    }
}
