/*
 * Runs the shop screen: it spawns one section per active regular table row, binds the player's
 * products to each and passes clicks on to the purchase service. ShowUI builds the sections on
 * first use, rebinds them on each show, opens the screen and then starts the scroll reset and the
 * recovery of pending purchases. The two maps, keyed by row id, connect a spawned section with its
 * table row for every rebind. While subscribed, a ShopRefreshFollower watches the bound tab ids
 * and calls RefreshVisibleSections. Hiding or destroying the screen cancels the recovery.
 */
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The shop: one scroll view of sections, one per active regular section row in table order (packages, gacha boxes,
/// currency), each showing the player's products of its tabs. It buys through <see cref="ProductPurchaseService"/> and
/// shows the result (the gacha popup for a product of a gacha section, the reward popup otherwise), opens the odds of a
/// gacha tab, redraws on product and resource changes (merged into one refresh per frame) and, while shown, completes
/// the store orders that were paid but not yet granted. Main thread; the screen manager owns it.
/// </summary>
public class ShopScreen : UIScreen, IShopSectionOwner
{
    public const string LogTag = "[ShopScreen]";

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? bottomText;
    public GameObject? sectionRoot;
    public readonly List<(ShopSectionType sectionType, Func<GameObject, ShopSectionBase>? template)> sectionTemplates = new();
    public ScrollRect? scrollRect;
    public bool resetScrollOnShow = true;
    public readonly List<ShopSectionBase> spawnedSections = new();
    /// <summary>
    /// Keyed by row id, since several rows may share a section type. Filled together with
    /// sectionDataMap and cleared with it.
    /// </summary>
    public readonly Dictionary<int, ShopSectionBase> sectionMap = new();
    public readonly Dictionary<int, ShopSectionData> sectionDataMap = new();
    public bool sectionsInitialized;
    /// <summary>
    /// Shared by reference with the follower, so it has to be changed in place and not replaced.
    /// </summary>
    public readonly HashSet<int> activeProductTabIds = new();
    public readonly ShopPackageDisplayState packageDisplayState = new();
    /// <summary>
    /// Belongs to the recovery started by the latest show; null when hidden.
    /// </summary>
    private CancellationTokenSource? pendingPurchaseRecoveryTokenSource;
    private ShopRefreshFollower? _follower;
#pragma warning restore IDE1006

    /// <summary>How many merged refreshes ran.</summary>
    public int RefreshCount => _follower?.RefreshCount ?? 0;

    protected override bool FollowsLanguage => true;

    public override void ShowUI()
    {
        // The package display state is reset here and not on a rebind, so it lasts for one showing
        // of the screen.
        packageDisplayState.Reset();
        BuildSectionsIfNeeded();
        RefreshSectionBindData();
        base.ShowUI();
        if (resetScrollOnShow)
        {
            ResetScrollAsync().Forget();
        }

        // A show without a hide in between would otherwise leave two recoveries running, so the
        // earlier one is cancelled first. The new source is linked to the destroy token and ends
        // with whichever is cancelled first.
        pendingPurchaseRecoveryTokenSource?.Cancel();
        pendingPurchaseRecoveryTokenSource?.Dispose();
        pendingPurchaseRecoveryTokenSource = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        ProductPurchaseService.ProcessPendingPurchasesAsync(pendingPurchaseRecoveryTokenSource.Token).Forget();
    }

    public override void HideUI()
    {
        CancelRecovery();
        base.HideUI();
    }

    protected override void OnDestroy()
    {
        CancelRecovery();
        DestroySections();
        base.OnDestroy();
    }

    /// <summary>
    /// Setting the field to null makes a second call harmless, as when the screen is hidden and
    /// then destroyed.
    /// </summary>
    private void CancelRecovery()
    {
        pendingPurchaseRecoveryTokenSource?.Cancel();
        pendingPurchaseRecoveryTokenSource?.Dispose();
        pendingPurchaseRecoveryTokenSource = null;
    }

    public void BuildSectionsIfNeeded() => BuildSections(false);

    /// <summary>
    /// New sections start without bind data, so the rebuild is followed at once by a rebind.
    /// </summary>
    public void ForceRebuildSections()
    {
        BuildSections(true);
        RefreshSectionBindData();
    }

    private void DestroySections()
    {
        foreach (var section in spawnedSections)
        {
            // A section object may already be gone, for example when destroyed along with its
            // parent, and is then only dropped from the collections.
            if (!section.GameObject.IsDestroyed)
            {
                GameObject.Destroy(section.GameObject);
            }
        }

        spawnedSections.Clear();
        sectionMap.Clear();
        sectionDataMap.Clear();
        activeProductTabIds.Clear();
    }

    /// <summary>
    /// Without force this works once; later shows reuse the spawned sections and only rebind them.
    /// With force the old sections are destroyed first, so none appears twice.
    /// </summary>
    private void BuildSections(bool force)
    {
        if (sectionsInitialized && !force)
        {
            return;
        }

        DestroySections();
        var rows = TableBootstrap.IsCreated ? TableBootstrap.ShopSection.GetActiveRegularShopSections() : new List<ShopSectionData>();
        var parent = sectionRoot ?? GameObject;
        foreach (var row in rows)
        {
            var template = sectionTemplates.FirstOrDefault(t => t.sectionType == row.sectionType).template;
            // A row without a template is skipped and gets no entry in the maps, so later rebinds
            // do not meet it; the other rows are still built.
            if (template == null)
            {
                Log.Warn(LogTag + " Section prefab missing. sectionType:" + row.sectionType);
                continue;
            }

            var section = template(parent);
            // The name holds just the type, so two rows of one type give equal names; use
            // sectionMap to find a particular one.
            section.GameObject.Name = "Section_" + row.sectionType;
            spawnedSections.Add(section);
            sectionMap[row.id] = section;
            sectionDataMap[row.id] = row;
        }

        // Each build spawns new objects, so the bottom text is moved to the end of its siblings
        // again. Without rows its place is left alone.
        if (rows.Count > 0)
        {
            bottomText?.SetAsLastSibling();
        }

        sectionsInitialized = true;
    }

    /// <summary>Rebuilds every section's bind record from the player's products and shows or hides the section.</summary>
    public void RefreshSectionBindData()
    {
        activeProductTabIds.Clear();
        var container = ShopSectionBinding.Container;
        foreach (var (id, section) in sectionMap)
        {
            if (section.GameObject.IsDestroyed)
            {
                continue;
            }

            if (!sectionDataMap.TryGetValue(id, out var row))
            {
                section.HideUI();
                continue;
            }

            var record = ShopSectionBinding.Build(row, container);
            // Collected before Filter and for hidden sections too, so a product change in a tab
            // that shows nothing now can still bring its section back.
            foreach (var tab in record.Tabs)
            {
                if (tab is { TabId: > 0 })
                {
                    activeProductTabIds.Add(tab.TabId);
                }
            }

            packageDisplayState.Filter(record);
            // A row with hideIfEmpty false is shown even with no products; one with hideIfEmpty
            // true needs at least one product left after Filter.
            if (!row.hideIfEmpty || record.HasAnyProduct)
            {
                section.ShowUI(this, record);
            }
            else
            {
                section.HideUI();
            }
        }
    }

    /// <summary>
    /// Redraws from the records already bound; fetching products again is the job of
    /// RefreshSectionBindData.
    /// </summary>
    protected override void _DrawContents()
    {
        base._DrawContents();
        foreach (var section in spawnedSections)
        {
            if (!section.GameObject.IsDestroyed && section.IsVisible)
            {
                section.Refresh();
            }
        }
    }

    private async Task ResetScrollAsync()
    {
        if (scrollRect == null)
        {
            return;
        }

        try
        {
            // Waits until the frame's end, so that sections shown in this frame are in place
            // before the content is measured. If the screen is destroyed meanwhile, the
            // cancellation is caught and nothing is scrolled.
            await GameTask.EndOfFrame(DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (scrollRect.GameObject.IsDestroyed)
        {
            return;
        }

        if (scrollRect.Content != null)
        {
            // The layout is rebuilt first because a normalized position depends on the content's
            // size; an outdated height would put the view in the wrong place.
            tovask.Engine.UI.Layout.LayoutRebuilder.ForceRebuildLayoutImmediate(scrollRect.Content);
        }

        // Ends any leftover movement, which could otherwise carry the view away from the start.
        // Then 1 means the top on the vertical axis and 0 the left edge on the horizontal one.
        scrollRect.StopMovement();
        if (scrollRect.Vertical)
        {
            scrollRect.VerticalNormalizedPosition = 1;
        }

        if (scrollRect.Horizontal)
        {
            scrollRect.HorizontalNormalizedPosition = 0;
        }
    }

    public override bool SetSubscribe(bool subscribe)
    {
        // When the base reports false the follower is left as it is, so its subscribe and
        // unsubscribe calls stay paired.
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        _follower ??= new ShopRefreshFollower(this, activeProductTabIds, RefreshVisibleSections);
        if (subscribe)
        {
            _follower.Subscribe();
        }
        else
        {
            _follower.Unsubscribe();
        }

        return true;
    }

    /// <summary>Asks for one refresh at the end of this frame; the requests of a frame are merged.</summary>
    public void RequestRefreshVisibleSections(bool rebind) => _follower?.Request(rebind);

    private void RefreshVisibleSections(bool rebind)
    {
        // A rebind already passes each section through ShowUI or HideUI with a new record, so the
        // plain redraw below is not needed after it.
        if (rebind)
        {
            RefreshSectionBindData();
            return;
        }

        foreach (var section in spawnedSections)
        {
            if (!section.GameObject.IsDestroyed && section.IsVisible)
            {
                section.Refresh();
            }
        }
    }

    public void NotifyProductClicked(Product product, int buyQuantity, int drawCount)
    {
        if (product == null)
        {
            return;
        }

        // The draw count is kept for presenting the result, while the service gets only the
        // quantity. The context is searched when the purchase reports back.
        ProductPurchaseService.TryPurchase(product, (bought, rewards) =>
            ShopSectionBinding.PresentPurchase(bought, rewards, FindPresentationContext(bought), drawCount), buyQuantity);
    }

    /// <summary>The first active regular section (table order) with an active tab of the product's tab.</summary>
    public static ShopProductPresentationContext FindPresentationContext(Product product)
    {
        // A product without a data row counts as tab 0 and gets the Empty context, as does any
        // product while the tables are not created.
        var tabId = product.ProductData?.tabId ?? 0;
        if (tabId <= 0 || !TableBootstrap.IsCreated)
        {
            return ShopProductPresentationContext.Empty;
        }

        // Searches the table rows and not the spawned sections, so it needs no screen instance. If
        // tab 7 is listed under two sections, the earlier one in table order decides how the
        // purchase is presented.
        foreach (var section in TableBootstrap.ShopSection.GetActiveRegularShopSections())
        {
            var tab = TableBootstrap.ShopSectionTab.GetActiveTabsBySection(section.id).FirstOrDefault(t => t.tabId == tabId);
            if (tab != null)
            {
                return new ShopProductPresentationContext(section, tab);
            }
        }

        return ShopProductPresentationContext.Empty;
    }

    public void NotifyGachaPercentClicked(ShopSectionTabBindData tabBindData) => ShopSectionBinding.OpenPercent(tabBindData, LogTag);
}
