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
    public Color mDefaultPriceColor = Color.White;
    public Color shortPriceColor = new(1, 0, 0, 1);
    private ConsumeData? mPriceData;
#pragma warning restore IDE1006

    public ConsumeData? PriceData => mPriceData;

    /// <summary>A product's price: the store's price text for a store product, else its price in its currency.</summary>
    public void ShowUI(Product? product)
    {
        if (product?.Price is { consumeType: ConsumeType.Inapp })
        {
            mPriceData = null;
            ShowUI();
            priceIcon?.GameObject.SetActive(false);
            if (priceText != null)
            {
                priceText.Text = product.PriceText;
                priceText.Color = mDefaultPriceColor;
            }

            return;
        }

        ShowUI(product?.Price);
    }

    public void ShowUI(ConsumeData? consumeData)
    {
        mPriceData = consumeData;
        ShowUI();
    }

    public void ShowUI(int wealthType, long wealth) => ShowUI(ConsumeType.Wealth, wealthType, wealth);

    public void ShowUI(ConsumeType consumeType, int consumeId, long consumeVal)
    {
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
            priceText.Text = SharedLabelText.PriceText(price.consumeVal, ResourceService.Check(price), mDefaultPriceColor, shortPriceColor, price.consumeType == ConsumeType.Inapp, owned);
        }
    }
}
