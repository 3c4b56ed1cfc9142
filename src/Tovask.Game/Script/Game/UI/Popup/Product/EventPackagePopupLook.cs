using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The look of the event-package offer ("UIPopup_EventPackagePopup"): a panel with the offer's ribbon and the close
/// button over the shop's package card (picture on its lit stage, name, contents, what is left, the buy button). Built
/// inactive, activated last. Main thread.
/// </summary>
public static class EventPackagePopupLook
{
    public static readonly Vector2 PanelSize = new(1032, ShopLookParts.PackageCardHeight + 168);

    public static void Register()
    {
        var key = UIAssetKeys.Popup(UIPopupTypes.EventPackagePopup);
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, () => Build().GameObject);
        }
    }

    public static EventPackagePopup Build()
    {
        var (root, panel, group) = ShopLookParts.PopupPanel("EventPackagePopup", PanelSize, new Vector2(0, 20));
        var popup = root.AddComponent<EventPackagePopup>();
        popup.PopupType = UIPopupTypes.EventPackagePopup;
        var ribbon = ShopLookParts.Sliced(panel.GameObject, "Ribbon", UiTheme.PillSprite, ShopLookParts.Gold);
        ribbon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(420, 72), new Vector2(0.5f, 1));
        var caption = ShopLookParts.Text(ribbon.GameObject, "Caption", "ProductOffer_EventRibbon", UiTheme.CaptionSize, UiTheme.Background, bold: true);
        caption.RectTransform.Stretch(16, 16, 4, 10);
        ShopLookParts.PopupClose(panel, popup);
        var card = ShopLookParts.PackageCard(panel.GameObject);
        card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(ShopLookParts.SectionWidth, ShopLookParts.PackageCardHeight), new Vector2(0.5f, 0));
        popup.productItem = card;
        ShopLookParts.PopupMotion(popup, root, group, panel);
        root.SetActive(true);
        return popup;
    }
}
