/*
 * Draws the gacha boxes of the shop and turns clicks on their buttons into purchase or odds
 * requests. The section keeps a pool of boxes and shows one per tab record; each box picks a
 * product for each of its buttons and binds it to a draw item, which renders price and draw count.
 * A click travels back from the draw item to its box, which passes on product, quantity and number
 * of draws. A draw item's quantity is shared state between box and item, so it must be set before
 * the item is drawn.
 */
using System.Globalization;
using tovask.Audio;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The shop's gacha section: one box per tab record, each with its draw buttons. No selection. Main thread.</summary>
public class ShopGachaSection : ShopSectionBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? tabRoot;
    public Func<GameObject, ShopGachaTab>? tabTemplate;
    public readonly List<ShopGachaTab> tabs = new();
#pragma warning restore IDE1006

    public override ShopSectionType SectionType => ShopSectionType.Gacha;

    protected override void DrawSection()
    {
        // Without a root, template or data the boxes are left as they are, neither redrawn nor
        // hidden.
        if (tabRoot == null || tabTemplate == null || bindData == null)
        {
            return;
        }

        // The pool grows and does not shrink: going from 3 records to 1 keeps three boxes and
        // hides the last two, ready for reuse.
        while (tabs.Count < bindData.Tabs.Count)
        {
            var tab = tabTemplate(tabRoot);
            tab.GameObject.Name = "GachaBox" + tabs.Count.ToString(CultureInfo.InvariantCulture);
            tabs.Add(tab);
        }

        for (var i = 0; i < tabs.Count; i++)
        {
            if (i < bindData.Tabs.Count)
            {
                tabs[i].ShowUI(this, bindData.Tabs[i]);
            }
            else
            {
                tabs[i].HideUI();
            }
        }
    }

    /// <summary>
    /// Hidden boxes stay in the list, so the next draw reuses them instead of creating new ones.
    /// </summary>
    protected override void OnClear()
    {
        foreach (var tab in tabs)
        {
            tab.HideUI();
        }
    }
}

/// <summary>
/// One gacha box: its picture, the player's stock of what it is bought with, the odds button and a row of draw
/// buttons. The tab's products are spread over the buttons by sort (|sort - 1| mod the used button count); each button
/// shows its first product while that can be bought now, else the next one. With continuous open on, the second
/// button opens up to 10 boxes at once with normal keys, or is replaced by a locked stand-in below 2 keys. Main thread.
/// </summary>
public class ShopGachaTab : ShopSectionTabBase
{
    public const int ContinuousOpenMax = 10;
    public const int ContinuousOpenMin = 2;
    /// <summary>
    /// Zero-based, so this is the second button. With a single used button the draw loop does not
    /// reach it as a used one, and continuous open is not tried.
    /// </summary>
    public const int ContinuousOpenButtonIndex = 1;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public ShopImageBinder? boxImageBinder;
    public GameObject? ownedResourceRoot;
    public ResourceLabel? ownedResourceLabel;
    public Label? titleText;
    /// <summary>
    /// The position in the list is the button index that products are matched to. A null entry
    /// keeps its place, so the buttons after it do not shift.
    /// </summary>
    public List<ShopGachaDrawItem?> drawItems = new();
    public int drawButtonCount = 2;
    public UICommonBtn? continuousOpenDisabledButton;
    public Button? percentButton;
#pragma warning restore IDE1006

    protected override bool FollowsLanguage => true;

    protected override void Awake()
    {
        base.Awake();
        if (percentButton != null)
        {
            percentButton.Clicked += OnClickPercentButton;
        }
    }

    protected override void OnDestroy()
    {
        if (percentButton != null)
        {
            percentButton.Clicked -= OnClickPercentButton;
        }

        foreach (var item in drawItems)
        {
            item?.onClick.Remove(OnDrawItemClicked);
        }

        base.OnDestroy();
    }

    public void OnClickPercentButton()
    {
        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        NotifyGachaPercentClicked(bindData);
    }

    /// <summary>The button count the products are spread over: <see cref="drawButtonCount"/> within [1, buttons].</summary>
    public int UsedButtonCount => drawItems.Count == 0 ? Math.Max(1, drawButtonCount) : Math.Clamp(drawButtonCount, 1, drawItems.Count);

    /// <summary>
    /// With two buttons, sorts 1, 2, 3 and 4 land on 0, 1, 0 and 1. Sort 0 gives |-1| % 2 = 1 and
    /// so shares the second button with sort 2. The absolute value keeps the index from going
    /// negative for sorts below 1.
    /// </summary>
    public static int ButtonIndexOf(ProductData row, int usedButtons) => Math.Abs(row.sort - 1) % Math.Max(1, usedButtons);

