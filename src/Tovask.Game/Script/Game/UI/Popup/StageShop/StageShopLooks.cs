/*
 * Builds the shop and deck widgets in code: a builder creates a rect, layers images and labels
 * under it, adds the component that runs the piece and stores the parts in its fields. RegisterAll
 * gives the asset system the two popup build delegates; the builders take a parent and hand back a
 * component or root object. Top, Text, Sliced, Mark and Pulse do the repeated work, and ItemVisual
 * is shared by grid pieces, drag copy, offer cards and info panel. Creation order is layering
 * order, so later siblings cover earlier ones. Some roots anchor themselves here, while others are
 * left for the caller to place.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The pieces of the stage shop ("UIPopup_StageShopPopup") and of the battle's read-only deck ("UIPopup_TuningDeckPopup"),
/// whose looks are the classes named after their keys (Script/Game/UI/Looks/StageShop), and their registration: the
/// tile boards, the item pieces, the floating drag copy, the trash, the offer cards, the reroll button and the info
/// panel, in the theme and the generated art, and the battle screen's deck button. Objects that input scripts press are
/// named: "DeckGrid/Tile_{x}_{y}", "BackpackGrid/Tile_{x}_{y}", "DeckGrid/Item_{x}_{y}", "Offer_Action_{n}",
/// "Offer_Support_{n}", "RerollButton", "BackpackButton", "BackpackClose", "Trash", "NextStageButton". Main thread.
/// Kept whole: it is the one home of the pieces the stage shop's and the tuning deck's looks share, so each look file
/// keeps one key; its length is those pieces and their registration.
/// </summary>
public static class StageShopLooks
{
    /// <summary>
    /// Side of one square cell in layout units. Tiles, item visuals and the view's cellSize all
    /// read it, so boards and the pieces on them change size together. Fixed sizes, such as the 984
    /// wide info panel, do not follow it.
    /// </summary>
    public const float Cell = 110f;
    /// <summary>
    /// Space between neighbouring cells, with none added at the board's edge. The step from one
    /// cell to the next is Cell + Gap = 117, which is what the size in BuildBoard is worked out
    /// from.
    /// </summary>
    public const float Gap = 7f;

    public static void RegisterAll()
    {
        SharedWidgetLooks.RegisterAll();
        // The lambda puts the work off: nothing of the popup is built here, and each time the
        // delegate is invoked it runs Build again and hands over the new root object.
        Register(UIPopupTypes.StageShopPopup, () => UIPopup_StageShopPopup.Build().GameObject);
        Register(UIPopupTypes.TuningDeckPopup, () => UIPopup_TuningDeckPopup.Build().GameObject);
    }

    /// <summary>
    /// The first registration wins. A key that already has a template keeps it, so calling
    /// RegisterAll again does not replace the popups' templates, and neither does a later call with
    /// another builder for the same type.
    /// </summary>
    internal static void Register(UIPopupTypes type, Func<GameObject> build)
    {
        var key = UIAssetKeys.Popup(type);
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, build);
        }
    }

    /// <summary>
    /// Anchors to the parent's bottom-left corner with the pivot at the rect's own top-left, so top
    /// is the height of the upper edge above the parent's bottom, not a distance down from its top.
    /// In InfoPanel, top 256 with height 60 covers 196 to 256.
    /// </summary>
    internal static void Top(RectTransform rt, float x, float top, float width, float height) =>
        rt.Place(Vector2.Zero, new Vector2(x, top), new Vector2(width, height), new Vector2(0, 1));

    /// <summary>
    /// For wording that is known when the piece is built. The fallback goes in twice: into the
    /// label, so it has text from the start, and into LookupText beside its key in the "ui" table.
    /// Labels that a component fills later are made with UiFactory.Label directly.
    /// </summary>
    internal static Label Text(GameObject parent, string name, string key, string fallback, float size, Color color, TextAnchor anchor = TextAnchor.MiddleLeft,
        bool bold = false)
    {
        var label = UiFactory.Label(parent, name, fallback, size, color, anchor, bold);
        label.GameObject.AddComponent<LookupText>().Set("ui", key, fallback);
        return label;
    }

    /// <summary>
    /// Fills the parent whatever its size, because the zero size is replaced by the stretch.
    /// Callers then stretch again to change the margin: positive insets pull the image inside the
    /// parent, negative ones let it spill over the edge.
    /// </summary>
    internal static Image Sliced(GameObject parent, string name, string sprite, Color color, float border = 0.6f)
    {
        var rt = UiFactory.Rect(parent, name, Vector2.Zero).Stretch();
        var image = rt.GameObject.AddComponent<Image>();
        image.SetSprite(sprite);
        image.Type = ImageType.Sliced;
        image.BorderScale = border;
        image.Color = color;
        // Decoration must not catch the pointer. Many pieces put these images over a clear hit
        // image or a button, and a raycast target on top would take the press from it.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The battle screen's deck button ("DeckButton"), left of the fire button: opens the read-only tuning
    /// deck.</summary>
    public static Button DeckButton(GameObject parent)
    {
        var button = UiFactory.Button(parent, "DeckButton", string.Empty, ButtonStyle.Secondary, new Vector2(200, 176));
        button.RectTransform.Place(Vector2.Zero, new Vector2(48, 74), new Vector2(200, 176), Vector2.Zero);
        var icon = UiFactory.Icon(button.GameObject, "Icon", "backpack", 96);
        icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(96, 96), new Vector2(0.5f, 1));
        // The button gets an empty caption but must still come with a child called "Label". The !
        // marks only quiet the compiler: if the child or its Label were missing, the next use
        // would throw a NullReferenceException.
        var label = button.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        label.AddComponentLookup("StageShop_DeckButton", "Deck");
        label.FontSize = 30;
        // The caption covers 8 to 60 from the button's foot, and the icon, hung 12 below the top,
        // covers 68 to 164 of the 176 height. Enlarging either by more than 8 makes them meet.
        label.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(190, 52), new Vector2(0.5f, 0));
        button.Clicked += () =>
        {
            // The sound does not depend on the UI manager. With no UIManager.Instance the ?. below
            // skips the spawn, so a press is heard but opens nothing.
            tovask.Audio.AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
            UIManager.Instance?.SpawnUIPopup(UIPopupTypes.TuningDeckPopup);
        };
        return button;
    }

    /// <summary>A grid board: its parent (pivot at the bottom-left corner, where cell (0,0) lies) holds the tiles and the
    /// item pieces the view pools.</summary>
    internal static void BuildBoard(GameObject parent, string name, GridAreaUI view, Vector2 origin, int columns, int rows, InventoryDragTarget drag)
    {
        // There is one gap fewer than there are cells. Five columns give 110 * 5 + 7 * 4 = 578.
        // Both counts must be at least 1, since zero would give a size of -7.
        var size = new Vector2((Cell * columns) + (Gap * (columns - 1)), (Cell * rows) + (Gap * (rows - 1)));
        var frame = UiFactory.Rect(parent, name + "Frame", size + new Vector2(28, 28));
        // Moved 14 down and left and made 28 larger than the grid, which leaves an even margin of
        // 14 on each side. It is created before the grid so that it lies under the tiles.
        frame.Place(Vector2.Zero, origin - new Vector2(14, 14), size + new Vector2(28, 28), Vector2.Zero);
        var frameImage = frame.GameObject.AddComponent<Image>();
        frameImage.SetSprite(UiTheme.PanelSprite);
        frameImage.Type = ImageType.Sliced;
        frameImage.BorderScale = 0.5f;
        frameImage.Color = UiTheme.Background;
        var grid = UiFactory.Rect(parent, name, size);
        // The grid is a sibling of the frame, not its child, so the corner of cell (0,0) sits
        // exactly at origin and the frame's margin never shifts it.
        grid.Place(Vector2.Zero, origin, size, Vector2.Zero);
        view.gridParent = grid;
        // These two must be the values used for the size above. If the view worked with others,
        // its tiles would no longer fill the grid rect and the frame around it.
        view.cellSize = Cell;
        view.spacing = Gap;
        // The view receives factories, not finished objects: each call makes a new tile or piece
        // under the parent it is given. The closures tie tiles to this view and give every piece
        // of the board the same drag target.
        view.tileTemplate = p => Tile(p, view);
        view.itemTemplate = p => ItemPiece(p, drag);
    }

    /// <summary>
    /// One cell of a board, made of a clear hit image, three layers keyed by cell state and three
    /// marks keyed by highlight type. The two dictionaries let the component reach a layer by its
    /// enum value, so a new state or highlight needs an entry here too.
    /// </summary>
    internal static InventoryTileUI Tile(GameObject parent, GridAreaUI view)
    {
        var rt = UiFactory.Rect(parent, "Tile", new Vector2(Cell, Cell));
        var hit = rt.GameObject.AddComponent<Image>();
        // Invisible, but it gives the tile a surface of its own for the pointer, which the layers
        // made by Sliced do not offer.
        hit.Color = Color.Clear;
        var tile = rt.GameObject.AddComponent<InventoryTileUI>();
        tile.parentArea = view;
        tile._cellStateObjs[CellState.Active] = Sliced(rt.GameObject, "Active", UiTheme.PanelSprite, UiTheme.PanelHigh, 0.4f).GameObject;
        var locked = Sliced(rt.GameObject, "Locked", UiTheme.PanelSprite, UiTheme.Night, 0.4f);
        // Parented to the locked layer, so hiding or showing that one object takes the rim with
        // it. The inset of 6 keeps the rim inside the tile's edge.
        var lockRing = Sliced(locked.GameObject, "Rim", "panel_outline", UiTheme.Line.WithAlpha(0.5f), 0.4f);
        lockRing.RectTransform.Stretch(6, 6, 6, 6);
        tile._cellStateObjs[CellState.Locked] = locked.GameObject;
        tile._cellStateObjs[CellState.Forbidden] = Sliced(rt.GameObject, "Forbidden", UiTheme.PanelSprite, UiTheme.Danger.WithAlpha(0.35f), 0.4f).GameObject;
        tile._highlightObjs[HighlightType.Success] = Mark(rt.GameObject, "Fits", UiTheme.Success);
        tile._highlightObjs[HighlightType.Fail] = Mark(rt.GameObject, "Blocked", UiTheme.Danger);
        tile._highlightObjs[HighlightType.Effect] = Mark(rt.GameObject, "Linked", UiTheme.Accent);
        // A new tile starts without any mark. Only the highlights are switched off here; the
        // Active, Locked and Forbidden layers leave this method as they were built.
        foreach (var o in tile._highlightObjs.Values)
        {
            o.SetActive(false);
        }

        return tile;
    }

    /// <summary>
    /// A highlight in one colour: a fill at 38 percent, so the tile beneath stays visible, and a
    /// full-strength rim. The rim is a child of the fill, so switching the returned object toggles
    /// both.
    /// </summary>
    internal static GameObject Mark(GameObject parent, string name, Color color)
    {
        var fill = Sliced(parent, name, UiTheme.PanelSprite, color.WithAlpha(0.38f), 0.4f);
        var rim = Sliced(fill.GameObject, "Rim", "panel_outline", color, 0.4f);
        rim.RectTransform.Stretch();
        return fill.GameObject;
    }

    /// <summary>An item's look: its cells in its kind's colour, its icon and level, the connect glow.</summary>
    internal static InventoryItemUI ItemVisual(GameObject parent, string name)
    {
        var rt = UiFactory.Rect(parent, name, new Vector2(Cell, Cell));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        // Lets the pointer pass through the whole look to what carries it, such as the hit image
        // of ItemPiece or the background of OfferCard. Otherwise the icon or level tag could take
        // the press.
        group.BlocksRaycasts = false;
        var itemRect = UiFactory.Rect(rt.GameObject, "Shape", new Vector2(Cell, Cell));
        // Pinned by its bottom-left corner, the same corner from which the boards count cells, so
        // a larger size extends the shape up and to the right while its first cell stays put.
        itemRect.Place(Vector2.Zero, Vector2.Zero, new Vector2(Cell, Cell), Vector2.Zero);
        // An empty layer, passed to the component below as cellLayer. It is created first so that
        // the glow, the icon and the level tag lie over the cells put into it.
        var cells = UiFactory.Rect(itemRect.GameObject, "Cells", Vector2.Zero).Stretch();
        var glow = Sliced(itemRect.GameObject, "Connect", "panel_outline", UiTheme.Success, 0.5f);
        glow.RectTransform.Stretch(-6, -6, -6, -6);
        glow.GameObject.SetActive(false);
        var icon = UiFactory.Icon(itemRect.GameObject, "Icon", string.Empty, Cell * 0.72f);
        // Centred on the shape, not on the root. The side is 110 * 0.72 = 79.2, which leaves 15.4
        // around the icon on a shape of one cell.
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Cell * 0.72f, Cell * 0.72f));
        // Drawn at about nine tenths in the grids and the offers: 32 keeps the tag over the house minimum there. It sits
        // in the lower left corner: a symbol's icon carries its pip badge in the lower right, which the tag would hide.
        var level = UiFactory.Label(itemRect.GameObject, "Level", string.Empty, 32, UiTheme.Text, TextAnchor.LowerLeft, bold: true);
        level.RectTransform.Stretch(6, 8, 6, 2);
        level.Shadow = UiTheme.TextShadowHeavy;
        // Ringed dark, so the tag reads over the item's light icon and its coloured cells alike.
        level.Outline = UiTheme.Background;
        var ui = rt.GameObject.AddComponent<InventoryItemUI>();
        ui.icon = icon;
        ui.canvasGroup = group;
        ui.itemRect = itemRect;
        ui.cellLayer = cells;
        ui.levelLabel = level;
        ui.connectGlow = glow.GameObject;
        return ui;
    }

    /// <summary>
    /// A board item in two levels: the root carries the clear hit image and the drag component, and
    /// the look sits inside it as a separate object that lets the pointer through. Presses
    /// therefore land on the root.
    /// </summary>
    internal static InventoryItemDragUI ItemPiece(GameObject parent, InventoryDragTarget drag)
    {
        var rt = UiFactory.Rect(parent, "Item", new Vector2(Cell, Cell));
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var visual = ItemVisual(rt.GameObject, "Visual");
        // Reads rectTransform straight after the component was added, so InventoryItemUI must have
        // it set by then; the ! does not check it.
        visual.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Cell, Cell));
        // Hung under the item's shape instead of the root, so the rim follows the shape's size and
        // position. The insets of -4 draw it just outside the cells.
        var select = Sliced(visual.itemRect!.GameObject, "Selected", "panel_outline", UiTheme.Accent, 0.5f);
        select.RectTransform.Stretch(-4, -4, -4, -4);
        select.GameObject.SetActive(false);
        var piece = rt.GameObject.AddComponent<InventoryItemDragUI>();
        piece.inventoryItemUI = visual;
        piece.itemTransform = visual.rectTransform;
        piece.selectObjs = [select.GameObject];
        piece.DragTarget = drag;
        return piece;
    }

    /// <summary>The floating copy of a carried item, above everything, with a soft shadow under it.</summary>
    internal static InventoryDragTarget DragCopy(GameObject root)
    {
        var rt = UiFactory.Rect(root, "DragCopy", new Vector2(Cell, Cell));
        var shadow = Sliced(rt.GameObject, "Shadow", UiTheme.ShadowSprite, Color.White, 1f);
        // Spills 22 to each side, 12 above and 34 below, so the shadow falls mostly under the
        // item. For a root of 110 by 110 it measures 154 by 156.
        shadow.RectTransform.Stretch(-22, -22, -12, -34);
        var visual = ItemVisual(rt.GameObject, "Visual");
        // Only the look is enlarged, so one cell shows at 110 * 1.08 = 118.8. The shadow is its
        // sibling and keeps its own size.
        visual.rectTransform!.LocalScale = new Vector2(1.08f, 1.08f);
        var target = rt.GameObject.AddComponent<InventoryDragTarget>();
        target._itemUI = visual;
        // The target is given the root, not the look, so that moving it carries shadow and item
        // together.
        target.targetRT = rt;
        target.mobileVerticalOffset = 0;
        rt.GameObject.SetActive(false);
        return target;
    }

    /// <summary>
    /// A shop card of 176 by 292, built from the bottom layer up: background, selection rim, item,
    /// name, price, the "Kinds full" cover and finally the sold cover. Adding a part after the sold
    /// cover would leave it showing on a sold card.
    /// </summary>
    internal static ShopSlotUI OfferCard(GameObject parent, string name, StageShopUI shopUI, InventoryDragTarget drag)
    {
        var rt = UiFactory.Rect(parent, name, new Vector2(176, 292));
        // Added directly instead of through Sliced, which would turn its raycast flag off. The
        // background is the card's surface for presses, since the item look above it lets them
        // through.
        var bg = rt.GameObject.AddComponent<Image>();
        bg.SetSprite(UiTheme.PanelSprite);
        bg.Type = ImageType.Sliced;
        bg.BorderScale = 0.6f;
        bg.Color = UiTheme.PanelHigh;
        var selected = Sliced(rt.GameObject, "Selected", "panel_outline", UiTheme.Accent, 0.6f);
        selected.RectTransform.Stretch(-4, -4, -4, -4);
        var visual = ItemVisual(rt.GameObject, "Visual");
        visual.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -ShopSlotUI.OfferTop), new Vector2(ShopSlotUI.OfferBox, ShopSlotUI.OfferBox), new Vector2(0.5f, 1));
        var nameLabel = UiFactory.Label(rt.GameObject, "Name", string.Empty, UiTheme.SmallSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        // The name covers 72 to 144 from the card's foot and the price pill 12 to 68, so the two
        // are 4 apart.
        nameLabel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 72), new Vector2(168, 72), new Vector2(0.5f, 0));
        nameLabel.WordWrap = true;
        nameLabel.AutoSize = true;
        // A long name shrinks no further than the small caption size and a short one grows to 30.
        // The lower bound has to stay at or below 30 for this range to hold.
        nameLabel.MinFontSize = UiTheme.SmallSize;
        nameLabel.MaxFontSize = 30;
        var pill = UiFactory.Rect(rt.GameObject, "Price", new Vector2(150, 56));
        pill.Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(150, 56), new Vector2(0.5f, 0));
        Sliced(pill.GameObject, "Pill", UiTheme.PillSprite, UiTheme.Background.WithAlpha(0.9f), 1f);
        var coin = UiFactory.Icon(pill.GameObject, "Scrap", "icon_Grivel", 40);
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(40, 40), new Vector2(0, 0.5f));
        var price = UiFactory.Label(pill.GameObject, "Amount", string.Empty, 34, Color.White, TextAnchor.MiddleCenter, bold: true);
        price.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(84, 52), new Vector2(0, 0.5f));
        // A new symbol kind the deck has no room for: the icon dimmed under a note, the toast on a drag says what to do.
        var kindsFull = UiFactory.Rect(rt.GameObject, "KindsFull", new Vector2(ShopSlotUI.OfferBox, ShopSlotUI.OfferBox));
        // Uses the same anchor, offset and box as the item look above, so the dimming covers just
        // the icon and leaves name and price readable. Both take these numbers from ShopSlotUI and
        // must change together.
        kindsFull.Place(new Vector2(0.5f, 1), new Vector2(0, -ShopSlotUI.OfferTop), new Vector2(ShopSlotUI.OfferBox, ShopSlotUI.OfferBox), new Vector2(0.5f, 1));
        Sliced(kindsFull.GameObject, "Dim", UiTheme.PanelSprite, UiTheme.Background.WithAlpha(0.6f), 0.6f);
        // 24 wider than the box, so the note sticks out 12 on each side of the dimmed icon and
        // gains room for its text.
        var strip = UiFactory.Rect(kindsFull.GameObject, "Strip", new Vector2(ShopSlotUI.OfferBox + 24, 50));
        strip.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ShopSlotUI.OfferBox + 24, 50));
        Sliced(strip.GameObject, "Pill", UiTheme.PillSprite, UiTheme.Background.WithAlpha(0.95f), 1f);
        var kindsText = Text(strip.GameObject, "Text", ShopSlotUI.KindsFullKey, "Kinds full", UiTheme.SmallSize, Color.FromHex("#FF9A8A"), TextAnchor.MiddleCenter, bold: true);
        kindsText.RectTransform.Stretch(4, 4, 2, 2);
        kindsFull.GameObject.SetActive(false);
        var sold = UiFactory.Rect(rt.GameObject, "SoldOut", Vector2.Zero).Stretch();
        Sliced(sold.GameObject, "Dim", UiTheme.PanelSprite, UiTheme.Background.WithAlpha(0.78f), 0.6f);
        var soldText = Text(sold.GameObject, "Text", "StageShop_SoldOut", "SOLD", 40, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        soldText.RectTransform.Stretch();
        var slot = rt.GameObject.AddComponent<ShopSlotUI>();
        slot.shopUI = shopUI;
        slot.icon = visual;
        slot.nameLabel = nameLabel;
        slot.priceLabel = price;
        slot.soldOut = sold.GameObject;
        slot.kindsFull = kindsFull.GameObject;
        slot.selectObj = selected.GameObject;
        slot.DragTarget = drag;
        return slot;
    }

    /// <summary>The reroll button, laid out in one row: its icon, the "Reroll" caption (shrinking to fit), the cost
    /// pill and the rerolls left, so the cost never sits under the caption.</summary>
    internal static RerollBtn RerollButton(GameObject parent)
    {
        // The row across the 520 width runs: icon 18 to 70, caption 80 to 224, price pill 234 to
        // 424, count 430 to 508. A change to one of these widths has to be carried through the
        // offsets below.
        const float width = 520;
        const float pillWidth = 190;
        const float height = 112;
        var rt = UiFactory.Rect(parent, "Reroll", new Vector2(width, height));
        rt.Place(new Vector2(1, 1), new Vector2(-24, -16), new Vector2(width, height), new Vector2(1, 1));
        var button = UiFactory.Button(rt.GameObject, "RerollButton", "Reroll", ButtonStyle.Primary, new Vector2(width, height), "gear");
        button.RectTransform.Stretch();
        // The icon is optional: if the button comes without one, the placing is skipped and the
        // rest of the row keeps its positions. The label further down is required.
        if (button.GameObject.FindChild("Icon")?.GetComponent<RectTransform>() is { } buttonIcon)
        {
            buttonIcon.Place(new Vector2(0, 0.5f), new Vector2(18, 3), new Vector2(52, 52), new Vector2(0, 0.5f));
        }

        var label = button.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        label.AddComponentLookup("StageShop_Reroll", "Reroll");
        // The right inset is the pill's offset of 96, its width of 190 and a gap of 10, so 296.
        // The insets of 4 above and 10 below raise the caption's centre by 3, in line with the
        // icon, pill and count placed at y = 3.
        label.RectTransform.Stretch(80, 96 + pillWidth + 10, 4, 10);
        label.Alignment = TextAnchor.MiddleLeft;
        label.AutoSize = true;
        label.MinFontSize = 24;
        label.MaxFontSize = UiTheme.BodySize;
        var pill = UiFactory.Rect(button.GameObject, "PricePill", new Vector2(pillWidth, 56));
        pill.Place(new Vector2(1, 0.5f), new Vector2(-96, 3), new Vector2(pillWidth, 56), new Vector2(1, 0.5f));
        Sliced(pill.GameObject, "Pill", UiTheme.PillSprite, UiTheme.Background.WithAlpha(0.55f), 1f);
        var icon = UiFactory.Icon(pill.GameObject, "PriceIcon", "icon_Grivel", 38);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(38, 38), new Vector2(0, 0.5f));
        // The cost, or the advertisement's "Watch ad" on one line, shrinking to fit the pill.
        var price = UiFactory.Label(pill.GameObject, "PriceText", string.Empty, 30, Color.White, TextAnchor.MiddleCenter, bold: true);
        // Starts at 48, past the icon that ends at 46, and is 190 - 58 = 132 wide, so it stops 10
        // short of the pill's right end.
        price.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(pillWidth - 58, 48), new Vector2(0, 0.5f));
        price.WordWrap = false;
        price.AutoSize = true;
        price.MinFontSize = UiTheme.SmallSize;
        price.MaxFontSize = 30;
        var count = UiFactory.Label(button.GameObject, "Count", string.Empty, 28, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        count.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-12, 3), new Vector2(78, 48), new Vector2(1, 0.5f));
        var reroll = rt.GameObject.AddComponent<RerollBtn>();
        reroll.rerollButton = button;
        reroll.priceIcon = icon;
        reroll.priceLabel = price;
        reroll.rerollCountLabel = count;
        return reroll;
    }

    /// <summary>
    /// The counterpart of Text for labels that already exist, such as the caption the button
    /// factory makes. Each call adds another LookupText, so call it once per label.
    /// </summary>
    internal static void AddComponentLookup(this Label label, string key, string fallback) => label.GameObject.AddComponent<LookupText>().Set("ui", key, fallback);

    /// <summary>
    /// A pill with the scrap icon and a right-aligned amount, so the number grows towards the icon
    /// and its last digit stays in place. The "0" stands until ScrapCounterUI writes to the label.
    /// The root is not placed here.
    /// </summary>
    internal static GameObject ScrapCounter(GameObject parent)
    {
        var rt = UiFactory.Rect(parent, "Scrap", new Vector2(280, 96));
        Sliced(rt.GameObject, "Pill", UiTheme.PillSprite, UiTheme.Night, 1f);
        var icon = UiFactory.Icon(rt.GameObject, "Icon", "icon_Grivel", 72);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(72, 72), new Vector2(0, 0.5f));
        var amount = UiFactory.Label(rt.GameObject, "Amount", "0", 44, UiTheme.Accent, TextAnchor.MiddleRight, bold: true);
        amount.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(170, 80), new Vector2(1, 0.5f));
        rt.GameObject.AddComponent<ScrapCounterUI>().amount = amount;
        return rt.GameObject;
    }

    internal static SymbolInfoUI SymbolSlot(GameObject parent, string name)
    {
        var rt = UiFactory.Rect(parent, name, new Vector2(102, 104));
        Sliced(rt.GameObject, "Bg", UiTheme.PanelSprite, UiTheme.Night, 0.5f);
        var empty = UiFactory.Rect(rt.GameObject, "Empty", Vector2.Zero).Stretch(4, 4, 4, 4);
        Sliced(empty.GameObject, "Rim", "panel_outline", UiTheme.Line, 0.5f);
        var emptyText = Text(empty.GameObject, "Text", "StageShop_EmptySlot", "Empty", UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleCenter);
        emptyText.RectTransform.Stretch();
        // The symbol's icon with its copies over the icon's corner, and its share of the reels across the slot's foot:
        // the slot is too narrow for both side by side at a readable size.
        // Both bold and over the small caption size: the list is read at a glance beside the board.
        var icon = UiFactory.Icon(rt.GameObject, "Icon", string.Empty, 50);
        // Shifted 20 right of centre, the icon covers 46 to 96 of the slot's 102 width, and the
        // copies label covers 4 to 56. They overlap by 10, and the label is created later so that
        // it lies on top.
        icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(20, -4), new Vector2(50, 50), new Vector2(0.5f, 1));
        var stack = UiFactory.Label(rt.GameObject, "Copies", string.Empty, 32, UiTheme.Text, TextAnchor.UpperLeft, bold: true);
        stack.RectTransform.Place(new Vector2(0, 1), new Vector2(4, 0), new Vector2(52, 44), new Vector2(0, 1));
        stack.Shadow = UiTheme.TextShadowHeavy;
        var weight = UiFactory.Label(rt.GameObject, "Share", string.Empty, 32, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        // The share takes the lowest 44 of the slot's 104 height. The icon's lower edge is at 104
        // - 4 - 50 = 50, so the two stay clear of each other.
        weight.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(100, 44), new Vector2(0.5f, 0));
        var ui = rt.GameObject.AddComponent<SymbolInfoUI>();
        ui.icon = icon;
        ui.stackLabel = stack;
        ui.weightLabel = weight;
        // The "Empty" rim and its text hang under one object, so the component can switch the
        // empty look as a whole. It lies beneath the icon and both labels.
        ui.emptyObj = empty.GameObject;
        return ui;
    }

    /// <summary>A deck slot's mount effect: a gold rim that pops and fades when a new symbol kind fills the slot.</summary>
    internal static DeckSlotElementPresentation MountEffect(GameObject slot)
    {
        var rt = UiFactory.Rect(slot, "Mount", Vector2.Zero).Stretch(-10, -10, -10, -10);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Sliced(rt.GameObject, "Glow", UiTheme.PanelSprite, UiTheme.Accent.WithAlpha(0.35f), 0.5f);
        Sliced(rt.GameObject, "Rim", "panel_outline", UiTheme.Accent, 0.5f);
        rt.GameObject.AddComponent<ToastFade>().Group = group;
        rt.GameObject.SetActive(false);
        // The component goes on the slot itself, not on the effect. The effect object is switched
        // off when idle, and the component that holds it has to live on an object that stays on.
        var presentation = slot.AddComponent<DeckSlotElementPresentation>();
        presentation.deckMountEffectHolder = rt.GameObject;
        return presentation;
    }

    /// <summary>
    /// The item details, laid out with Top, so each row's number is its upper edge above the
    /// panel's foot: name 256, kind and level 196, main stat 150, burst 96, stack-up 56. The panel
    /// starts hidden, and the caller places it.
    /// </summary>
    public static InventoryItemInfoUI InfoPanel(GameObject parent)
    {
        var panel = UiFactory.Panel(parent, "InfoPanel", new Vector2(984, 280), UiTheme.PanelHigh);
        var p = panel.GameObject;
        var visual = ItemVisual(p, "Visual");
        visual.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(InventoryItemInfoUI.VisualLeft, 0), new Vector2(InventoryItemInfoUI.VisualBox, InventoryItemInfoUI.VisualBox));
        var name = UiFactory.Label(p, "Name", string.Empty, 44, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        Top(name.RectTransform, 216, 256, 520, 60);
        var kind = UiFactory.Label(p, "Kind", string.Empty, 28, UiTheme.TextDim, TextAnchor.MiddleLeft);
        Top(kind.RectTransform, 216, 196, 200, 40);
        // The level text gets a parent of its own, as does the stack pair below, so that the
        // component can hide the whole group through one object.
        var levelObj = UiFactory.Rect(p, "LevelTag", new Vector2(120, 40));
        Top(levelObj, 420, 196, 120, 40);
        var level = UiFactory.Label(levelObj.GameObject, "Level", string.Empty, 28, UiTheme.Accent, TextAnchor.MiddleLeft, bold: true);
        level.RectTransform.Stretch();
        var stackObj = UiFactory.Rect(p, "Stack", new Vector2(260, 48));
        Top(stackObj, 700, 256, 260, 56);
        var stack = UiFactory.Label(stackObj.GameObject, "Count", string.Empty, 30, UiTheme.Text, TextAnchor.MiddleRight);
        // The count is right-aligned and ends 70 before the right edge, at 190 of 260. The maximum
        // is left-aligned in the last 68, from 192, so the two read as one phrase however many
        // digits they have.
        stack.RectTransform.Stretch(0, 70, 0, 0);
        var max = UiFactory.Label(stackObj.GameObject, "Max", string.Empty, 30, UiTheme.TextDim, TextAnchor.MiddleLeft);
        max.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(68, 48), new Vector2(1, 0.5f));
        var main = UiFactory.Label(p, "MainStat", string.Empty, 32, UiTheme.Text, TextAnchor.UpperLeft);
        Top(main.RectTransform, 216, 150, 740, 88);
        main.WordWrap = true;
        var next = UiFactory.Label(p, "StackUp", string.Empty, 28, UiTheme.Success, TextAnchor.MiddleLeft);
        Top(next.RectTransform, 216, 56, 740, 40);
        var burst = UiFactory.Label(p, "Burst", string.Empty, 28, UiTheme.Accent, TextAnchor.MiddleLeft);
        Top(burst.RectTransform, 216, 96, 740, 40);
        var info = p.AddComponent<InventoryItemInfoUI>();
        info.icon = visual;
        info.gearNameLabel = name;
        info.gearTypeLabel = kind;
        info.gearLevelObj = levelObj.GameObject;
        info.gearLevelLabel = level;
        info.levelStackObj = stackObj.GameObject;
        info.levelStackLabel = stack;
        info.levelStackMaxLabel = max;
        info.mainStatLabel = main;
        info.burstLabel = burst;
        info.stackUpLabel = next;
        var pop = p.AddComponent<PopIn>();
        pop.Target = panel;
        p.SetActive(false);
        return info;
    }

    /// <summary>
    /// The outer object holds the component and a clear hit image of the same size as the button
    /// inside it. The component can thus react on its own object, while an ordinary click comes
    /// from the inner button.
    /// </summary>
    internal static BagpackBtn BackpackButton(GameObject parent, BagpackUI backpack)
    {
        var rt = UiFactory.Rect(parent, "BackpackDrop", new Vector2(240, 192));
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = UiFactory.Button(rt.GameObject, "BackpackButton", string.Empty, ButtonStyle.Secondary, new Vector2(240, 192));
        button.RectTransform.Stretch();
        var icon = UiFactory.Icon(button.GameObject, "Icon", "backpack", 104);
        icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(104, 104), new Vector2(0.5f, 1));
        var label = button.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        label.AddComponentLookup("StageShop_Backpack", "Backpack");
        label.FontSize = 30;
        label.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(224, 56), new Vector2(0.5f, 0));
        var btn = rt.GameObject.AddComponent<BagpackBtn>();
        btn.backpackUI = backpack;
        // The click runs the component's own method, which belongs to this one btn. backpackUI is
        // set before the handler is attached, so a click cannot arrive ahead of it.
        button.Clicked += btn.OnOpenBackpack;
        return btn;
    }

    /// <summary>
    /// Two complete looks are stacked, a quiet one and a red one, each with its rim as a child so
    /// that one switch turns it. Icon and label are siblings created after both, so they stay
    /// visible with either look.
    /// </summary>
    internal static GameObject Trash(GameObject parent)
    {
        var rt = UiFactory.Rect(parent, "Trash", new Vector2(336, 192));
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var rest = Sliced(rt.GameObject, "Rest", UiTheme.PanelSprite, UiTheme.Night, 0.6f);
        var restRim = Sliced(rest.GameObject, "Rim", "panel_outline", UiTheme.Line, 0.6f);
        restRim.RectTransform.Stretch();
        var hover = Sliced(rt.GameObject, "Hover", UiTheme.PanelSprite, UiTheme.Danger.WithAlpha(0.45f), 0.6f);
        var hoverRim = Sliced(hover.GameObject, "Rim", "panel_outline", UiTheme.Danger, 0.6f);
        hoverRim.RectTransform.Stretch();
        hover.GameObject.SetActive(false);
        var icon = UiFactory.Icon(rt.GameObject, "Icon", "trash", 84);
        icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(84, 84), new Vector2(0.5f, 1));
        var label = Text(rt.GameObject, "Label", "StageShop_Trash", "Drop to sell", 28, UiTheme.TextDim, TextAnchor.MiddleCenter);
        label.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(320, 52), new Vector2(0.5f, 0));
        var trash = rt.GameObject.AddComponent<TrashAreaUI>();
        trash.enterObj = rest.GameObject;
        trash.exitObj = hover.GameObject;
        return rt.GameObject;
    }

    /// <summary>
    /// The panel that takes a dropped item to stack it. Unlike SellPanel it has a hit image of its
    /// own and no CanvasGroup that lets the pointer through. It is returned hidden, with its size
    /// set but no position.
    /// </summary>
    internal static GameObject UpgradeArea(GameObject parent)
    {
        var rt = UiFactory.Rect(parent, "UpgradeArea", new Vector2(984, 260));
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        Sliced(rt.GameObject, "Bg", UiTheme.PanelSprite, UiTheme.Background.WithAlpha(0.92f), 0.8f);
        var rim = Sliced(rt.GameObject, "Rim", "panel_outline", UiTheme.Success, 0.8f);
        Pulse(rim.GameObject, 0.45f);
        var icon = UiFactory.Icon(rt.GameObject, "Icon", "arrow_up", 120);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(120, 120), new Vector2(0, 0.5f));
        icon.Color = UiTheme.Success;
        var title = Text(rt.GameObject, "Title", "StageShop_UpgradeArea", "Drop here to stack it", UiTheme.HeadingSize, UiTheme.Success,
            TextAnchor.MiddleLeft, bold: true);
        // Title and note share the left edge at 200, past the icon that ends at 168. Measured from
        // the middle, the title covers 8 to 72 and the note -76 to 4, which leaves room for the
        // note to wrap.
        title.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(200, 40), new Vector2(740, 64), new Vector2(0, 0.5f));
        var note = Text(rt.GameObject, "Note", "StageShop_UpgradeAreaNote", "The support gear you own gains a stack.", 30, UiTheme.TextDim,
            TextAnchor.MiddleLeft);
        note.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(200, -36), new Vector2(740, 80), new Vector2(0, 0.5f));
        note.WordWrap = true;
        rt.GameObject.AddComponent<UpgradeAreaUI>();
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    internal static StageShopSellUI SellPanel(GameObject parent)
    {
        var rt = UiFactory.Rect(parent, "SellPanel", new Vector2(984, 470));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        // This panel only shows the price and a hint. The pointer passes through it, so it never
        // becomes the thing an item is dropped on.
        group.BlocksRaycasts = false;
        Sliced(rt.GameObject, "Bg", UiTheme.PanelSprite, UiTheme.Background.WithAlpha(0.9f), 0.8f);
        Sliced(rt.GameObject, "Rim", "panel_outline", UiTheme.Danger.WithAlpha(0.8f), 0.8f);
        var icon = UiFactory.Icon(rt.GameObject, "Icon", "trash", 120);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(120, 120));
        icon.Color = UiTheme.Danger;
        var price = UiFactory.Label(rt.GameObject, "Price", string.Empty, UiTheme.HeadingSize, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        price.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 64));
        var note = Text(rt.GameObject, "Note", "StageShop_SellNote", "Drop it on the trash below to sell it", 30, UiTheme.TextDim, TextAnchor.MiddleCenter);
        note.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(900, 48));
        var sell = rt.GameObject.AddComponent<StageShopSellUI>();
        sell.priceLabel = price;
        rt.GameObject.SetActive(false);
        return sell;
    }

    /// <summary>
    /// A pulsing frame around an area, returned hidden. A positive inset draws it inside the
    /// parent's edge and a negative one outside. The pulse is attached once here, so callers only
    /// switch the object on and off.
    /// </summary>
    internal static GameObject Outline(GameObject parent, string name, Color color, float inset)
    {
        var image = Sliced(parent, name, "panel_outline", color, 0.8f);
        image.RectTransform.Stretch(inset, inset, inset, inset);
        Pulse(image.GameObject, 0.35f);
        image.GameObject.SetActive(false);
        return image.GameObject;
    }

    // A fade between the alpha and full, back and forth every half second, on the real clock.
    internal static void Pulse(GameObject target, float fromAlpha)
    {
        var pulse = target.AddComponent<TweenAnimation>();
        pulse.Kind = TweenAnimationKind.Fade;
        // A fade uses just the first component, the alpha; the other three are unused zeros. With
        // 0.45 the target goes from 0.45 to 1 in half a second and back in the next, so a full
        // cycle takes one second.
        pulse.From = new Vector4(fromAlpha, 0, 0, 0);
        pulse.To = new Vector4(1f, 0, 0, 0);
        pulse.Duration = 0.5f;
        // -1 repeats without end, so the pulse has no finish to wait for.
        pulse.Loops = -1;
        pulse.LoopType = LoopType.Yoyo;
        pulse.IsIndependentUpdate = true;
    }

    /// <summary>
    /// A hint pill, returned hidden, for the right half of the screen: it runs from x = 540 to 960.
    /// Its top is counted up from the parent's bottom, as in Top, so a larger value moves it
    /// higher.
    /// </summary>
    internal static GameObject Guide(GameObject parent, string name, string key, string fallback, float top)
    {
        var rt = UiFactory.Rect(parent, name, new Vector2(420, 52));
        Top(rt, 540, top, 420, 52);
        Sliced(rt.GameObject, "Pill", UiTheme.PillSprite, UiTheme.Accent, 1f);
        var label = Text(rt.GameObject, "Label", key, fallback, 28, UiTheme.Background, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Stretch(12, 12, 0, 0);
        // The text has 420 - 24 = 396 to fit in. A longer translation shrinks from 28 down to 20
        // at the least.
        label.AutoSize = true;
        label.MinFontSize = 20;
        label.MaxFontSize = 28;
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    /// <summary>
    /// Returns the parts instead of a component, because no component here fills them: the caller
    /// sets the icon and text and switches the root on.
    /// </summary>
    internal static (GameObject Root, Image Icon, Label Text) PlacedToast(GameObject parent)
    {
        var rt = UiFactory.Rect(parent, "PlacedToast", new Vector2(720, 110));
        // Covers 1080 to 1190 above the parent's foot. SlotToast starts at 1200, so under the same
        // parent both can show at once with 10 between them.
        rt.Place(new Vector2(0.5f, 0), new Vector2(0, 1080), new Vector2(720, 110), new Vector2(0.5f, 0));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        // A toast lies over the screen for a moment, and presses must still reach what is under
        // it.
        group.BlocksRaycasts = false;
        Sliced(rt.GameObject, "Bg", UiTheme.PillSprite, UiTheme.Night.WithAlpha(0.96f), 1f);
        Sliced(rt.GameObject, "Rim", "panel_outline", UiTheme.Success, 1f);
        var icon = UiFactory.Icon(rt.GameObject, "Icon", string.Empty, 80);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(80, 80), new Vector2(0, 0.5f));
        var text = UiFactory.Label(rt.GameObject, "Text", string.Empty, 34, UiTheme.Success, TextAnchor.MiddleLeft, bold: true);
        text.RectTransform.Stretch(120, 24, 0, 0);
        // The fade acts through the CanvasGroup, so background, rim, icon and text change as one.
        // Group has to be set, as it is the fade's only link to them here.
        rt.GameObject.AddComponent<ToastFade>().Group = group;
        rt.GameObject.SetActive(false);
        return (rt.GameObject, icon, text);
    }

    /// <summary>
    /// Built like PlacedToast, but larger, with wrapped text and a component of its own that keeps
    /// the icon and message label. Callers therefore get that component back and need not know the
    /// parts.
    /// </summary>
    internal static DeckSlotUpgradeToastUI SlotToast(GameObject parent)
    {
        var rt = UiFactory.Rect(parent, "SlotToast", new Vector2(840, 120));
        rt.Place(new Vector2(0.5f, 0), new Vector2(0, 1200), new Vector2(840, 120), new Vector2(0.5f, 0));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Sliced(rt.GameObject, "Bg", UiTheme.PillSprite, UiTheme.Night.WithAlpha(0.96f), 1f);
        Sliced(rt.GameObject, "Rim", "panel_outline", UiTheme.Accent, 1f);
        var icon = UiFactory.Icon(rt.GameObject, "Icon", string.Empty, 84);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(84, 84), new Vector2(0, 0.5f));
        var text = UiFactory.Label(rt.GameObject, "Text", string.Empty, 32, UiTheme.Accent, TextAnchor.MiddleLeft, bold: true);
        // The text begins at 124, 16 past the icon, which covers 24 to 108, and ends 24 before the
        // right edge, leaving 840 - 148 = 692 for each line.
        text.RectTransform.Stretch(124, 24, 0, 0);
        text.WordWrap = true;
        rt.GameObject.AddComponent<ToastFade>().Group = group;
        var toast = rt.GameObject.AddComponent<DeckSlotUpgradeToastUI>();
        toast.icon = icon;
        toast.messageText = text;
        rt.GameObject.SetActive(false);
        return toast;
    }
}
