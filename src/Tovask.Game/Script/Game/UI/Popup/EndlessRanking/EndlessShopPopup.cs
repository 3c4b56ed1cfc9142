/*
 * Runs the season shop from table rows to bound sections. ShowUI resolves the configuration first,
 * then shows the popup, binds the countdown and balance, and asks the product container for the
 * tabs; the answer redraws the popup. _configurationValid gates the sections, balance and product
 * request, so a bad price leaves the popup open without them. Product, resource and container
 * events later refresh the same parts. Spawned sections are reused by index across draws and
 * destroyed once the popup is closed and disabled, or destroyed.
 */
using System.Globalization;
using tovask.Engine;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The endless mode's season shop: one section per active tab of the endless shop sections, the balance of the one
/// currency all its products cost, and the season's countdown, at whose end the popup closes. Built from the tables at
/// every opening; a table fault is logged and the popup shows what survived. Purchases go through the purchase
/// service, whose server checks price, balance and limits. Main thread; lives from its spawn to its close.
/// Kept whole: its sections, balance and countdown are built from the same table configuration at each opening and
/// follow the one product container it subscribes to.
/// </summary>
public class EndlessShopPopup : UIPopup, IShopSectionOwner
{
    public const string LogTag = "[EndlessShopPopup] ";

#pragma warning disable IDE1006, CA1051 // set by the look
    public GameObject? sectionRoot;
    public Func<GameObject, EndlessShopSection>? sectionTemplate;

    /// <summary>Sizes the look to the sections shown (the panel as tall as they need, up to its most).</summary>
    public Action? fitSections;
    public ResourceLabel? pointResourceLabel;
    public SeasonLimitTimeUI? seasonLimitTime;
#pragma warning restore IDE1006, CA1051

    /// <summary>
    /// Distinct tab ids in the order first met. Two sections listing tab 7 give two configurations
    /// but one id here, so the tab is requested once.
    /// </summary>
    private readonly List<int> _productTabIds = new();
    private readonly List<SectionConfiguration> _sectionConfigurations = new();
    /// <summary>
    /// Entry i draws configuration i. The list can be longer than the configurations, and the
    /// surplus is then hidden.
    /// </summary>
    private readonly List<EndlessShopSection> _spawnedSections = new();
    /// <summary>
    /// The container the handlers were attached to, kept so that they are detached from that same
    /// object even if ProductContainer returns another by then.
    /// </summary>
    private ProductContainer? _subscribedProductContainer;
    /// <summary>
    /// Gives the type and id of the shared currency. Its amount is that of the first product and
    /// says nothing about the others.
    /// </summary>
    private ConsumeData? _pointPrice;
    private bool _configurationValid;

    /// <summary>One section to show: the section row, its tab row and the product tab it lists.</summary>
    public sealed record SectionConfiguration(ShopSectionData SectionData, ShopSectionTabData SectionTabData, ProductTabData ProductTabData);

    public static ProductContainer? ProductContainer => GameContext.Repository?.productContainer;

    public IReadOnlyList<int> ProductTabIds => _productTabIds;

    public IReadOnlyList<SectionConfiguration> SectionConfigurations => _sectionConfigurations;

    public IReadOnlyList<EndlessShopSection> Sections => _spawnedSections;

    public ConsumeData? PointPrice => _pointPrice;

    public bool ConfigurationValid => _configurationValid;

    protected override bool FollowsLanguage => true;

    /// <summary>
    /// The configuration must be resolved before the base call, because drawing reads it. The
    /// balance and the request wait until after it, as they depend on the popup really being open.
    /// </summary>
    public override void ShowUI()
    {
        foreach (var section in _spawnedSections)
        {
            section.HideUI();
        }

        ResolveConfiguration();
        base.ShowUI();
        BindSeasonLimitTime();
        if (IsOpen)
        {
            RefreshPointBalance();
            RequestProducts(false);
        }
    }

    /// <summary>Once the popup takes input its buy buttons are drawn again, in their own states.</summary>
    protected override void OnOpened() => Refresh();

    public override void HideUI()
    {
        // A repeated hide ends here, so the base closing steps do not run for a popup that is not
        // open.
        if (!isOpen)
        {
            return;
        }

        base.HideUI();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A popup disabled while still open keeps its sections for when it is enabled again; a
        // closed one gives them up.
        if (!isOpen)
        {
            DestroySections();
        }
    }

