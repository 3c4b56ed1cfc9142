/*
 * Draws the shop's package offers: a strip of tabs on top and a single product widget that is
 * rebound as the player pages through the chosen tab. A draw goes through DrawSection, which
 * matches tab widgets to records, restores the remembered tab and ends in SelectTab and
 * RefreshProduct; tab clicks enter at SelectTab and the arrow buttons at RefreshProduct. These
 * methods share the selected index and id pairs, which have to change together. A click on the
 * product widget is passed on through NotifyProductClicked, and the tab widget reports its clicks
 * to the section, which decides what is selected.
 */
using tovask.Audio;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The shop's package section: a strip of tabs and one package at a time with previous and next buttons (no wrap). The
/// selected tab and product are remembered by id, so a rebind keeps them while they are still listed, and fall back to
/// the same position otherwise. Main thread.
/// </summary>
public class ShopPackageSection : ShopSectionBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? tabRoot;
    public Func<GameObject, ShopPackageTab>? tabTemplate;
    public ShopPackageProductItem? productItem;
    public Button? prevButton;
    public Button? nextButton;
    /// <summary>
    /// Grows on demand and is reused between draws; tabs[i] shows record i, so a widget's position
    /// here is also its tab index.
    /// </summary>
    public readonly List<ShopPackageTab> tabs = new();
    public int selectedTabIndex;
    public int selectedProductIndex;
    /// <summary>
    /// The ids carry the selection across a rebind, while the indexes give the position to fall
    /// back to. An id of 0 means nothing is remembered, and the next restore then goes by index.
    /// </summary>
    public int selectedTabId;
    public int selectedProductId;
