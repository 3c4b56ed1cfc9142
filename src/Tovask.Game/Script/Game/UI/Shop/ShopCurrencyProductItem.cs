using System.Globalization;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>A currency product of the shop's grid: picture, sale badge, name, the amount of its first reward, price and
/// how many are left; the buy button is locked while the product cannot be bought. Main thread.</summary>
public class ShopCurrencyProductItem : ShopProductItemBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public UICommonBtn? button;
    public ShopImageBinder? imageBinder;
    public ProductSaleBadge? saleBadge;
    public Label? nameText;
    public Label? rewardText;
    public PriceLabel? priceLabel;
    public ProductQuantityLabel? quantityLabel;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        base.Awake();
        BindButton(button);
    }

    protected override void DrawProductItem()
    {
        var product = Product!;
        var row = ProductData!;
        DrawProductVisual();
        saleBadge?.ShowUI(row.saleType, row.saleValue);
        if (nameText != null)
        {
            nameText.Text = row.name;
        }

        priceLabel?.ShowUI(product);
        button?.ShowUI(product.IsPurchasable ? CommonBtnState.Normal : CommonBtnState.HardLock);
        quantityLabel?.ShowUI(product);
    }

    protected virtual void DrawProductVisual()
    {
        var row = ProductData!;
        imageBinder?.SetProductImage(row);
        if (rewardText != null)
        {
            rewardText.Text = row.FirstReward is { } first ? string.Format(CultureInfo.InvariantCulture, "{0:#,##0}", first.consumeVal) : string.Empty;
        }
    }

    protected override void OnClear()
    {
        imageBinder?.Clear();
        saleBadge?.HideUI();
        priceLabel?.HideUI();
        if (nameText != null)
        {
            nameText.Text = string.Empty;
        }

        if (rewardText != null)
        {
            rewardText.Text = string.Empty;
        }
    }
}
