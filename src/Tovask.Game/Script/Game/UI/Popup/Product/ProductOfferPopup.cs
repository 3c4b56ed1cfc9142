using System.Globalization;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// A shop product shown outside the shop: its picture, name, description, the rewards it holds, how many are left and a
/// buy button with its price, which buys through <see cref="ProductPurchaseService"/>. The back key and the close
/// button are refused while a purchase or a recovery runs. The lobby's product card derives from it. Main thread;
/// lives from its spawn to its close.
/// </summary>
public abstract class ProductOfferPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? headerImage;
    public Label? titleLocalization;
    public Label? descriptionLocalization;
    public List<RewardUI> rewardSlots = new();
    public Label? limitText;
    public GameObject? limitRoot;
    public AddressableImage? priceIcon;
    public Label? priceText;
    public UICommonBtn? purchaseButton;
#pragma warning restore IDE1006

    /// <summary>The product shown, or none.</summary>
    public abstract Product? Product { get; }

    public override Task<bool> OnBackRequestAsync() => Task.FromResult(!ProductPurchaseService.IsPurchaseRequesting);

    /// <summary>Target of the buy button: starts the purchase of one piece.</summary>
    public void OnClickPurchase()
    {
        if (Product is not { } product)
        {
            return;
        }

        ProductPurchaseService.TryPurchase(product, OnPurchaseSuccess, 1);
    }

    /// <summary>Whether the buy button is live: the product can be bought now.</summary>
    protected virtual bool CanBuy(Product product) => product.IsPurchasable;

    protected abstract void OnPurchaseSuccess(Product product, List<ConsumeData> rewards);

    protected override void _DrawContents()
    {
        base._DrawContents();
        var product = Product;
        var row = product?.ProductData;
        if (product == null || row == null)
        {
            SetShown(titleLocalization, false);
            SetShown(descriptionLocalization, false);
            foreach (var slot in rewardSlots)
            {
                slot.HideUI();
            }

            limitRoot?.SetActive(false);
            priceText?.GameObject.SetActive(false);
            priceIcon?.GameObject.SetActive(false);
            purchaseButton?.SetState(CommonBtnState.HardLock);
            return;
        }

        SetText(titleLocalization, row.name);
        SetText(descriptionLocalization, row.description);
        DrawHeader(row);
        for (var i = 0; i < rewardSlots.Count; i++)
        {
            if (i < row.Rewards.Count)
            {
                rewardSlots[i].ShowUI(row.Rewards[i]);
            }
            else
            {
                rewardSlots[i].HideUI();
            }
        }

        var limit = ProductOfferText.LimitText(product);
        limitRoot?.SetActive(limit.Length > 0);
        if (limitText != null)
        {
            limitText.Text = limit;
        }

        DrawPrice(product, row);
        purchaseButton?.SetState(CanBuy(product) ? CommonBtnState.Normal : CommonBtnState.HardLock);
    }

    private void DrawHeader(ProductData row)
    {
        if (headerImage == null)
        {
            return;
        }

        var (atlas, sprite) = ProductOfferText.Picture(row);
        headerImage.SetAtlasSprite(atlas, sprite);
    }

    private void DrawPrice(Product product, ProductData row)
    {
        if (priceText != null)
        {
            priceText.GameObject.SetActive(true);
            priceText.Text = ProductOfferText.PriceCaption(product);
        }

        if (priceIcon != null)
        {
            var icon = ProductOfferText.PriceIcon(row.Price);
            priceIcon.GameObject.SetActive(icon.Length > 0);
            if (icon.Length > 0)
            {
                priceIcon.SetAtlasSprite(row.Price.atlas, icon);
            }
        }
    }

    private static void SetShown(Label? label, bool shown) => label?.GameObject.SetActive(shown);

    private static void SetText(Label? label, string text)
    {
        if (label == null)
        {
            return;
        }

        label.GameObject.SetActive(true);
        label.Text = text;
    }
}

/// <summary>The lobby's product card: the buy button is locked while the product cannot be bought (an account benefit
/// still running counts); after a purchase the rewards show over it and it closes with them.</summary>
public class LobbyProductInfoPopup : ProductOfferPopup
{
    public override Product? Product => (popupData as LobbyProductInfoPopupData)?.product;

    protected override bool CanBuy(Product product) => ProductOfferText.CanBuyNow(product);

    protected override void OnPurchaseSuccess(Product product, List<ConsumeData> rewards)
    {
        Refresh();
        if (rewards.Count == 0)
        {
            ClosePopup(false);
            return;
        }

        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.RewardPopup, RewardPopupData.Create(rewards, () =>
        {
            Refresh();
            ClosePopup(false);
        }), true, true);
    }
}

/// <summary>The texts and pictures of a product offer, shared by its popups and the lobby's shortcut. Main thread.</summary>
public static class ProductOfferText
{
    /// <summary>Whether the product can be bought now as the lobby decides it by itself: purchasable, and for an account
    /// benefit outside the benefit's running time.</summary>
    public static bool CanBuyNow(Product product) =>
        AccountBenefitProductPolicy.ResolveLocalAvailability(product.ProductData, GameContext.Repository?.accountBenefitContainer, product.IsPurchasable, Timef.timestamp);

    /// <summary>"Limit 3/5" (the period's word before it) for a limited product; empty for an unlimited one.</summary>
    public static string LimitText(Product product)
    {
        var quantity = product.QuantityText;
        if (string.IsNullOrEmpty(quantity) || product.ProductData is not { } row)
        {
            return string.Empty;
        }

        var key = row.chargeType switch
        {
            PeriodType.Daily => "ProductOffer_LimitDaily",
            PeriodType.Weekly => "ProductOffer_LimitWeekly",
            PeriodType.Monthly => "ProductOffer_LimitMonthly",
            PeriodType.Season => "ProductOffer_LimitSeason",
            _ => "ProductOffer_LimitTotal",
        };
        return LocalizationManager.GetLocFormat("ui", key, quantity);
    }

    /// <summary>The buy button's caption: the store's price, "Free", "Ad (3/5)" or the amount of currency.</summary>
    public static string PriceCaption(Product product)
    {
        var row = product.ProductData;
        if (row == null)
        {
            return string.Empty;
        }

        var price = row.Price;
        if (price.consumeType == ConsumeType.Ad)
        {
            var quantity = product.QuantityText;
            var ad = LocalizationManager.GetLoc("ui", "Advertisement");
            return string.IsNullOrEmpty(quantity) ? ad : string.Format(CultureInfo.InvariantCulture, "{0} ({1})", ad, quantity);
        }

        return row.PriceText;
    }

    /// <summary>The icon before the price: the currency's, the advertisement mark, none for a store price or a free one.</summary>
    public static string PriceIcon(ConsumeData? price)
    {
        if (price == null || price.IsFree || price.consumeType == ConsumeType.Inapp)
        {
            return string.Empty;
        }

        return price.consumeType == ConsumeType.Ad ? "ad_play" : price.icon;
    }

    /// <summary>The product's picture: its display image when the art draws it, else its first reward's icon.</summary>
    public static (string Atlas, string Sprite) Picture(ProductData row)
    {
        if (!string.IsNullOrEmpty(row.displayImage) && tovask.Engine.Theme.Art.ArtLibrary.HasSprite(row.displayImage))
        {
            return (UISpriteAtlas.IconAtlas, row.displayImage);
        }

        if (row.FirstReward is { } first)
        {
            return (first.atlas, first.icon);
        }

        return (UISpriteAtlas.IconAtlas, "menu_shop");
    }
}
