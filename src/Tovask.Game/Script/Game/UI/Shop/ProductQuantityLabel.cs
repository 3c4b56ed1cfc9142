using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>How many of a limited product are left ("2/3"); hidden for an unlimited product and for one paid with an
/// advertisement (its price already says the views left). Main thread.</summary>
public class ProductQuantityLabel : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? quantityLabel;
    private Product? mProductData;
#pragma warning restore IDE1006

    public void ShowUI(Product? product)
    {
        var row = product?.ProductData;
        if (product == null || row == null || row.Price.consumeType == ConsumeType.Ad || row.chargeType == PeriodType.None)
        {
            HideUI();
            return;
        }

        mProductData = product;
        ShowUI();
    }

    public override void HideUI()
    {
        mProductData = null;
        base.HideUI();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (quantityLabel != null && mProductData != null)
        {
            quantityLabel.Text = ProductOfferText.LimitText(mProductData);
        }
    }
}