#pragma warning restore IDE1006

    public override ShopSectionType SectionType => ShopSectionType.Package;

    /// <summary>
    /// Gives an empty list when nothing is bound, so callers can check Count without a null test.
    /// Single entries may still be null, hence the null-conditional reads of TabId.
    /// </summary>
    private List<ShopSectionTabBindData?> Records => bindData?.Tabs ?? new List<ShopSectionTabBindData?>();

    protected override void Awake()
    {
        base.Awake();
        if (prevButton != null)
        {
            prevButton.Clicked += PrevProduct;
        }

        if (nextButton != null)
        {
            nextButton.Clicked += NextProduct;
        }
    }

    protected override void OnDestroy()
    {
        if (prevButton != null)
        {
            prevButton.Clicked -= PrevProduct;
        }

        if (nextButton != null)
        {
            nextButton.Clicked -= NextProduct;
        }

        base.OnDestroy();
    }

    /// <summary>
    /// The order matters: SyncTabs makes a widget for each record, RestoreSelectedTab turns the
    /// remembered id into an index valid for the new records, and SelectTab then marks the right
    /// tab. The last call skips the animation and keeps the product selection, since a redraw is
    /// not a choice by the player.
    /// </summary>
    protected override void DrawSection()
    {
        if (Records.Count == 0)
        {
            OnClear();
            return;
        }

        SyncTabs();
        RestoreSelectedTab();
        SelectTab(selectedTabIndex, true, false);
    }

    private void SyncTabs()
    {
        if (tabRoot == null || tabTemplate == null)
        {
            return;
        }

        var records = Records;
        // Spawns just the missing widgets. With 3 widgets and 2 records nothing is created and the
        // third is hidden below; with 5 records two more are added. The click listener is attached
        // here, once per widget, so reuse does not double it.
        while (tabs.Count < records.Count)
        {
            var tab = tabTemplate(tabRoot);
            tab.GameObject.Name = "PackageTab" + tabs.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            tab.onClick.Add(OnTabClicked);
            tabs.Add(tab);
        }

        for (var i = 0; i < tabs.Count; i++)
        {
            if (i < records.Count)
            {
                tabs[i].ShowUI(this, records[i]);
                // Uses the index from before the restore; SelectTab sets the mark again once the
                // final index is known.
                tabs[i].SetSelected(i == selectedTabIndex, true);
            }
            else
            {
                tabs[i].HideUI();
            }
        }
    }

    private void RestoreSelectedTab()
    {
        var records = Records;
        if (records.Count == 0)
        {
            selectedTabIndex = 0;
            selectedTabId = 0;
            return;
        }

        // Nothing remembered yet: the index is clamped into the list and its id becomes the
        // remembered one. The product selection is left as it is.
        if (selectedTabId < 1)
        {
            selectedTabIndex = Math.Clamp(selectedTabIndex, 0, records.Count - 1);
            selectedTabId = records[selectedTabIndex]?.TabId ?? 0;
            return;
        }

        // Looks the tab up by id because its position may have moved: if tab 12 goes from index 1
        // to index 0, the index follows it and the product selection stays.
        var found = records.FindIndex(r => r != null && r.TabId == selectedTabId);
        if (found >= 0)
        {
            selectedTabIndex = found;
            return;
        }

        // The remembered tab is gone, so the same position is used. With tabs 11, 12, 13 and 13
        // selected at index 2, a rebind to 11, 12 clamps to index 1 and selects 12. The product
        // selection is dropped because it belonged to the lost tab.
        selectedTabIndex = Math.Clamp(selectedTabIndex, 0, records.Count - 1);
        selectedTabId = records[selectedTabIndex]?.TabId ?? 0;
        selectedProductId = 0;
        selectedProductIndex = 0;
    }

    /// <summary>
    /// Out-of-range indexes are clamped, and without records the call does nothing. With
    /// resetProductSelection the product goes back to index 0 and RefreshProduct then fills in its
    /// id; without it the remembered product is looked up again in the tab's current list.
    /// </summary>
    public void SelectTab(int index, bool skipAnimation, bool resetProductSelection)
    {
        var records = Records;
        if (bindData == null || records.Count == 0)
        {
            return;
        }

        index = Math.Clamp(index, 0, records.Count - 1);
        selectedTabIndex = index;
        selectedTabId = records[index]?.TabId ?? 0;
        if (resetProductSelection)
        {
            selectedProductIndex = 0;
            selectedProductId = 0;
        }
        else
        {
            RestoreSelectedProduct();
        }

        for (var i = 0; i < tabs.Count; i++)
        {
            // Hidden widgets are spares from a longer strip and have no record to be selected for.
            if (tabs[i].IsVisible)
            {
                tabs[i].SetSelected(i == selectedTabIndex, skipAnimation);
            }
        }

        RefreshProduct();
    }

    /// <summary>
    /// The position in tabs serves as the record index. The product selection is reset, so a click
    /// on the tab already selected also returns to its first product.
    /// </summary>
    private void OnTabClicked(ShopSectionTabBase tab)
    {
        var position = tabs.IndexOf((ShopPackageTab)tab);
        if (position >= 0)
        {
            SelectTab(position, false, true);
        }
    }

    /// <summary>
    /// Reads through the selected tab index on every call, so that index has to be set first. An
    /// index outside the records gives an empty list, which callers treat as nothing to show.
    /// </summary>
    private List<Product?> CurrentProducts()
    {
        var records = Records;
        return selectedTabIndex >= 0 && selectedTabIndex < records.Count ? GetProducts(records[selectedTabIndex]) : new List<Product?>();
    }

    private void RestoreSelectedProduct()
    {
        var products = CurrentProducts();
        if (products.Count == 0)
        {
            selectedProductIndex = 0;
            selectedProductId = 0;
            return;
        }

        if (selectedProductId > 0)
        {
            var found = products.FindIndex(p => p != null && p.id == selectedProductId);
            if (found >= 0)
            {
                selectedProductIndex = found;
                return;
            }
        }

        // Falls back to the old position when the product is no longer listed. With products 5, 6,
        // 7 and 7 selected at index 2, a list of 5, 6 gives index 1 and product 6.
        selectedProductIndex = Math.Clamp(selectedProductIndex, 0, products.Count - 1);
        selectedProductId = products[selectedProductIndex]?.id ?? 0;
    }

    /// <summary>
    /// Brings the product widget and both arrows in line with the selected index; each path that
    /// changes the selection ends here. An empty tab hides all three and forgets the product.
    /// </summary>
    private void RefreshProduct()
    {
        var products = CurrentProducts();
        if (products.Count == 0)
        {
            productItem?.HideUI();
            prevButton?.GameObject.SetActive(false);
            nextButton?.GameObject.SetActive(false);
            selectedProductIndex = 0;
            selectedProductId = 0;
            return;
        }

        selectedProductIndex = Math.Clamp(selectedProductIndex, 0, products.Count - 1);
        selectedProductId = products[selectedProductIndex]?.id ?? 0;
        if (productItem != null)
        {
            // The listener list accepts duplicates, so the handler is removed before it is added
            // again; otherwise one click would be reported once per refresh.
            productItem.onClick.Remove(OnItemClicked);
            var records = Records;
            // The tab index is within the records here, because CurrentProducts returns products
            // for no other index.
            productItem.ShowUI(new ShopProductItemBindData(products[selectedProductIndex], records[selectedTabIndex]));
            productItem.onClick.Add(OnItemClicked);
        }

        // There is no wrap, so each arrow disappears at its end. With 3 products, index 0 shows
        // next, index 1 shows both and index 2 shows previous; a single product shows neither.
        var many = products.Count >= 2;
        prevButton?.GameObject.SetActive(many && selectedProductIndex > 0);
        nextButton?.GameObject.SetActive(many && selectedProductIndex < products.Count - 1);
    }

    public void PrevProduct()
    {
        var products = CurrentProducts();
        // Checked before the sound plays, so a call at the first product is silent and changes
        // nothing.
        if (products.Count <= 1 || selectedProductIndex <= 0)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        selectedProductIndex--;
        selectedProductId = products[selectedProductIndex]?.id ?? 0;
        RefreshProduct();
    }

    public void NextProduct()
    {
        var products = CurrentProducts();
        if (products.Count <= 1 || selectedProductIndex >= products.Count - 1)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        selectedProductIndex++;
        selectedProductId = products[selectedProductIndex]?.id ?? 0;
        RefreshProduct();
    }

    /// <summary>
    /// A package is bought one at a time and is not a gacha draw, hence quantity 1 and draw count
    /// 0.
    /// </summary>
    private void OnItemClicked(ShopProductItemBase item) => NotifyProductClicked(item.BindData?.Product, 1, 0);

    /// <summary>
    /// Hides the widgets but keeps the selected indexes and ids, so a later draw with records can
    /// return to the same tab and product.
    /// </summary>
    protected override void OnClear()
    {
        foreach (var tab in tabs)
        {
            tab.HideUI();
        }

        if (productItem != null)
        {
            productItem.onClick.Remove(OnItemClicked);
            productItem.HideUI();
        }

        prevButton?.GameObject.SetActive(false);
        nextButton?.GameObject.SetActive(false);
    }
}

