using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// One block of the shop: a title and the products of its tabs, shown with a <see cref="ShopSectionBindData"/> for an
/// owner that receives its clicks. Each kind draws its tabs in <see cref="DrawSection"/>. Main thread; lives as long as
/// the screen or popup that created it.
/// </summary>
public abstract class ShopSectionBase : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? sectionName;
    protected IShopSectionOwner? owner;
    protected ShopSectionBindData? bindData;
#pragma warning restore IDE1006

    public ShopSectionBindData? BindData => bindData;

    public ShopSectionData? SectionData => bindData?.SectionData;

    public abstract ShopSectionType SectionType { get; }

    protected override bool FollowsLanguage => true;

    public virtual bool Supports(ShopSectionType type) => type == SectionType;

    public virtual void ShowUI(IShopSectionOwner? sectionOwner, ShopSectionBindData? data)
    {
        owner = sectionOwner;
        bindData = data;
        if (data?.SectionData != null)
        {
            ShowUI();
        }
        else
        {
            HideUI();
        }
    }

    public override void HideUI()
    {
        OnClear();
        bindData = null;
        owner = null;
        base.HideUI();
    }

    public virtual bool IsEmpty() => bindData == null || !bindData.HasAnyProduct;

    public virtual string GetSectionName() => SectionData?.name ?? string.Empty;

    protected abstract void DrawSection();

    protected virtual void OnClear()
    {
    }

    protected override void _DrawContents()
    {
        if (bindData?.SectionData == null)
        {
            OnClear();
            return;
        }

        if (sectionName != null)
        {
            sectionName.Text = GetSectionName();
        }

        DrawSection();
        base._DrawContents();
    }

    public static List<Product?> GetProducts(ShopSectionTabBindData? tabBindData) => tabBindData?.Products ?? new List<Product?>();

    public void NotifyProductClicked(Product? product, int buyQuantity, int drawCount)
    {
        if (product != null && owner != null)
        {
            owner.NotifyProductClicked(product, buyQuantity, drawCount);
        }
    }

    public void NotifyGachaPercentClicked(ShopSectionTabBindData? tabBindData)
    {
        if (tabBindData != null && owner != null)
        {
            owner.NotifyGachaPercentClicked(tabBindData);
        }
    }
}