    protected override void DrawSectionTab()
    {
        if (titleText != null)
        {
            titleText.Text = SectionTabData?.name ?? string.Empty;
        }

        if (boxImageBinder != null)
        {
            boxImageBinder.SetDisplayImage(bindData?.DisplayImage);
        }

        BindOwnedResource();
        BindDrawItems();
    }

    /// <summary>
    /// Products without a row are dropped here, which is what lets the callers dereference
    /// ProductData. Equal sorts keep their order in the tab, because OrderBy is stable.
    /// </summary>
    private IEnumerable<Product> ProductsWithRows() =>
        GetProductsOf(bindData).Where(p => p.ProductData != null).OrderBy(p => p.ProductData!.sort);

    private static IEnumerable<Product> GetProductsOf(ShopSectionTabBindData? data) =>
        ShopSectionBase.GetProducts(data).Where(p => p != null).Select(p => p!);

    /// <summary>
    /// The stock shown is that of the first price, by sort, that is a wealth or player resource
    /// with a non-zero id and is active. If no price qualifies, the whole display is hidden.
    /// </summary>
    private void BindOwnedResource()
    {
        var resource = ProductsWithRows()
            .Select(p => p.ProductData!.Price)
            .FirstOrDefault(price => price is { consumeType: ConsumeType.Wealth or ConsumeType.PlayerResource, consumeId: not 0 } && ResourceService.IsActive(price.consumeId));
        // Without a separate root, the label's own object is what gets switched on and off.
        var target = ownedResourceRoot ?? ownedResourceLabel?.GameObject;
        target?.SetActive(resource != null);
        if (resource != null)
        {
            ownedResourceLabel?.ShowUI((ResourceType)resource.consumeId);
        }
    }

    /// <summary>The products on a button, by sort; empty without a record, products or buttons.</summary>
    public List<Product> CandidatesOf(int buttonIndex)
    {
        if (bindData == null || drawItems.Count == 0)
        {
            return new List<Product>();
        }

        var used = UsedButtonCount;
        return ProductsWithRows().Where(p => ButtonIndexOf(p.ProductData!, used) == buttonIndex).ToList();
    }

    public Product? SelectProductByButtonIndex(int buttonIndex)
    {
        var candidates = CandidatesOf(buttonIndex);
        if (candidates.Count == 0)
        {
            return null;
        }

        var first = candidates[0];
        if (CanBuyNow(first))
        {
            return first;
        }

        // With sorts 1 and 3 on one button, an unaffordable 1 gives way to 3, which is returned
        // without its own check. A lone candidate is returned even when it cannot be bought, so
        // the button still shows a product.
        return candidates.Count >= 2 ? candidates.FirstOrDefault(p => p.id != first.id) ?? first : first;
    }

    private static bool CanBuyNow(Product product)
    {
        if (!product.IsPurchasable)
        {
            return false;
        }

        var price = product.Price;
        // Free, advertisement and in-app prices need no held resource; any other price is checked
        // against the player's stock.
        return price == null || price.IsFree || price.consumeType is ConsumeType.Ad or ConsumeType.Inapp || ResourceService.Check(price);
    }

    private bool TryBindContinuousOpenItem(ShopGachaDrawItem item)
    {
        if (SectionTabData is not { enableContinuousOpen: true })
        {
            return false;
        }

        // Continuous open multiplies a single draw, so it looks for the first product priced in
        // normal keys whose first reward has an amount of 1.
        var product = ProductsWithRows().FirstOrDefault(p =>
            p.ProductData!.Price is { consumeType: ConsumeType.Wealth, consumeId: (int)ResourceType.normalKey }
            && p.ProductData.FirstReward is { consumeVal: 1 });
        if (product?.Price is not { } price)
        {
            return false;
        }

        var held = Math.Max(0, ResourceService.Get(price.consumeType, price.consumeId));
        var quantity = (int)Math.Min(ContinuousOpenMax, held);
        if (quantity < ContinuousOpenMin)
        {
            item.HideUI();
            continuousOpenDisabledButton?.ShowUI(CommonBtnState.SoftLock);
            return true;
        }

        // Set before drawing, since price and draw count are computed from it. ShowBound is used
        // because ShowUI would put the quantity back to 1.
        item.buyQuantity = quantity;
        item.ShowBound(new ShopProductItemBindData(product, bindData));
        item.onClick.Add(OnDrawItemClicked);
        return true;
    }

