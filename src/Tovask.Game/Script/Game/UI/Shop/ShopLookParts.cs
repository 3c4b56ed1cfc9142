/*
 * Builds the shop's object trees in code: section blocks, product cards, tabs, draw buttons and
 * popup frames, handing back the component that will fill them. A builder creates a rect under the
 * parent, adds graphics and mostly empty labels, then attaches a component and points its fields
 * at the parts just made. The three section builders start from SectionFrame and pass a card or
 * tab builder on as a template delegate, so those pieces appear when the section's component asks
 * for them. AddSectionTemplates offers the sections themselves in the same way. The larger cards
 * stay inactive while they are wired and are switched on at the end, an order to keep when adding
 * parts.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The shop's shared pieces of look, used by the shop screen, the shop popup and the gacha popups: the section blocks
/// (currency grid, package showcase, gacha boxes), their tabs and product cards, buy buttons with prices, and the
/// small builders they share. Positions are in canvas units from the parent's top left. Main thread.
/// </summary>
/// <remarks>It holds the pieces the shop's several looks share (cards, tabs, price rows), so each shop look file stays one key.</remarks>
public static class ShopLookParts
{
    /// <summary>
    /// The width that the inner layouts are worked out from. The currency row fills it exactly (3
    /// cards of 312 and 2 gaps of 24 make 984), and the second draw button of a gacha box ends at
    /// 960, leaving a margin of 24. Changing it means going over those numbers too, since many are
    /// plain literals.
    /// </summary>
    public const float SectionWidth = 984;
    public static readonly Color Gold = UiTheme.Gold;

    // ---------- small builders ----------

    public static RectTransform At(RectTransform rt, float x, float y, float width, float height)
    {
        // Anchor and pivot are both the top left corner, so x and y give the place of the
        // element's own top left corner. The engine's y axis points up, hence the minus: a y of
        // 372 puts the top edge 372 units below the parent's top. Passing a negative y would lift
        // the element above its parent.
        rt.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(width, height), new Vector2(0, 1));
        return rt;
    }

    /// <summary>
    /// The border factor goes on to the lobby's builder unchanged; the cards here pass 0.8 and the
    /// reward tiles 0.6 in place of the default 1. The calls that build cards then size the result
    /// themselves with Stretch, Place or At.
    /// </summary>
    public static Image Sliced(GameObject parent, string name, string sprite, Color color, float border = 1f) => LobbyLooks.Sliced(parent, name, sprite, color, border);

    /// <summary>
    /// The image is created with a size of zero, so the caller has to place it before anything can
    /// be seen. It takes no presses, which lets a decoration lie over a button or card without
    /// swallowing the touch, and it keeps its proportions inside whatever rect it is given.
    /// </summary>
    public static Image Sprite(GameObject parent, string name, string sprite, Color color)
    {
        var rt = UiFactory.Rect(parent, name, Vector2.Zero);
        var image = rt.GameObject.AddComponent<Image>();
        image.SetSprite(sprite);
        image.Color = color;
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>
    /// Takes a text key such as "Shop_Odds" and not the words themselves. Labels whose content is
    /// set later by a component are made with UiFactory.Label and an empty string instead, so the
    /// two must not be swapped.
    /// </summary>
    public static Label Text(GameObject parent, string name, string key, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false) =>
        LobbyLooks.Text(parent, name, key, size, color, anchor, bold);

    /// <summary>Marks objects that move on their own (or lie over such) as drawn over the kept layer of the screen.</summary>
    private static void Overlay(params GameObject[] objects)
    {
        foreach (var o in objects)
        {
            o.AddComponent<LayerOverlay>();
        }
    }

    /// <summary>
    /// The callers here fill X and Y of the two vectors and leave the rest at zero. For Scale they
    /// are factors, so 0.92 to 1.06 breathes around full size; for Move they are canvas units, so
    /// -8 to 8 travels 16 units.
    /// </summary>
    public static TweenAnimation Loop(GameObject target, TweenAnimationKind kind, Vector4 from, Vector4 to, float seconds) => LobbyLooks.Loop(target, kind, from, to, seconds);

    /// <summary>An icon from the interface atlases, loaded by name.</summary>
    public static AddressableImage Picture(GameObject parent, string name, float size)
    {
        var rt = UiFactory.Rect(parent, name, new Vector2(size, size));
        var image = rt.GameObject.AddComponent<Image>();
        // A picture that is not square is fitted inside the square of the given size instead of
        // being stretched to it. The method returns the loader component and not the rect, so
        // callers that want to move the picture fetch the RectTransform from the same object.
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return rt.GameObject.AddComponent<AddressableImage>();
    }

    /// <summary>A product's picture holder: icon and display picture in one place, switched by the binder.</summary>
    public static ShopImageBinder ImageBinder(GameObject parent, float size)
    {
        var rt = UiFactory.Rect(parent, "Picture", new Vector2(size, size));
        var binder = rt.GameObject.AddComponent<ShopImageBinder>();
        binder.iconImage = Picture(rt.GameObject, "Icon", size);
        // Both pictures are stretched over the holder, which overrides the size they were created
        // with. Callers can therefore place or resize the holder alone, and the icon and the
        // display picture keep sharing the same area.
        binder.iconImage.GetComponent<RectTransform>()!.Stretch();
        binder.displayImage = Picture(rt.GameObject, "Display", size);
        binder.displayImage.GetComponent<RectTransform>()!.Stretch();
        return binder;
    }

    /// <summary>A price: the currency's icon before the amount, centred as one line.</summary>
    public static PriceLabel Price(GameObject parent, string name, float width, float textSize, Color color)
    {
        var rt = UiFactory.Rect(parent, name, new Vector2(width, 72));
        var layout = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        // The row positions its children but leaves their sizes alone, as the four switches below
        // turn off both control and expansion. The icon stays 56 wide, and icon, gap of 10 and
        // amount are centred together: an amount 80 wide gives a line of 146 in the middle of the
        // row.
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var icon = Picture(rt.GameObject, "Icon", 56);
        var text = UiFactory.Label(rt.GameObject, "Text", string.Empty, textSize, color, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.SizeDelta = new Vector2(width - 70, 64);
        text.WordWrap = false;
        // Shrinks the label to the width of its amount, which needs word wrap off so that the text
        // is measured as one line. Without the fitter the label would keep its starting width: in
        // a row of 252 it would be 182 wide, the line would take 248, and the icon would sit at
        // the far left, away from the centred number.
        text.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var label = rt.GameObject.AddComponent<PriceLabel>();
        label.priceIcon = icon;
        label.priceText = text;
        // The light red of texts: a price the player cannot pay stays readable on the dark panels.
        label.shortPriceColor = UiTheme.DangerText;
        return label;
    }

    /// <summary>A gold buy button carrying a common button (its locked looks dimmed) and the price inside.</summary>
    public static (UICommonBtn Button, PriceLabel Price) BuyButton(GameObject parent, string name, Vector2 size)
    {
        var button = UiFactory.Button(parent, name, string.Empty, ButtonStyle.Accent, size);
        // The factory's own caption is found by its child name and hidden, because the price row
        // takes its place. The lookup is not checked for null, so renaming that child in the
        // factory would make this line throw.
        button.GameObject.FindChild("Label")!.SetActive(false);
        var price = Price(button.GameObject, "Price", size.X - 24, UiTheme.BodySize, UiTheme.Background);
        price.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(size.X - 24, 72));
        // The price lies on gold here, so both colours are dark: the normal one equals the colour
        // the text was created with, and the short one replaces the light red set by Price, which
        // is meant for dark panels. A builder that puts a price on another ground has to choose
        // these two again.
        price.mDefaultPriceColor = UiTheme.Background;
        price.shortPriceColor = new Color(0.62f, 0.1f, 0.12f, 1f);
        var common = SharedWidgetLooks.CommonButton(button);
        return (common, price);
    }

    /// <summary>A dark pill holding a balance: the resource's icon at its left, the amount at its right.</summary>
    public static ResourceLabel ResourcePill(GameObject parent, string name, float iconSize, float textSize)
    {
        // No size is set for the pill here, so the caller places it, as GachaBox does with 260 by
        // 68. The Image and the returned ResourceLabel sit on the same object, which is how a
        // caller gets from the label back to the pill's rect.
        var pill = Sliced(parent, name, UiTheme.PillSprite, UiTheme.Night.WithAlpha(0.9f));
        var iconRt = UiFactory.Rect(pill.GameObject, "Icon", new Vector2(iconSize, iconSize));
        iconRt.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(iconSize, iconSize), new Vector2(0, 0.5f));
        var icon = iconRt.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var count = UiFactory.Label(pill.GameObject, "Count", string.Empty, textSize, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        // The amount starts 14 units past the icon's width, and the icon itself is inset by 8, so
        // a gap of 6 remains. With an icon of 56 the icon covers 8 to 64 and the text begins at
        // 70; in a pill 260 wide, less 22 at the right, the amount has 168 units.
        count.RectTransform.Stretch(iconSize + 14, 22, 4, 8);
        var label = pill.GameObject.AddComponent<ResourceLabel>();
        label.iconImg = iconRt.GameObject.AddComponent<AddressableImage>();
        label.countText = count;
        return label;
    }

    /// <summary>A small dark pill with a caption (limits, sale, sold out).</summary>
    public static (Image Pill, Label Text) Pill(GameObject parent, string name, Color color, Color textColor, float width, float height = 52)
    {
        var pill = Sliced(parent, name, UiTheme.PillSprite, color);
        pill.RectTransform.SizeDelta = new Vector2(width, height);
        var text = UiFactory.Label(pill.GameObject, "Text", string.Empty, UiTheme.SmallSize, textColor, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Stretch(10, 10, 2, 6);
        // Never under the house's smallest text: a caption longer than the pill ends in an ellipsis.
        text.AutoSize = true;
        // Equal minimum and maximum pin the size, so auto-sizing cannot shrink the caption and the
        // ellipsis deals with an overlong one. Lowering the minimum alone would bring smaller text
        // back.
        text.MinFontSize = UiTheme.SmallSize;
        text.MaxFontSize = UiTheme.SmallSize;
        text.Ellipsis = true;
        return (pill, text);
    }

    /// <summary>
    /// Two labels share one pill: the centred text becomes the badge's title and a second,
    /// right-aligned one its description. The badge is returned inactive and without a position, so
    /// the caller places it in a corner and the product's component has to show it when there is
    /// something to say.
    /// </summary>
    private static ProductSaleBadge SaleBadge(GameObject parent)
    {
        var (pill, text) = Pill(parent, "Sale", UiTheme.Danger, UiTheme.Text, 150);
        var badge = pill.GameObject.AddComponent<ProductSaleBadge>();
        badge.title = text;
        var value = UiFactory.Label(pill.GameObject, "Value", string.Empty, UiTheme.SmallSize, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        value.RectTransform.Stretch(10, 12, 2, 6);
        badge.description = value;
        pill.GameObject.SetActive(false);
        return badge;
    }

    /// <summary>
    /// Returned inactive, like the sale badge, and shown by whoever fills the quantity. The callers
    /// place it afterwards with a size of their own, so a new width has to be changed both in the
    /// argument and in that placement.
    /// </summary>
    private static ProductQuantityLabel QuantityPill(GameObject parent, float width)
    {
        var (pill, text) = Pill(parent, "Limit", UiTheme.Night.WithAlpha(0.92f), UiTheme.Text, width);
        var label = pill.GameObject.AddComponent<ProductQuantityLabel>();
        label.quantityLabel = text;
        pill.GameObject.SetActive(false);
        return label;
    }

    /// <summary>A section block: the heading with a gold rule under it; returns the block and its body, laid out from
    /// the top (the block grows with the body).</summary>
    public static (GameObject Section, Label Title) SectionFrame(GameObject parent, string name)
    {
        // The height of 100 is a start value that the size fitter below replaces with the sum of
        // the rows. Callers add their body under the returned section, and each child becomes a
        // row in the order of creation: heading 76, gap 16, tabs 120, gap 16 and showcase 740 give
        // the package section a height of 968.
        var rt = UiFactory.Rect(parent, name, new Vector2(SectionWidth, 100));
        var layout = rt.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // The column does not size its rows, so a body must carry its own height, either as a
        // fixed rect or through its own fitter. A row with a wrong height would leave a hole or
        // run into the next one.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        rt.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var head = UiFactory.Rect(rt.GameObject, "Heading", new Vector2(SectionWidth, 76));
        var mark = Sprite(head.GameObject, "Mark", "spark", Gold);
        mark.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(44, 44), new Vector2(0, 0.5f));
        var title = UiFactory.Label(head.GameObject, "Title", string.Empty, UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        // The title begins at 64 because the mark covers 4 to 48, and it ends 8 units above the
        // bottom to stay clear of the rule, which is 3 units thick.
        title.RectTransform.Stretch(64, 0, 0, 8);
        title.Shadow = UiTheme.TextShadow;
        var rule = UiFactory.Fill(head.GameObject, "Rule", Gold.WithAlpha(0.45f));
        rule.RectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(SectionWidth, 3), new Vector2(0.5f, 0));
        rule.RaycastTarget = false;
        return (rt.GameObject, title);
    }

    // ---------- popups ----------

    /// <summary>A popup's root (stretched, with its canvas group) and its panel of <paramref name="size"/>, centred and
    /// moved by <paramref name="offset"/>, with the night header band of <paramref name="headerHeight"/> at its top.</summary>
    public static (GameObject Root, RectTransform Panel, CanvasGroup Group) PopupPanel(string name, Vector2 size, Vector2 offset, float headerHeight = 136)
    {
        var root = new GameObject(name);
        // The root is created without a parent and handed back inactive, and nothing here switches
        // it on. The caller can thus add its popup component, content and motion first, and then
        // has to attach and show it itself.
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        var panel = UiFactory.Panel(root, "Panel", size);
        panel.Place(new Vector2(0.5f, 0.5f), offset, size);
        var header = Sliced(panel.GameObject, "Header", UiTheme.PanelSprite, UiTheme.Night);
        // The band hangs from the panel's top edge and lies inside the panel, not above it.
        // Content placed with At therefore has to start at headerHeight or lower, which is 136 by
        // default, to stay out of the header.
        header.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(size.X, headerHeight), new Vector2(0.5f, 1));
        return (root, panel, group);
    }

    /// <summary>The close button in the panel's upper right corner, asking the popup to close.</summary>
    public static Button PopupClose(RectTransform panel, UIPopup popup) => SharedWidgetLooks.CloseButton(panel, popup, 8, night: true);

    /// <summary>The popup's open and close motion: its group fades and <paramref name="content"/> scales.</summary>
    public static void PopupMotion(UIPopup popup, GameObject root, CanvasGroup group, RectTransform content)
    {
        // Expects the root and group returned by PopupPanel. The fade works through the group and
        // so covers everything under the root, while the scaling touches only the content; passing
        // the panel as content leaves anything else under the root at its full size. The fade
        // setting is 0.2.
        var transition = root.AddComponent<UITransition>();
        transition.canvasGroup = group;
        transition.contentTransform = content;
        transition.fadeDuration = 0.2f;
        popup.transition = transition;
    }

    // ---------- currency ----------

    public const float CurrencyCardWidth = 312;
    /// <summary>
    /// Used for the grid's cell and for the card's own rect, so both change together. From the top,
    /// the tile covers 22 to 242, the amount 204 to 256, the name 256 to 296, and the button,
    /// anchored to the bottom, 300 to 412. Only 4 units are free between name and button, so a
    /// lower card would push the button into the name.
    /// </summary>
    public const float CurrencyCardHeight = 430;

    /// <summary>
    /// Nests two growing layouts: the grid fits its height to its rows, and the section then fits
    /// itself to the grid. Seven products make three rows, 3 times 430 plus 2 gaps of 24, which is
    /// 1338, and with the heading and its gap the section becomes 1430 high.
    /// </summary>
    public static ShopCurrencySection CurrencySection(GameObject parent)
    {
        var (section, title) = SectionFrame(parent, "CurrencySection");
        var grid = UiFactory.Rect(section, "Products", new Vector2(SectionWidth, CurrencyCardHeight));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(CurrencyCardWidth, CurrencyCardHeight);
        layout.Spacing = new Vector2(24, 24);
        layout.Constraint = GridConstraint.FixedColumnCount;
        // Three columns follow from the widths: 3 times 312 plus 2 times 24 is exactly 984. A
        // fourth column or a wider card would no longer fit the section.
        layout.ConstraintCount = 3;
        layout.ChildAlignment = TextAnchor.UpperLeft;
        grid.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var tab = grid.GameObject.AddComponent<ShopCurrencyTab>();
        tab.itemRoot = grid.GameObject;
        // Hands over the builder itself and not a finished card, so the grid stays empty until the
        // tab calls it. The same object is both the tab's holder and the root the cards go under.
        tab.itemTemplate = CurrencyCard;
        var component = section.AddComponent<ShopCurrencySection>();
        component.sectionName = title;
        component.currencyTab = tab;
        return component;
    }

    /// <summary>A currency card: the picture on a lit tile, the amount in gold, the name, what is left and the buy
    /// button with the price.</summary>
    public static ShopCurrencyProductItem CurrencyCard(GameObject parent)
    {
        var rt = UiFactory.Rect(parent, "Product", new Vector2(CurrencyCardWidth, CurrencyCardHeight));
        // Kept inactive until the fields at the end are assigned, so the card is never active with
        // its references still missing. New parts and assignments belong before the last switch.
        rt.GameObject.SetActive(false);
        var bg = Sliced(rt.GameObject, "Card", UiTheme.PanelSprite, UiTheme.PanelHigh, 0.8f);
        bg.RectTransform.Stretch();
        var glow = Sprite(rt.GameObject, "Glow", "lobby_glow", Gold.WithAlpha(0.28f));
        // The tile sits under the corner badges' row (what is left, the sale), so a badge never nicks its frame.
        At(glow.RectTransform, 46, 22, 220, 220);
        var binder = ImageBinder(rt.GameObject, 144);
        // Centred on the glow: the tile runs from 46 to 266 and from 22 to 242, the picture from
        // 84 to 228 and from 60 to 204, so both share the centre 156, 132. Moving one means moving
        // the other. The amount starts at 204, directly under the picture.
        At(binder.GetComponent<RectTransform>()!, 84, 60, 144, 144);
        var amount = UiFactory.Label(rt.GameObject, "Amount", string.Empty, 40, Gold, TextAnchor.MiddleCenter, bold: true);
        At(amount.RectTransform, 12, 204, CurrencyCardWidth - 24, 52);
        amount.Shadow = UiTheme.TextShadowStrong;
        var name = UiFactory.Label(rt.GameObject, "Name", string.Empty, 28, UiTheme.TextDim, TextAnchor.MiddleCenter);
        At(name.RectTransform, 12, 256, CurrencyCardWidth - 24, 40);
        // A long name shrinks from 28 down to 22 to fit its 288 units, whereas the pills hold
        // their size and cut the text.
        name.AutoSize = true;
        name.MinFontSize = 22;
        name.MaxFontSize = 28;
        var (common, price) = BuyButton(rt.GameObject, "BuyButton", new Vector2(CurrencyCardWidth - 36, 112));
        common.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(CurrencyCardWidth - 36, 112), new Vector2(0.5f, 0));
        var limit = QuantityPill(rt.GameObject, 150);
        limit.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-8, -8), new Vector2(150, 48), new Vector2(1, 1));
        var sale = SaleBadge(rt.GameObject);
        sale.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(8, -8), new Vector2(150, 48), new Vector2(0, 1));
        var item = rt.GameObject.AddComponent<ShopCurrencyProductItem>();
        item.button = common;
        item.imageBinder = binder;
        item.saleBadge = sale;
        item.nameText = name;
        item.rewardText = amount;
        item.priceLabel = price;
        item.quantityLabel = limit;
        rt.GameObject.SetActive(true);
        return item;
    }

    // ---------- packages ----------

    public const float PackageCardHeight = 740;

    /// <summary>
    /// Unlike the other two sections, this one builds its product card at once, and just one of
    /// them, however many packages there are. The tabs above come from the PackageTab template when
    /// the section asks for them, and the component gets the card as its productItem along with the
    /// two roll buttons.
    /// </summary>
    public static ShopPackageSection PackageSection(GameObject parent)
    {
        var (section, title) = SectionFrame(parent, "PackageSection");
        // The strip is 120 high for tabs of 112. Three tabs of 300 with gaps of 24 take 948 of its
        // 984 units.
        var strip = UiFactory.Rect(section, "Tabs", new Vector2(SectionWidth, 120));
        var stripLayout = strip.GameObject.AddComponent<HorizontalLayoutGroup>();
        stripLayout.Spacing = 24;
        stripLayout.ChildAlignment = TextAnchor.MiddleLeft;
        stripLayout.ChildControlWidth = false;
        stripLayout.ChildControlHeight = false;
        stripLayout.ChildForceExpandWidth = false;
        stripLayout.ChildForceExpandHeight = false;
        var showcase = UiFactory.Rect(section, "Showcase", new Vector2(SectionWidth, PackageCardHeight));
        var card = PackageCard(showcase.GameObject);
        card.GetComponent<RectTransform>()!.Stretch();
        // Created after the card, so the buttons are drawn on top of it and receive the press
        // first. They stick to the two upper corners of the showcase.
        var prev = RollButton(showcase.GameObject, "PrevPackage", "chevron_left", left: true);
        var next = RollButton(showcase.GameObject, "NextPackage", "arrow_right", left: false);
        // Over the card's stage, whose moving parts are drawn over a kept layer's copy: drawn over it too.
        Overlay(prev.GameObject, next.GameObject);
        var component = section.AddComponent<ShopPackageSection>();
        component.sectionName = title;
        component.tabRoot = strip.GameObject;
        component.tabTemplate = PackageTab;
        component.productItem = card;
        component.prevButton = prev;
        component.nextButton = next;
        return component;
    }

    /// <summary>
    /// One builder for both sides: the flag mirrors the anchor, the pivot and the sign of the 12
    /// unit inset, so the buttons stay symmetrical when the showcase changes its width.
    /// </summary>
    private static Button RollButton(GameObject parent, string name, string icon, bool left)
    {
        var button = UiFactory.Button(parent, name, string.Empty, ButtonStyle.Secondary, new Vector2(120, 120));
        button.RectTransform.Place(new Vector2(left ? 0 : 1, 1), new Vector2(left ? 12 : -12, -150), new Vector2(120, 120), new Vector2(left ? 0 : 1, 1));
        button.BaseColor = UiTheme.Night.WithAlpha(0.92f);
        // The face is painted directly as well as through the base colour, so it does not show the
        // style's colour until the button next repaints itself.
        button.TargetGraphic!.Color = button.BaseColor;
        var glyph = UiFactory.Icon(button.GameObject, "Icon", icon, 56);
        glyph.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        glyph.Color = Gold;

        // Starts hidden, and nothing here shows it: the section holds it as prevButton or
        // nextButton and decides when there is something to roll to.
        button.GameObject.SetActive(false);
        return button;
    }

    /// <summary>A package tab: a pill that lights gold when selected (its animator's "On" and "Off" states).</summary>
    public static ShopPackageTab PackageTab(GameObject parent)
    {
        var button = UiFactory.Button(parent, "PackageTab", string.Empty, ButtonStyle.Secondary, new Vector2(300, 112));
        button.GameObject.SetActive(false);
        button.GameObject.FindChild("Label")!.SetActive(false);
        var fill = Sliced(button.GameObject, "Lit", UiTheme.PillSprite, Gold);
        fill.RectTransform.Stretch(6, 6, 6, 10);
        var title = UiFactory.Label(button.GameObject, "Title", string.Empty, UiTheme.CaptionSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Stretch(16, 16, 6, 10);
        title.AutoSize = true;
        title.MinFontSize = 24;
        title.MaxFontSize = UiTheme.CaptionSize;
        // The one place that draws the tab's look, from 0 for unselected to 1 for selected. Fill
        // and title have to move together, because the light title suits the dark pill and the
        // dark title suits the gold. Both animator states go through here, so a new effect needs
        // adding just once.
        void Pose(float on)
        {
            fill.Color = Gold.WithAlpha(on);
            title.Color = Color.Lerp(UiTheme.Text, UiTheme.Background, on);
        }

        const float seconds = 0.15f;
        var controller = new AnimatorController("PackageTab")
            .AddParameter("On", AnimatorParameterType.Trigger)
            .AddParameter("Off", AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base Layer");
        var off = layer.AddState("Off", seconds, false);
        // The way back is the same curve turned round. Halfway through, OutQuad gives 0.75, so the
        // Off state draws 0.25 here while the On state draws 0.75. The clamp holds the end pose if
        // the normalized time runs past 1.
        off.Pose = (_, n, _) => Pose(1 - Easing.Evaluate(Ease.OutQuad, Math.Clamp(n, 0, 1)));
        var onState = layer.AddState("On", seconds, false);
        onState.Pose = (_, n, _) => Pose(Easing.Evaluate(Ease.OutQuad, Math.Clamp(n, 0, 1)));
        // The first name is the target state, the second the trigger that leads there. Each state
        // has a single way out, so firing the trigger of the state already shown starts no
        // transition. State and trigger names have to match what the toggle button uses.
        off.AddTransition("On").When("On", AnimatorConditionMode.If);
        onState.AddTransition("Off").When("Off", AnimatorConditionMode.If);
        var animator = button.GameObject.AddComponent<Animator>();
        // Runs on unscaled time, so the tab still lights up while the game's time is slowed or
        // stopped.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = controller;
        var toggle = button.GameObject.AddComponent<UIAnimatedToggleButton>();
        var tab = button.GameObject.AddComponent<ShopPackageTab>();
        tab.toggleButton = toggle;
        tab.titleText = title;
        button.GameObject.SetActive(true);
        // Comes after the activation and after the controller is set, since it goes through the
        // animated toggle. The "Lit" pill is created in full gold, so without this step a new tab
        // could look selected; skipping the animation puts it straight into the unselected look.
        toggle.SetSelected(false, skipAnimation: true);
        return tab;
    }

    /// <summary>The package card: the picture on a lit stage with its name and what is left, the rewards it holds and
    /// the buy button. Also the cell of the event package offer.</summary>
    public static ShopPackageProductItem PackageCard(GameObject parent)
    {
        // The height of 740 is shared out from the top: stage 24 to 364, name 372 to 436, rewards
        // 440 to 580, and the button, anchored to the bottom, 598 to 718. Any part that grows has
        // to take its room from a neighbour or from PackageCardHeight.
        var rt = UiFactory.Rect(parent, "PackageCard", new Vector2(SectionWidth, PackageCardHeight));
        rt.GameObject.SetActive(false);
        var bg = Sliced(rt.GameObject, "Card", UiTheme.PanelSprite, UiTheme.Panel, 0.8f);
        bg.RectTransform.Stretch();
        var stage = Sliced(rt.GameObject, "Stage", UiTheme.PanelSprite, UiTheme.Background, 0.8f);
        At(stage.RectTransform, 24, 24, SectionWidth - 48, 340);
        var rays = Sprite(stage.GameObject, "Rays", "ProductOffer_Rays", Gold.WithAlpha(0.3f));
        rays.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 330));
        var glow = Sprite(stage.GameObject, "Glow", "lobby_glow", Gold.WithAlpha(0.7f));
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 320));
        Loop(glow.GameObject, TweenAnimationKind.Scale, new Vector4(0.92f, 0.92f, 0, 0), new Vector4(1.06f, 1.06f, 0, 0), 2.2f);
        var binder = ImageBinder(stage.GameObject, 240);
        binder.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 240));
        Loop(binder.GameObject, TweenAnimationKind.Move, new Vector4(0, -8, 0, 0), new Vector4(0, 8, 0, 0), 1.6f);
        var frame = Sliced(stage.GameObject, "Frame", "panel_outline", Gold.WithAlpha(0.7f), 0.8f);
        frame.RectTransform.Stretch();
        var name = UiFactory.Label(rt.GameObject, "Name", string.Empty, UiTheme.HeadingSize, Gold, TextAnchor.MiddleCenter, bold: true);
        At(name.RectTransform, 24, 372, SectionWidth - 48, 64);
        name.Shadow = UiTheme.TextShadow;
        var limit = QuantityPill(stage.GameObject, 260);
        limit.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(-16, 16), new Vector2(260, 52), new Vector2(1, 0));
        var sale = SaleBadge(stage.GameObject);
        sale.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(16, -16), new Vector2(150, 48), new Vector2(0, 1));
        var rewards = UiFactory.Rect(rt.GameObject, "Rewards", new Vector2(SectionWidth - 48, 140));
        At(rewards, 24, 440, SectionWidth - 48, 140);
        var layout = rewards.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var item = rt.GameObject.AddComponent<ShopPackageProductItem>();
        // The card has exactly three reward slots, built here and not from a template. Three chips
        // of 298 with two gaps of 20 take 934 of the row's 936 units, so a fourth needs narrower
        // chips.
        for (var i = 0; i < 3; i++)
        {
            item.rewardUIs.Add(RewardChip(rewards.GameObject, "Reward" + i));
        }

        var (common, price) = BuyButton(rt.GameObject, "BuyButton", new Vector2(440, 120));
        common.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(440, 120), new Vector2(0.5f, 0));
        // The stage's breathing glow and bobbing picture are drawn over a kept layer's copy, with what the stage draws
        // after them; the stage comes last in the card (it touches none of the card's other pixels), so nothing of
        // the copy lies over them.
        Overlay(glow.GameObject, binder.GameObject, frame.GameObject, limit.GameObject, sale.GameObject);
        stage.GameObject.SetAsLastSibling();
        item.button = common;
        item.imageBinder = binder;
        item.saleBadge = sale;
        item.nameText = name;
        item.priceLabel = price;
        item.productQuantityLabel = limit;
        rt.GameObject.SetActive(true);
        return item;
    }

    /// <summary>A compact reward: its icon on a tile with the amount beside it.</summary>
    public static RewardUI RewardChip(GameObject parent, string name)
    {
        var rt = UiFactory.Rect(parent, name, new Vector2(298, 120));
        var bg = Sliced(rt.GameObject, "Tile", UiTheme.PanelSprite, UiTheme.PanelHigh, 0.6f);
        bg.RectTransform.Stretch();
        var icon = Picture(rt.GameObject, "Icon", 88);
        icon.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(88, 88), new Vector2(0, 0.5f));
        var count = UiFactory.Label(rt.GameObject, "Count", string.Empty, 36, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        // Both texts begin at 116, past the icon, which covers 16 to 104. In the height of 120 the
        // amount covers 8 to 64 from the top and the name 66 to 110, so 2 units separate them.
        count.RectTransform.Place(new Vector2(0, 1), new Vector2(116, -8), new Vector2(170, 56), new Vector2(0, 1));
        var label = UiFactory.Label(rt.GameObject, "Name", string.Empty, UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        label.RectTransform.Place(new Vector2(0, 0), new Vector2(116, 10), new Vector2(174, 44), new Vector2(0, 0));
        // The house's smallest size; a name longer than the chip ends in an ellipsis (the tile's press reads it whole).
        label.Ellipsis = true;
        var slot = rt.GameObject.AddComponent<RewardUI>();
        slot.icon = icon;
        slot.countLabel = count;
        slot.nameLabel = label;
        // A composite format with the amount as its argument: 50 is shown as "x50".
        slot.countFormat = "x{0}";
        return slot;
    }

    // ---------- gacha ----------

    public const float GachaBoxHeight = 460;

    /// <summary>
    /// The boxes stack in a column that grows with them: two boxes of 460 and a gap of 24 make 944,
    /// and the section with its heading 1036. The starting height holds just until the fitter runs.
    /// The boxes themselves come from the GachaBox template when the section calls it.
    /// </summary>
    public static ShopGachaSection GachaSection(GameObject parent)
    {
        var (section, title) = SectionFrame(parent, "GachaSection");
        var boxes = UiFactory.Rect(section, "Boxes", new Vector2(SectionWidth, GachaBoxHeight));
        var layout = boxes.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 24;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        boxes.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var component = section.AddComponent<ShopGachaSection>();
        component.sectionName = title;
        component.tabRoot = boxes.GameObject;
        component.tabTemplate = GachaBox;
        return component;
    }

    /// <summary>A gacha box: the box on a glowing stage, its name, the owned currency, the odds button and the two draw
    /// buttons (with the locked stand-in of the continuous open).</summary>
    public static ShopGachaTab GachaBox(GameObject parent)
    {
        var rt = UiFactory.Rect(parent, "GachaBox", new Vector2(SectionWidth, GachaBoxHeight));
        rt.GameObject.SetActive(false);
        var bg = Sliced(rt.GameObject, "Card", UiTheme.PanelSprite, UiTheme.Panel, 0.8f);
        bg.RectTransform.Stretch();
        var stage = Sliced(rt.GameObject, "Stage", UiTheme.PanelSprite, UiTheme.Background, 0.8f);
        At(stage.RectTransform, 24, 24, 380, GachaBoxHeight - 48);
        var rays = Sprite(stage.GameObject, "Rays", "ProductOffer_Rays", UiTheme.Primary.WithAlpha(0.35f));
        rays.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 380));
        // At the largest scale the rays are 399 wide, a little more than the stage's 380, and
        // reach from 14.5 to 413.5 in the card. That still ends before the right column at 432,
        // which matters because the stage is moved to the front at the end; larger rays or a
        // larger factor would draw over the texts and buttons.
        Loop(rays.GameObject, TweenAnimationKind.Scale, new Vector4(0.9f, 0.9f, 0, 0), new Vector4(1.05f, 1.05f, 0, 0), 2.4f);
        var binder = ImageBinder(stage.GameObject, 260);
        binder.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(260, 260));
        Loop(binder.GameObject, TweenAnimationKind.Move, new Vector4(0, 0, 0, 0), new Vector4(0, 14, 0, 0), 1.3f);
        var frame = Sliced(stage.GameObject, "Frame", "panel_outline", UiTheme.Primary.WithAlpha(0.7f), 0.8f);
        frame.RectTransform.Stretch();
        var name = UiFactory.Label(rt.GameObject, "Name", string.Empty, UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        // Ends at 812, leaving 28 units before the odds button, which covers 840 to 960. A longer
        // name shrinks to as little as 32 to stay within that.
        At(name.RectTransform, 432, 40, 380, 64);
        name.AutoSize = true;
        name.MinFontSize = 32;
        name.MaxFontSize = UiTheme.HeadingSize;
        name.Shadow = UiTheme.TextShadow;
        var odds = UiFactory.Button(rt.GameObject, "OddsButton", string.Empty, ButtonStyle.Secondary, new Vector2(120, 120));
        odds.RectTransform.Place(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(120, 120), new Vector2(1, 1));
        odds.BaseColor = UiTheme.Night.WithAlpha(0.92f);
        odds.TargetGraphic!.Color = odds.BaseColor;
        var oddsCaption = Text(odds.GameObject, "Caption", "Shop_Odds", UiTheme.SmallSize, UiTheme.Text, bold: true);
        oddsCaption.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(116, 36), new Vector2(0.5f, 0));
        var oddsIcon = UiFactory.Label(odds.GameObject, "Mark", "%", 48, Gold, TextAnchor.MiddleCenter, bold: true);
        oddsIcon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(100, 60), new Vector2(0.5f, 1));

        var ownedLabel = ResourcePill(rt.GameObject, "Owned", 56, 32);
        // The pill's Image is on the object that carries the label. It is fetched to place the
        // pill, and its object becomes ownedResourceRoot below, so the whole pill can be shown or
        // hidden at once.
        var owned = ownedLabel.GetComponent<Image>()!;
        At(owned.RectTransform, 432, 120, 260, 68);

        // Added before the other fields are ready because the loop fills its drawItems list. That
        // does no harm while the box is still inactive.
        var tab = rt.GameObject.AddComponent<ShopGachaTab>();
        for (var i = 0; i < 2; i++)
        {
            var draw = DrawButton(rt.GameObject, "Draw" + i);
            // A step of 276 is the button's 252 and a gap of 24: the first covers 432 to 684, the
            // second 708 to 960. The draw buttons arrive inactive, so a box with a single draw can
            // leave the second one hidden.
            draw.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(432 + (i * 276), 24), new Vector2(252, 200), new Vector2(0, 0));
            tab.drawItems.Add(draw);
        }

        var locked = UiFactory.Button(rt.GameObject, "ContinuousLocked", string.Empty, ButtonStyle.Secondary, new Vector2(252, 200));
        // Takes exactly the place of the second draw button, so the tab can swap one for the other
        // without moving anything. If the step or the size in the loop changes, this line has to
        // follow. It starts hidden.
        locked.RectTransform.Place(new Vector2(0, 0), new Vector2(432 + 276, 24), new Vector2(252, 200), new Vector2(0, 0));
        var lockedCaption = locked.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        lockedCaption.FontSize = UiTheme.SmallSize;
        lockedCaption.WordWrap = true;
        lockedCaption.GameObject.AddComponent<LookupText>().Set("ui", "Shop_ContinuousOpenLocked", string.Empty);
        var lockedCommon = locked.GameObject.AddComponent<UICommonBtn>();
        // A locked press is answered with a toast of the same text as the caption and draws
        // nothing.
        lockedCommon.onLockedClick += () => LobbyFeedback.ToastUi("Shop_ContinuousOpenLocked");
        locked.GameObject.SetActive(false);
        // The breathing rays and the bobbing box are drawn over a kept layer's copy, with the stage's frame over them;
        // the stage comes last in the box (it touches none of the box's other pixels), so nothing of the copy lies
        // over them.
        Overlay(rays.GameObject, binder.GameObject, frame.GameObject);
        stage.GameObject.SetAsLastSibling();
        tab.boxImageBinder = binder;
        tab.ownedResourceRoot = owned.GameObject;
        tab.ownedResourceLabel = ownedLabel;
        tab.titleText = name;
        tab.continuousOpenDisabledButton = lockedCommon;
        tab.percentButton = odds;
        rt.GameObject.SetActive(true);
        return tab;
    }

    /// <summary>A draw button: "Draw 10" over the price on a gold button, with a sold-out band.</summary>
    public static ShopGachaDrawItem DrawButton(GameObject parent, string name)
    {
        var size = new Vector2(252, 200);
        var button = UiFactory.Button(parent, name, string.Empty, ButtonStyle.Accent, size);
        // Inactive during the wiring, as with the cards, and also on return: the last lines switch
        // it on once its fields are set and then off again, item and button being on the same
        // object. Whoever fills the draw item has to show it.
        button.GameObject.SetActive(false);
        button.GameObject.FindChild("Label")!.SetActive(false);
        var count = UiFactory.Label(button.GameObject, "DrawCount", string.Empty, UiTheme.BodySize, UiTheme.Background, TextAnchor.MiddleCenter, bold: true);
        count.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(size.X - 24, 56), new Vector2(0.5f, 1));
        var priceBack = Sliced(button.GameObject, "PriceBack", UiTheme.PillSprite, UiTheme.Background.WithAlpha(0.85f));
        priceBack.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(size.X - 36, 80), new Vector2(0.5f, 0));
        var price = Price(priceBack.GameObject, "Price", size.X - 44, UiTheme.BodySize, UiTheme.Text);
        price.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(size.X - 44, 72));
        // The price lies on a dark pill and not on the gold itself, so its normal colour is the
        // light text colour, and the light red that Price sets for a short balance can stay,
        // unlike in BuyButton.
        price.mDefaultPriceColor = UiTheme.Text;
        var soldOut = Sliced(button.GameObject, "SoldOut", UiTheme.PillSprite, UiTheme.Background.WithAlpha(0.85f));
        // Leaves 60 free above and below, so the band is 80 high across the middle of the 200 high
        // button. It is created after the count and the price and is therefore drawn over both.
        soldOut.RectTransform.Stretch(8, 8, 60, 60);
        var soldOutText = Text(soldOut.GameObject, "Text", "Shop_SoldOutMark", UiTheme.CaptionSize, UiTheme.Danger, bold: true);
        soldOutText.RectTransform.Stretch();
        soldOut.GameObject.SetActive(false);
        var common = button.GameObject.AddComponent<UICommonBtn>();
        var sound = common.soundSettings;
        sound.playNormalSound = false;
        // The settings are read, changed and written back as a whole, so the change also holds if
        // they are a value type, where editing the property's result would be lost.
        common.soundSettings = sound;
        // The whole button breathes, including price and band. At 1.03 it is about 260 wide, 4
        // more on each side, well inside the gap of 24 to its neighbour. As the button itself
        // moves, it is the one marked as overlay.
        Loop(button.GameObject, TweenAnimationKind.Scale, new Vector4(1, 1, 0, 0), new Vector4(1.03f, 1.03f, 0, 0), 0.9f);
        Overlay(button.GameObject);
        var item = button.GameObject.AddComponent<ShopGachaDrawItem>();
        item.button = common;
        item.priceLabel = price;
        item.drawCountText = count;
        item.soldOutObject = soldOut.GameObject;
        button.GameObject.SetActive(true);
        item.GameObject.SetActive(false);
        return item;
    }

    /// <summary>The section templates of the shop screen and popup, one per section kind.</summary>
    public static void AddSectionTemplates(List<(ShopSectionType, Func<GameObject, ShopSectionBase>?)> templates)
    {
        // Appends to the caller's list without clearing it or looking for entries of the same
        // type, so a second call on one list leaves each section in it twice. A section is built
        // anew at each call of its delegate, under the parent passed in; nothing is built while
        // the list is filled.
        templates.Add((ShopSectionType.Package, p => PackageSection(p)));
        templates.Add((ShopSectionType.Gacha, p => GachaSection(p)));
        templates.Add((ShopSectionType.Currency, p => CurrencySection(p)));
    }
}
