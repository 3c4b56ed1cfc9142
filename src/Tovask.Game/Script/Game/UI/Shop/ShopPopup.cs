/*
 * Shows one shop section in a popup and sells its products. ShowUI resolves the section row from
 * the popup data, spawns a fresh section from the matching template, binds the player's products
 * to it and then opens through the base class. While subscribed, a ShopRefreshFollower calls back
 * to rebind or merely redraw the section, using the tab id set that RebindSection fills. Clicks in
 * the section come back through the owner methods, which start the purchase or open the odds. The
 * section is destroyed when the popup is disabled after closing, or destroyed.
 */
using tovask.Engine;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// A one-section shop over the current screen, opened by the resource labels' plus buttons with the section their
/// currency names: the same section, tab and product widgets as the shop screen, built anew at every show. A section
/// without products is hidden. The back key is refused while a purchase runs. Main thread; lives from its spawn to its
/// close.
/// </summary>
public class ShopPopup : UIPopup, IShopSectionOwner
{
    public const string LogTag = "[ShopPopup]";

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public tovask.Engine.Scene.GameObject? sectionRoot;
    public readonly List<(ShopSectionType sectionType, Func<GameObject, ShopSectionBase>? template)> sectionTemplates = new();
    public ShopSectionBase? spawnedSection;
    public ShopSectionData? currentSectionData;
    public ShopSectionBindData? currentBindData;
    /// <summary>
    /// The follower keeps a reference to this same set, so it is cleared and refilled in place; a
    /// new set would leave the follower watching old ids.
    /// </summary>
    public readonly HashSet<int> activeProductTabIds = new();
    public readonly ShopPackageDisplayState packageDisplayState = new();
    private ShopRefreshFollower? _follower;
#pragma warning restore IDE1006

    protected override bool FollowsLanguage => true;

    /// <summary>
    /// The section is built and bound before the base call opens the popup. If the popup data is of
    /// another type or names no active section, the row is null and the popup opens without a
    /// section.
    /// </summary>
    public override void ShowUI()
    {
        packageDisplayState.Reset();
        currentSectionData = (popupData as ShopPopupData)?.ResolveSectionData();
        BuildSection();
        RebindSection();
        base.ShowUI();
    }

    /// <summary>
    /// Can be called repeatedly: a missing or already destroyed section is skipped. Clearing the
    /// tab ids also stops product events from matching until the next bind.
    /// </summary>
    private void DestroySection()
    {
        if (spawnedSection != null && !spawnedSection.GameObject.IsDestroyed)
        {
            GameObject.Destroy(spawnedSection.GameObject);
        }

        spawnedSection = null;
        currentBindData = null;
        activeProductTabIds.Clear();
    }

    private void BuildSection()
    {
        DestroySection();
        if (currentSectionData == null)
        {
            return;
        }

        // An unlisted type yields a default tuple, so its template is null just like that of a
        // type listed without one; both end in the warning.
        var template = sectionTemplates.FirstOrDefault(t => t.sectionType == currentSectionData.sectionType).template;
        if (template == null)
        {
            Log.Warn(LogTag + " Section prefab missing. sectionType:" + currentSectionData.sectionType);
            return;
        }

        spawnedSection = template(sectionRoot ?? GameObject);
        spawnedSection.GameObject.Name = "Section_" + currentSectionData.sectionType;
    }

    private void RebindSection()
    {
        activeProductTabIds.Clear();
        if (spawnedSection == null || currentSectionData == null)
        {
            return;
        }

        currentBindData = ShopSectionBinding.Build(currentSectionData, ShopSectionBinding.Container);
        // Ids are gathered before Filter runs, so a tab is followed for product changes whatever
        // Filter leaves in the record.
        foreach (var tab in currentBindData.Tabs)
        {
            if (tab is { TabId: > 0 })
            {
                activeProductTabIds.Add(tab.TabId);
            }
        }

        packageDisplayState.Filter(currentBindData);
        // Read after Filter, so the section is hidden when filtering leaves no product.
        if (currentBindData.HasAnyProduct)
        {
            spawnedSection.ShowUI(this, currentBindData);
        }
        else
        {
            spawnedSection.HideUI();
        }
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (spawnedSection is { IsVisible: true })
        {
            spawnedSection.Refresh();
        }
    }

    public override void HideUI()
    {
        if (!isOpen)
        {
            return;
        }

        base.HideUI();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Being disabled while still open, for example through an inactive parent, keeps the
        // section; it is destroyed here only once the popup has closed.
        if (!isOpen)
        {
            DestroySection();
        }
    }

    protected override void OnDestroy()
    {
        DestroySection();
        base.OnDestroy();
    }

    public override Task<bool> OnBackRequestAsync() => Task.FromResult(!ProductPurchaseService.IsPurchaseRequesting);

    public override bool SetSubscribe(bool subscribe)
    {
        // The follower is touched only when the base reports true. Its Subscribe overwrites the
        // stored subscriptions, so it has to alternate with Unsubscribe.
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        // Created once and kept over later shows. A rebind reads the products again and may show
        // or hide the section; otherwise the visible section just redraws, which is enough for
        // price colours.
        _follower ??= new ShopRefreshFollower(this, activeProductTabIds, rebind =>
        {
            if (rebind)
            {
                RebindSection();
            }
            else if (spawnedSection is { IsVisible: true })
            {
                spawnedSection.Refresh();
            }
        });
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

    public void NotifyProductClicked(Product product, int buyQuantity, int drawCount)
    {
        if (product == null)
        {
            return;
        }

        // The context is looked up when the purchase reports back, so it reflects the bind data of
        // that moment; with the section already destroyed it is Empty.
        ProductPurchaseService.TryPurchase(product, (bought, rewards) =>
            ShopSectionBinding.PresentPurchase(bought, rewards, FindPresentationContext(bought), drawCount), buyQuantity);
    }

    /// <summary>The tab of this popup's record that shows the product's tab, with the popup's section row.</summary>
    public ShopProductPresentationContext FindPresentationContext(Product product)
    {
        // A product without a data row counts as tab 0, which gives the Empty context.
        var tabId = product.ProductData?.tabId ?? 0;
        var tab = currentBindData?.Tabs.FirstOrDefault(t => t?.SectionTabData != null && t.TabId == tabId);
        return tab == null || tabId <= 0 ? ShopProductPresentationContext.Empty : new ShopProductPresentationContext(currentSectionData, tab.SectionTabData);
    }

    public void NotifyGachaPercentClicked(ShopSectionTabBindData tabBindData) => ShopSectionBinding.OpenPercent(tabBindData, LogTag);
}