    private void BindDrawItems()
    {
        // Handlers come off before any are added again; otherwise each redraw would add another
        // one and a single click would be reported several times.
        foreach (var item in drawItems)
        {
            item?.onClick.Remove(OnDrawItemClicked);
        }

        // Reset on each draw, as it is shown again only when too few keys are held.
        continuousOpenDisabledButton?.HideUI();
        if (drawItems.Count == 0)
        {
            return;
        }

        var used = UsedButtonCount;
        for (var i = 0; i < drawItems.Count; i++)
        {
            var item = drawItems[i];
            if (item == null)
            {
                continue;
            }

            if (i < used)
            {
                if (i == ContinuousOpenButtonIndex && TryBindContinuousOpenItem(item))
                {
                    continue;
                }

                if (SelectProductByButtonIndex(i) is { } product)
                {
                    item.ShowUI(new ShopProductItemBindData(product, bindData));
                    item.onClick.Add(OnDrawItemClicked);
                    continue;
                }
            }

            // Reached by buttons beyond the used count and by used ones that no product maps to.
            item.HideUI();
        }
    }

    private void OnDrawItemClicked(ShopProductItemBase item)
    {
        if (item is ShopGachaDrawItem draw)
        {
            NotifyProductClicked(draw.Product, draw.BuyQuantity, draw.DrawCount);
        }
        else
        {
            NotifyProductClicked(item.Product, 1, 0);
        }
    }

    protected override void OnClear()
    {
        boxImageBinder?.Clear();
        foreach (var item in drawItems)
        {
            if (item != null)
            {
                item.onClick.Remove(OnDrawItemClicked);
                item.HideUI();
            }
        }

        continuousOpenDisabledButton?.HideUI();
        (ownedResourceRoot ?? ownedResourceLabel?.GameObject)?.SetActive(false);
    }
}

/// <summary>A draw button of a gacha box: the price for its quantity, "Draw {0}" and a sold-out mark. Its click carries
/// the quantity and the number of draws (the first reward's amount times the quantity). Main thread.</summary>
public class ShopGachaDrawItem : ShopProductItemBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public UICommonBtn? button;
    public PriceLabel? priceLabel;
    public Label? drawCountText;
    public GameObject? soldOutObject;
    public int buyQuantity = 1;
#pragma warning restore IDE1006

    public int BuyQuantity => buyQuantity;

    /// <summary>
    /// A first reward of 10 at quantity 1 makes 10 draws; a reward of 1 at quantity 7 makes 7. The
    /// result is capped at int.MaxValue, and a product without a first reward counts 0.
    /// </summary>
    public int DrawCount => ProductData?.FirstReward is { } first ? (int)Math.Min(int.MaxValue, first.consumeVal * buyQuantity) : 0;

    protected override void Awake()
    {
        base.Awake();
        BindButton(button);
    }

    /// <summary>
    /// Returns a reused button to single purchase, so a quantity left by continuous open does not
    /// carry over to an ordinary product.
    /// </summary>
    public override void ShowUI(ShopProductItemBindData? data)
    {
        buyQuantity = 1;
        base.ShowUI(data);
    }

    /// <summary>Shows the item with its current quantity (the continuous open sets it first).</summary>
    public void ShowBound(ShopProductItemBindData? data) => base.ShowUI(data);

    protected override void DrawProductItem()
    {
        var product = Product!;
        var row = ProductData!;
        if (priceLabel != null)
        {
            // For several pieces the total is built as a new price, so a cost of 1 at quantity 7
            // shows 7 and the row's own price stays unchanged. A single piece hands the product
            // itself to the label.
            if (buyQuantity > 1 && row.Price != null)
            {
                priceLabel.ShowUI(new ConsumeData(row.Price.consumeType, row.Price.consumeId, row.Price.consumeVal * buyQuantity));
            }
            else
            {
                priceLabel.ShowUI(product);
            }
        }

        if (drawCountText != null)
        {
            var format = LocalizationManager.GetLoc("ui", "Shop_Button_Gacha");
            // The text stays empty when there are no draws to announce or the localized format is
            // empty.
            drawCountText.Text = DrawCount < 1 || string.IsNullOrEmpty(format) ? string.Empty : string.Format(CultureInfo.InvariantCulture, format, DrawCount);
        }

        soldOutObject?.SetActive(product.IsSoldOut);
    }

    protected override void OnClear()
    {
        priceLabel?.HideUI();
        if (drawCountText != null)
        {
            drawCountText.Text = string.Empty;
        }

        soldOutObject?.SetActive(false);
        buyQuantity = 1;
    }
}
