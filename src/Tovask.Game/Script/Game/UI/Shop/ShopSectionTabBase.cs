/*
 * Binds one tab of a shop section to its data and passes its clicks up to that section. The
 * two-argument ShowUI stores both references before it shows the tab, and hides it instead when
 * the data is null. Drawing then goes through _DrawContents, which calls DrawSectionTab only while
 * data is bound.
 */
namespace tovask;

/// <summary>One tab of a shop section, shown with its <see cref="ShopSectionTabBindData"/>; clicks go to the owner
/// section. Main thread; created and reused by its section.</summary>
public abstract class ShopSectionTabBase : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    protected ShopSectionBase? ownerSection;
    protected ShopSectionTabBindData? bindData;
    public readonly List<Action<ShopSectionTabBase>> onClick = new();
#pragma warning restore IDE1006

    public ShopSectionTabBindData? BindData => bindData;

    public ShopSectionTabData? SectionTabData => bindData?.SectionTabData;

    public ProductTabData? ProductTabData => bindData?.ProductTabData;

    public int TabId => bindData?.TabId ?? 0;

    public virtual void ShowUI(ShopSectionBase? section, ShopSectionTabBindData? data)
    {
        ownerSection = section;
        bindData = data;
        if (data != null)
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
        // OnClear runs while both references are still set, so an override can read them when it
        // cleans up.
        OnClear();
        bindData = null;
        ownerSection = null;
        base.HideUI();
    }

    protected abstract void DrawSectionTab();

    protected virtual void OnClear()
    {
    }

    protected override void _DrawContents()
    {
        if (bindData == null)
        {
            OnClear();
            return;
        }

        DrawSectionTab();
        base._DrawContents();
    }

    public void RaiseClick()
    {
        // Loops over a copy, so a listener may change onClick during the call; the change counts
        // from the next click.
        foreach (var listener in onClick.ToArray())
        {
            listener(this);
        }
    }

    public void NotifyProductClicked(Product? product, int buyQuantity, int drawCount) => ownerSection?.NotifyProductClicked(product, buyQuantity, drawCount);

    public void NotifyGachaPercentClicked(ShopSectionTabBindData? tabBindData) => ownerSection?.NotifyGachaPercentClicked(tabBindData);
}