    protected override void OnDestroy()
    {
        DestroySections();
        base.OnDestroy();
    }

    private void DestroySections()
    {
        foreach (var section in _spawnedSections)
        {
            // During teardown a section may already be gone along with its parent, so it is
            // checked before being destroyed.
            if (!section.GameObject.IsDestroyed)
            {
                GameObject.Destroy(section.GameObject);
            }
        }

        _spawnedSections.Clear();
    }

    /// <summary>
    /// While a purchase is being requested the back request is answered with false and the base is
    /// not asked.
    /// </summary>
    public override Task<bool> OnBackRequestAsync() =>
        ProductPurchaseService.IsPurchaseRequesting ? Task.FromResult(false) : base.OnBackRequestAsync();

    /// <summary>The countdown's expiry: the season is over, so is its shop.</summary>
    public void OnSeasonExpired() => ForceClosePopup(false);

    // ---- configuration --------------------------------------------------------------------------------------------

    private void ResolveConfiguration()
    {
        // Everything is reset first, so each early return below leaves an invalid, empty
        // configuration and nothing from the last opening.
        _pointPrice = null;
        _configurationValid = false;
        _productTabIds.Clear();
        _sectionConfigurations.Clear();
        if (!TableBootstrap.IsCreated)
        {
            Log.Error(LogTag + "Required shop tables are not loaded.");
            return;
        }

        var sections = TableBootstrap.ShopSection.GetSectionsByType(ShopSectionType.RankingEndless);
        var rows = new List<ProductData?>();
        foreach (var section in sections)
        {
            foreach (var tab in TableBootstrap.ShopSectionTab.GetActiveTabsBySection(section))
            {
                // A tab row without a product tab is passed over silently, whereas one that names
                // a missing or inactive tab is logged below.
                if (tab.tabId <= 0)
                {
                    continue;
                }

                var productTab = TableBootstrap.ProductTab.Get(tab.tabId);
                if (productTab is not { IsActive: true })
                {
                    Log.Error(LogTag + string.Format(CultureInfo.InvariantCulture,
                        "RankingEndless product tab is missing or inactive. sectionId:{0}, sectionTabId:{1}, tabId:{2}", section.id, tab.id, tab.tabId));
                    continue;
                }

                _sectionConfigurations.Add(new SectionConfiguration(section, tab, productTab));
                // The section is added above even when its tab is known already; only the id and
                // its products are taken once, so the price check does not see the same rows
                // twice.
                if (!_productTabIds.Contains(tab.tabId))
                {
                    _productTabIds.Add(tab.tabId);
                    rows.AddRange(TableBootstrap.Product.GetProductsByTab(tab.tabId));
                }
            }
        }

        if (_sectionConfigurations.Count == 0)
        {
            Log.Warn(LogTag + "No active RankingEndless shop sections or tabs to display.");
            return;
        }

        // On failure the configurations stay in the list, but the flag remains false and
        // BindShopSections hides the sections.
        if (TryResolvePointPrice(rows, out var price, out var error))
        {
            _pointPrice = price;
            _configurationValid = true;
        }
        else
        {
            Log.Error(LogTag + error);
        }
    }

    /// <summary>The one price resource all the rows cost; no rows succeed without a price. Fails for an invalid or
    /// mixed price or one the balance label cannot show.</summary>
    public static bool TryResolvePointPrice(IReadOnlyList<ProductData?>? productDatas, out ConsumeData? pointPrice, out string error)
    {
        pointPrice = null;
        error = string.Empty;
        // No products is a success with a null price: the configuration counts as valid, while
        // RefreshPointBalance hides the label.
        if (productDatas == null || productDatas.Count == 0)
        {
            return true;
        }

        foreach (var row in productDatas)
        {
            var price = row?.Price;
            // A single bad row fails the whole shop. A null row is reported with product id 0.
            if (row == null || price == null || price.consumeType == ConsumeType.None || price.consumeId <= 0)
            {
                error = string.Format(CultureInfo.InvariantCulture, "RankingEndless product has an invalid price resource. productId:{0}", row?.id ?? 0);
                pointPrice = null;
                return false;
            }

            // The first row sets the currency and the later ones are compared with it by type and
            // id, not by amount: item 5 at 10 and item 5 at 30 agree, item 5 and item 6 do not.
            if (pointPrice == null)
            {
                pointPrice = price;
            }
            else if (pointPrice.consumeType != price.consumeType || pointPrice.consumeId != price.consumeId)
            {
                error = string.Format(CultureInfo.InvariantCulture, "RankingEndless products use mixed price resources. first:{0}, productId:{1}, price:{2}",
                    pointPrice.UniqueID, row.id, price.UniqueID);
                pointPrice = null;
                return false;
            }
        }

        // At least one row has passed the loop by now, so the price is not null and the error text
        // can read its id.
        if (!IsSupportedBalanceResource(pointPrice))
        {
            error = "RankingEndless price resource is not supported by ResourceLabel. price:" + pointPrice!.UniqueID;
            pointPrice = null;
            return false;
        }

        return true;
    }

