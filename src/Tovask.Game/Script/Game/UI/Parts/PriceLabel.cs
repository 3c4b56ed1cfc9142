using tovask.Engine;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>A price in its currency, written in <see cref="shortPriceColor"/> when the player cannot pay it, and
/// optionally followed by the amount owned. Main thread.</summary>
public class PriceLabel : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? priceIcon;
    public Label? priceText;
    public bool isShowHasCount;
    // A price the player is paid (a sale): it is never short, so it is neither checked against what is owned nor red.
    public bool isPayout;
    public Color mDefaultPriceColor = Color.White;
    public Color shortPriceColor = new(1, 0, 0, 1);
    private ConsumeData? mPriceData;
    private Product? mProduct;
#pragma warning restore IDE1006

    public ConsumeData? PriceData => mPriceData;

    public void ShowUI(ConsumeData? consumeData)
    {
        mProduct = null;
        mPriceData = consumeData;
        ShowUI();
    }

    /// <summary>A product's price: its currency's icon (none for a store price or a free one, the advertisement mark for
    /// an ad) and its price text ("Free", "Ad", the store's price, views left or the amount), coloured by whether the
    /// player can pay it.</summary>
    public void ShowUI(Product? product)
    {
        mProduct = product;
        mPriceData = product?.Price;
        ShowUI();
    }

    public void ShowUI(int wealthType, long wealth) => ShowUI(ConsumeType.Wealth, wealthType, wealth);

    public void ShowUI(ConsumeType consumeType, int consumeId, long consumeVal)
    {
        mProduct = null;
        mPriceData ??= new ConsumeData();
        mPriceData.SetData(consumeType, consumeId, consumeVal, false);
        ShowUI();
    }

    protected override void Awake()
    {
        if (priceText != null)
        {
            mDefaultPriceColor = priceText.Color;
        }
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (mPriceData is not { } price)
        {
            return;
        }

        if (mProduct != null)
        {
            DrawProduct(mProduct, price);
            return;
        }

        if (priceIcon != null)
        {
            var iconName = price.icon;
            priceIcon.GameObject.SetActive(!string.IsNullOrEmpty(iconName));
            if (!string.IsNullOrEmpty(iconName))
            {
                priceIcon.SetAtlasSprite(price.atlas, iconName);
            }
        }

        if (priceText != null)
        {
            long? owned = isShowHasCount ? ResourceService.Get(price) : null;
            priceText.Text = SharedLabelText.PriceText(price.consumeVal, isPayout || ResourceService.Check(price), mDefaultPriceColor, shortPriceColor, price.consumeType == ConsumeType.Inapp, owned);
        }
    }

    private void DrawProduct(Product product, ConsumeData price)
    {
        if (priceIcon != null)
        {
            var iconName = ProductOfferText.PriceIcon(price);
            priceIcon.GameObject.SetActive(iconName.Length > 0);
            if (iconName.Length > 0)
            {
                priceIcon.SetAtlasSprite(price.atlas, iconName);
            }
        }

        if (priceText != null)
        {
            var affordable = price.consumeType is ConsumeType.Ad or ConsumeType.Inapp || price.IsFree || ResourceService.Check(price);
            priceText.Text = "<#" + Util.ColorToHex(affordable ? mDefaultPriceColor : shortPriceColor) + ">" + product.PriceText + "</color>";
        }
    }
}
