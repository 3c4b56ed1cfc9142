using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>A package of the shop: picture, sale badge, one reward slot per reward, name, price and how many are left;
/// the buy button is locked only when it is sold out (the purchase service refuses it otherwise, saying why). Also the
/// cell of the event package offer. Main thread.</summary>
public class ShopPackageProductItem : ShopProductItemBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public UICommonBtn? button;
    public ShopImageBinder? imageBinder;
    public List<RewardUI> rewardUIs = new();
    public ProductSaleBadge? saleBadge;
    public Label? nameText;
    public PriceLabel? priceLabel;
    public ProductQuantityLabel? productQuantityLabel;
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
        imageBinder?.SetProductImage(row);
        saleBadge?.ShowUI(row.saleType, row.saleValue);
        for (var i = 0; i < rewardUIs.Count; i++)
        {
            if (i < row.Rewards.Count)
            {
                rewardUIs[i].ShowUI(row.Rewards[i]);
            }
            else
            {
                rewardUIs[i].HideUI();
            }
        }

        if (nameText != null)
        {
            nameText.Text = row.name;
        }

        priceLabel?.ShowUI(product);
        button?.ShowUI(product.IsSoldOut ? CommonBtnState.HardLock : CommonBtnState.Normal);
        productQuantityLabel?.ShowUI(product);
    }

    protected override void OnClear()
    {
        imageBinder?.Clear();
        saleBadge?.HideUI();
        foreach (var reward in rewardUIs)
        {
            reward.HideUI();
        }

        if (nameText != null)
        {
            nameText.Text = string.Empty;
        }

        priceLabel?.HideUI();
    }
}
