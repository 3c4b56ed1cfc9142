using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The look of "UIPopup_EndlessShopPopup": the season shop's tall panel with its title and close button, a band with
/// the ranking point balance and the season's countdown, a line on how points are earned, and a scroll view holding
/// one product grid per section (the shop's own cards). Built inactive, activated last. Main thread.
/// </summary>
public static class UIPopup_EndlessShopPopup
{
    public static readonly Vector2 PanelSize = new(1040, 1560);

    // The list's edges in the panel: under the title, the balance and the hint, and 20 above the panel's foot.
    private const float ListTop = 416;
    private const float ListBottom = 20;
    private const float MinPanelHeight = 900;

    public static EndlessShopPopup Build()
    {
        var (root, panel, group) = ShopLookParts.PopupPanel("EndlessShopPopup", PanelSize, new Vector2(0, -20));
        var popup = root.AddComponent<EndlessShopPopup>();
        popup.PopupType = UIPopupTypes.EndlessShopPopup;
        var title = ShopLookParts.Text(panel.GameObject, "Title", "EndlessShop_Title", UiTheme.HeadingSize + 4, ShopLookParts.Gold, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(PanelSize.X - 320, 76), new Vector2(0.5f, 1));
        title.Shadow = UiTheme.TextShadow;
        ShopLookParts.PopupClose(panel, popup);

        // The balance and the season's countdown.
        var band = ShopLookParts.Sliced(panel.GameObject, "Band", UiTheme.PanelSprite, UiTheme.Background.WithAlpha(0.85f), 0.8f);
        ShopLookParts.At(band.RectTransform, 20, 156, PanelSize.X - 40, 150);
        var caption = ShopLookParts.Text(band.GameObject, "PointsCaption", "EndlessShop_Points", UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        ShopLookParts.At(caption.RectTransform, 32, 14, 440, 44);
        var balance = ShopLookParts.ResourcePill(band.GameObject, "Points", 60, 36);
        ShopLookParts.At(balance.GetComponent<RectTransform>()!, 24, 62, 360, 72);
        popup.pointResourceLabel = balance;

        var seasonCaption = ShopLookParts.Text(band.GameObject, "SeasonCaption", "Endless_SeasonEnds", UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleRight);
        seasonCaption.RectTransform.Place(new Vector2(1, 1), new Vector2(-32, -14), new Vector2(440, 44), new Vector2(1, 1));
        var seasonRt = UiFactory.Rect(band.GameObject, "SeasonTime", new Vector2(440, 72));
        seasonRt.Place(new Vector2(1, 1), new Vector2(-32, -62), new Vector2(440, 72), new Vector2(1, 1));
        var time = UiFactory.Label(seasonRt.GameObject, "Time", string.Empty, UiTheme.BodySize + 4, ShopLookParts.Gold, TextAnchor.MiddleRight, bold: true);
        time.RectTransform.Stretch();
        var season = seasonRt.GameObject.AddComponent<SeasonLimitTimeUI>();
        season.limitTimeText = time;
        season.OnExpired += popup.OnSeasonExpired;
        popup.seasonLimitTime = season;

        var hint = ShopLookParts.Text(panel.GameObject, "Hint", "EndlessShop_Hint", UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleCenter);
        ShopLookParts.At(hint.RectTransform, 40, 318, PanelSize.X - 80, 84);
        hint.WordWrap = true;

        // The sections.
        var scroll = UiFactory.ScrollView(panel.GameObject, "SectionList", new Vector2(PanelSize.X - 40, PanelSize.Y - ListTop - ListBottom));
        scroll.GetComponent<RectTransform>()!.Stretch(20, 20, ListTop, ListBottom);
        if (scroll.GetComponent<Image>() is { } back)
        {
            back.Color = UiTheme.Background.WithAlpha(0.6f);
        }

        var content = scroll.Content!;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(0, 0, 16, 32);
        layout.Spacing = 24;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        popup.sectionRoot = content.GameObject;
        popup.sectionTemplate = Section;

        // The panel is as tall as its sections need, up to its full height (past it the list scrolls): a season shop of
        // one row of cards leaves no empty half under it.
        popup.fitSections = () =>
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
            var height = Math.Clamp(ListTop + content.SizeDelta.Y + ListBottom, MinPanelHeight, PanelSize.Y);
            panel.SizeDelta = new Vector2(PanelSize.X, height);
        };
        ShopLookParts.PopupMotion(popup, root, group, panel);

        // The balance, the hint and the sections are kept in one copy over the panel's middle; the night header with
        // the title and the close button is drawn over it. The list reaches 20 from the panel's edges, clear of its
        // corners.
        KeptPanel.Keep(panel, band.GameObject, 20);
        root.SetActive(true);
        return popup;
    }

    /// <summary>One section: the tab's name over a grid of the shop's product cards.</summary>
    public static EndlessShopSection Section(GameObject parent)
    {
        var (section, title) = ShopLookParts.SectionFrame(parent, "EndlessSection");
        section.SetActive(false);
        var grid = UiFactory.Rect(section, "Products", new Vector2(ShopLookParts.SectionWidth, ShopLookParts.CurrencyCardHeight));
        var gridLayout = grid.GameObject.AddComponent<GridLayoutGroup>();
        gridLayout.CellSize = new Vector2(ShopLookParts.CurrencyCardWidth, ShopLookParts.CurrencyCardHeight);
        gridLayout.Spacing = new Vector2(24, 24);
        gridLayout.Constraint = GridConstraint.FixedColumnCount;
        gridLayout.ConstraintCount = 3;
        gridLayout.ChildAlignment = TextAnchor.UpperLeft;
        grid.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var tab = grid.GameObject.AddComponent<ShopCurrencyTab>();
        tab.itemRoot = grid.GameObject;
        tab.itemTemplate = ShopLookParts.CurrencyCard;
        var component = section.AddComponent<EndlessShopSection>();
        component.sectionName = title;
        component.currencyTab = tab;
        section.SetActive(true);
        return component;
    }
}
