using System.Globalization;
using tovask.Engine.Events;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// A wallet amount with its icon: after a change of its resource the number counts to the new amount (0.35 s), on
/// other redraws it jumps. The plus button shows only for a wallet currency whose row names a charge shop section.
/// Hidden for no resource or an inactive one. Main thread.
/// </summary>
public class ResourceLabel : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public ResourceType resourceType;
    public AddressableImage? iconImg;
    public Label? countText;
    public GameObject? plusBtn;
    private IDisposable? _subscription;
    private Tween? _count;
    private long _shown;
    private bool _fromChange;
#pragma warning restore IDE1006

    public const float CountSeconds = 0.35f;

    /// <summary>The amount the counter shows at this moment (counting toward the amount owned).</summary>
    public long ShownAmount => _shown;

    public void ShowUI(ResourceType type)
    {
        resourceType = type;
        ShowUI();
    }

    public override void ShowUI()
    {
        if (resourceType != ResourceType.None && ResourceService.IsActive((int)resourceType))
        {
            base.ShowUI();
        }
        else
        {
            HideUI();
        }
    }

    public void OnClickChargeBtn()
    {
        if (ChargeSection() <= 0)
        {
            return;
        }

        tovask.Audio.AudioEvents.PlayUI.Trigger(UISounds.MainButton);
        if (UIManager.HasInstance)
        {
            UIManager.Instance?.SpawnUIPopup(UIPopupTypes.ShopPopup, ShopPopupData.ForSection(ChargeSection(), false), true, true);
        }
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            _subscription = EventBus.Subscribe<ChangeResource>(e =>
            {
                if (e.resourceType == (int)resourceType)
                {
                    _fromChange = true;
                    SetDirty();
                }
            });
        }
        else
        {
            _subscription?.Dispose();
            _subscription = null;
        }

        return true;
    }

    protected override void _DrawContents()
    {
        var id = (int)resourceType;
        var row = ResourceService.GetTableData(id);
        if (iconImg != null && row != null)
        {
            iconImg.SetAtlasSprite(row is ItemData ? UISpriteAtlas.ItemIconAtlas : UISpriteAtlas.IconAtlas, ResourceService.GetIcon(id));
        }

        var owned = ResourceService.Get(id);
        _count?.Kill();
        if (_fromChange && _shown != owned)
        {
            var from = _shown;
            _count = Tweens.Float(0, 1, CountSeconds, t => Write(from + (long)Math.Round((owned - from) * t))).SetEase(Ease.OutCubic).SetUnscaled().SetTarget(this);
        }
        else
        {
            Write(owned);
        }

        _fromChange = false;
        plusBtn?.SetActive(ChargeSection() > 0);
        base._DrawContents();
    }

    private int ChargeSection() => ResourceService.GetTableData((int)resourceType) is WealthData wealth ? wealth.chargeShopSectionId : 0;

    private void Write(long amount)
    {
        _shown = amount;
        if (countText != null)
        {
            countText.Text = string.Format(CultureInfo.InvariantCulture, "{0:#,0}", amount);
        }
    }
}

/// <summary>An action tag's badge: its icon and name in its colour, from the symbol icon registry. Main thread.</summary>
public class SymbolTypeBadgeUI : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Image? icon;
    public Label? label;
#pragma warning restore IDE1006

    public void ShowUI(int actionTagId)
    {
        var colour = SymbolIconRegistry.GetTagColor(actionTagId);
        if (icon != null)
        {
            icon.SetSprite(SymbolIconRegistry.GetTagIcon(actionTagId));
            icon.Color = colour;
        }

        if (label != null)
        {
            label.Text = SymbolIconRegistry.GetTagName(actionTagId);
            label.Color = colour;
        }

        GameObject.SetActive(true);
    }

    public void HideUI() => GameObject.SetActive(false);
}