    /// <summary>Whether the balance label can show the price's resource: a wealth, play resource or item of its kind.</summary>
    public static bool IsSupportedBalanceResource(ConsumeData? price)
    {
        if (price == null)
        {
            return false;
        }

        // The id alone is not enough, the row found must also be of the kind the price claims: a
        // Wealth price whose id leads to an ItemData row is refused.
        var row = ResourceService.GetTableData(price.consumeId);
        return price.consumeType switch
        {
            ConsumeType.Wealth => row is WealthData,
            ConsumeType.PlayerResource => row is PlayResourceData,
            ConsumeType.Item => row is ItemData,
            _ => false,
        };
    }

    // ---- drawing --------------------------------------------------------------------------------------------------

    private void BindSeasonLimitTime()
    {
        if (seasonLimitTime == null)
        {
            return;
        }

        seasonLimitTime.GameObject.SetActive(true);
        // Without a valid season the countdown is still shown, but in its failed state.
        if (CurrentSeasonService.CurrentSeason is { IsValid: true } season)
        {
            seasonLimitTime.ShowUI(season.endTime);
        }
        else
        {
            seasonLimitTime.ShowUI(RankingEndlessUILoadState.Failed);
        }
    }

    private void RefreshPointBalance()
    {
        if (pointResourceLabel == null)
        {
            return;
        }

        if (_configurationValid && _pointPrice != null)
        {
            // The price id doubles as the resource type, which is also why the ChangeResource
            // handler compares the two directly.
            pointResourceLabel.ShowUI((ResourceType)_pointPrice.consumeId);
        }
        else
        {
            pointResourceLabel.HideUI();
        }
    }

    private void RequestProducts(bool forced)
    {
        if (!_configurationValid || _productTabIds.Count == 0 || ProductContainer is not { } container)
        {
            return;
        }

        // The answer can come after the popup was closed or destroyed, so both are checked before
        // drawing. A failed answer changes nothing on screen.
        container.RequestProductTabs(_productTabIds, (success, _, _) =>
        {
            if (success && !IsDestroyed && IsOpen)
            {
                Refresh();
                RefreshPointBalance();
            }
        }, forced);
    }

    protected override void _DrawContents()
    {
        // Fitting comes last because the size depends on which sections the binding has just shown
        // or hidden.
        base._DrawContents();
        BindShopSections();
        fitSections?.Invoke();
    }

    private void BindShopSections()
    {
        if (!_configurationValid || sectionRoot == null || sectionTemplate == null)
        {
            foreach (var section in _spawnedSections)
            {
                section.HideUI();
            }

            return;
        }

        // Sections are added up to the number needed and never removed here. With 3 spawned and 2
        // configurations, nothing is added and the loop below hides index 2.
        while (_spawnedSections.Count < _sectionConfigurations.Count)
        {
            var section = sectionTemplate(sectionRoot);
            section.GameObject.Name = "Section" + _spawnedSections.Count.ToString(CultureInfo.InvariantCulture);
            _spawnedSections.Add(section);
        }

        for (var i = 0; i < _spawnedSections.Count; i++)
        {
            if (i >= _sectionConfigurations.Count)
            {
                _spawnedSections[i].HideUI();
                continue;
            }

            var configuration = _sectionConfigurations[i];
            var products = GetProductsByTab(configuration.SectionTabData.tabId);
            var bind = new ShopSectionTabBindData(configuration.SectionTabData, configuration.ProductTabData, products);
            // An empty section is hidden only if its row asks for it; otherwise it is shown with
            // an empty list.
            if (configuration.SectionData.hideIfEmpty && products.Count == 0)
            {
                _spawnedSections[i].HideUI();
            }
            else
            {
                _spawnedSections[i].ShowUI(this, configuration.SectionData, bind);
            }
        }
    }

