/*
 * Builds the shop popup's object tree in code and registers the builder as a template. Register
 * stores a callback under the popup's asset key, and Build creates the panel, title and scroll
 * view, then hands ShopPopup its section root and templates. The popup needs both before it is
 * shown, because it spawns its section from them.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The look of the shop popup ("UIPopup_ShopPopup"): a tall panel with the shop's title and a close button over a
/// scroll view holding the one section, the same section looks as the shop screen's. Built inactive, activated last.
/// Main thread.
/// </summary>
public static class ShopPopupLook
{
    public static readonly Vector2 PanelSize = new(1040, 1560);

    public static void Register()
    {
        var key = UIAssetKeys.Popup(UIPopupTypes.ShopPopup);
        // A key that is already registered is left alone, so repeated calls do no harm.
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, () => Build().GameObject);
        }
    }

    public static ShopPopup Build()
    {
        var (root, panel, group) = ShopLookParts.PopupPanel("ShopPopup", PanelSize, new Vector2(0, -20));
        var popup = root.AddComponent<ShopPopup>();
        popup.PopupType = UIPopupTypes.ShopPopup;
        var title = ShopLookParts.Text(panel.GameObject, "Title", "Shop_Title", UiTheme.HeadingSize + 4, ShopLookParts.Gold, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(PanelSize.X - 320, 76), new Vector2(0.5f, 1));
        title.Shadow = UiTheme.TextShadow;
        ShopLookParts.PopupClose(panel, popup);

        // The size agrees with the stretch insets below: 1040 - 40 = 1000 wide and 1560 - 176 =
        // 1384 high, where 176 is 156 + 20.
        var scroll = UiFactory.ScrollView(panel.GameObject, "SectionList", new Vector2(PanelSize.X - 40, PanelSize.Y - 176));
        scroll.GetComponent<RectTransform>()!.Stretch(20, 20, 156, 20);
        if (scroll.GetComponent<Image>() is { } back)
        {
            back.Color = UiTheme.Background.WithAlpha(0.6f);
        }

        var content = scroll.Content!;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(0, 0, 16, 32);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // Sections keep their own width and height; the group only places them, and the fitter
        // sizes the content to their total height so that it can scroll.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        popup.sectionRoot = content.GameObject;
        ShopLookParts.AddSectionTemplates(popup.sectionTemplates);
        ShopLookParts.PopupMotion(popup, root, group, panel);
        root.SetActive(true);
        return popup;
    }
}
