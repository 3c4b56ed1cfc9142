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
        var root = new GameObject("EventPackagePopup");
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        var panel = UiFactory.Panel(root, "Panel", PanelSize);
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), PanelSize);
        var popup = root.AddComponent<EventPackagePopup>();
        popup.PopupType = UIPopupTypes.EventPackagePopup;
        var header = ShopLookParts.Sliced(panel.GameObject, "Header", UiTheme.PanelSprite, UiTheme.Night);
        header.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(PanelSize.X, 136), new Vector2(0.5f, 1));
        var ribbon = ShopLookParts.Sliced(panel.GameObject, "Ribbon", UiTheme.PillSprite, ShopLookParts.Gold);
        ribbon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(420, 72), new Vector2(0.5f, 1));
        var caption = ShopLookParts.Text(ribbon.GameObject, "Caption", "ProductOffer_EventRibbon", UiTheme.CaptionSize, UiTheme.Background, bold: true);
        caption.RectTransform.Stretch(16, 16, 4, 10);
        var close = UiFactory.Button(panel.GameObject, "Close", string.Empty, ButtonStyle.Secondary, new Vector2(120, 120));
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-8, -8), new Vector2(120, 120), new Vector2(1, 1));
        close.BaseColor = UiTheme.Night;
        close.TargetGraphic!.Color = UiTheme.Night;
        var x = UiFactory.Icon(close.GameObject, "Icon", "close", 52);
        x.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 52));
        close.Clicked += popup.OnClickCloseBtn;
        var card = ShopLookParts.PackageCard(panel.GameObject);
        card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(ShopLookParts.SectionWidth, ShopLookParts.PackageCardHeight), new Vector2(0.5f, 0));
        popup.productItem = card;
        var transition = root.AddComponent<UITransition>();
        transition.canvasGroup = group;
        transition.contentTransform = panel;
        transition.fadeDuration = 0.2f;
        popup.transition = transition;
        root.SetActive(true);
        return popup;
    }
}