    /// <summary>The player's product records of the tab, in table order.</summary>
    public List<Product?> GetProductsByTab(int tabId)
    {
        var products = new List<Product?>();
        if (!_configurationValid || tabId <= 0 || ProductContainer is not { } container)
        {
            return products;
        }

        foreach (var row in TableBootstrap.Product.GetProductsByTab(tabId))
        {
            // A table row the container has no record for is left out, so a tab can be empty until
            // its products have been received.
            if (container.Get(row.id) is { } product)
            {
                products.Add(product);
            }
        }

        return products;
    }

    // ---- clicks and events ----------------------------------------------------------------------------------------

    public void NotifyProductClicked(Product product, int buyQuantity, int drawCount)
    {
        if (product == null)
        {
            return;
        }

        ProductPurchaseService.TryPurchase(product, OnPurchaseSuccess, buyQuantity);
    }

    public void NotifyGachaPercentClicked(ShopSectionTabBindData tabBindData)
    {
    }

    private void OnPurchaseSuccess(Product product, List<ConsumeData> rewards)
    {
        // The purchase may finish after the popup has closed. Redrawing is then skipped, but the
        // rewards below are still shown, since the player has received them.
        if (!IsDestroyed && IsOpen)
        {
            Refresh();
            RefreshPointBalance();
        }

        ProductPurchaseService.ShowRewardPopup(rewards);
    }

    public override bool SetSubscribe(bool subscribe)
    {
        // When the base reports no change, no handler is touched. This keeps attaching and
        // detaching paired, so a handler is not attached twice.
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            EventBus.Subscribe<ChangeProduct>(OnBusEvent);
            EventBus.Subscribe<ChangeResource>(OnBusEvent);
            // Remembered before attaching, as the other branch detaches from this field and not
            // from the property.
            _subscribedProductContainer = ProductContainer;
            if (_subscribedProductContainer != null)
            {
                _subscribedProductContainer.OnDailyProductDataInvalidated += OnDailyProductsInvalidated;
                _subscribedProductContainer.OnSeasonProductDataInvalidated += OnSeasonProductsInvalidated;
            }
        }
        else
        {
            EventBus.Unsubscribe<ChangeProduct>(OnBusEvent);
            EventBus.Unsubscribe<ChangeResource>(OnBusEvent);
            if (_subscribedProductContainer != null)
            {
                _subscribedProductContainer.OnDailyProductDataInvalidated -= OnDailyProductsInvalidated;
                _subscribedProductContainer.OnSeasonProductDataInvalidated -= OnSeasonProductsInvalidated;
            }

            _subscribedProductContainer = null;
        }

        return true;
    }

    public void OnBusEvent(ChangeProduct e)
    {
        // Changes in tabs this shop does not list are ignored.
        if (IsOpen && _productTabIds.Contains(e.tabId))
        {
            Refresh();
        }
    }

    public void OnBusEvent(ChangeResource e)
    {
        // A null price means there is no balance to follow, so resource changes are ignored then
        // as well.
        if (!IsOpen || _pointPrice == null || e.resourceType != _pointPrice.consumeId)
        {
            return;
        }

        RefreshPointBalance();
        // A changed balance redraws the visible sections alone; their product lists are not
        // gathered again.
        foreach (var section in _spawnedSections)
        {
            if (section.IsVisible)
            {
                section.Refresh();
            }
        }
    }

    /// <summary>
    /// Daily products are asked for again while the current sections stay on screen until the
    /// answer redraws them.
    /// </summary>
    private void OnDailyProductsInvalidated()
    {
        if (IsOpen)
        {
            RequestProducts(false);
        }
    }

    private void OnSeasonProductsInvalidated()
    {
        if (!IsOpen)
        {
            return;
        }

        // Unlike the daily case the sections are hidden at once, since their products belong to
        // the season that was invalidated. A successful answer brings them back through Refresh.
        foreach (var section in _spawnedSections)
        {
            section.HideUI();
        }

        // Bound again because the current season, and with it the end time, may have changed.
        BindSeasonLimitTime();
        RequestProducts(false);
    }
}