/// <summary>One tab of the package strip: an on and off toggle with the tab's name. Main thread.</summary>
public class ShopPackageTab : ShopSectionTabBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public UIAnimatedToggleButton? toggleButton;
    public Label? titleText;
#pragma warning restore IDE1006

    protected override bool FollowsLanguage => true;

    protected override void Awake()
    {
        base.Awake();
        if (toggleButton != null)
        {
            // Removing first keeps a single registration even if the handler is already attached.
            toggleButton.onClick -= OnToggleClicked;
            toggleButton.onClick += OnToggleClicked;
        }
    }

    protected override void OnDestroy()
    {
        if (toggleButton != null)
        {
            toggleButton.onClick -= OnToggleClicked;
        }

        base.OnDestroy();
    }

    /// <summary>
    /// Does not change the toggle itself; the section answers the click with SelectTab, which calls
    /// SetSelected on the visible tabs.
    /// </summary>
    private void OnToggleClicked(UIAnimatedToggleButton button)
    {
        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        RaiseClick();
    }

    protected override void DrawSectionTab()
    {
        if (titleText != null)
        {
            titleText.Text = SectionTabData?.name ?? string.Empty;
        }
    }

    public void SetSelected(bool selected, bool skipAnimation) => toggleButton?.SetSelected(selected, skipAnimation);

    protected override void OnClear()
    {
        if (titleText != null)
        {
            titleText.Text = string.Empty;
        }

        // Switches off without animation, so a reused widget does not start from its earlier
        // selected state.
        toggleButton?.SetSelected(false, true);
    }
}
