namespace tovask;

/// <summary>The widget of one shop product: shown with a <see cref="ShopProductItemBindData"/> (hidden when it is not
/// valid); a click on its buy button raises <see cref="onClick"/> with the item. Main thread; created and reused by its
/// tab or section.</summary>
public abstract class ShopProductItemBase : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    protected ShopProductItemBindData? bindData;
    public readonly List<Action<ShopProductItemBase>> onClick = new();
#pragma warning restore IDE1006

    public ShopProductItemBindData? BindData => bindData;

    public Product? Product => bindData?.Product;

    public ProductData? ProductData => bindData?.ProductData;

    protected override bool FollowsLanguage => true;

    public virtual void ShowUI(ShopProductItemBindData? data)
    {
        bindData = data;
        if (data is { IsValid: true })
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
        base.HideUI();
    }

    protected abstract void DrawProductItem();

    protected virtual void OnClear()
    {
    }

    protected override void _DrawContents()
    {
        if (bindData is not { IsValid: true })
        {
            OnClear();
            return;
        }

        DrawProductItem();
        base._DrawContents();
    }

    /// <summary>The buy button's click target (its argument is ignored).</summary>
    public void RaiseClick()
    {
        foreach (var listener in onClick.ToArray())
        {
            listener(this);
        }
    }

    /// <summary>Registers <see cref="RaiseClick"/> on the button once, when the item's object is created.</summary>
    protected void BindButton(UICommonBtn? button)
    {
        if (button != null)
        {
            button.onClick -= OnButtonClicked;
            button.onClick += OnButtonClicked;
        }
    }

    private void OnButtonClicked(bool success) => RaiseClick();
}
