/*
 * Builds the object tree of the odds popup in code and hands its parts to the components that draw
 * it. Register stores Build as the factory for the popup's asset key. Build makes the panel with
 * an empty scroll list and gives the popup GroupRow and EntryRow as templates; the popup calls
 * GroupRow when it needs another group, and that row calls EntryRow once it is opened. Build and
 * GroupRow assign the component fields before the final activation. Positions and sizes are fixed
 * numbers that depend on one another.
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
/// The look of the odds popup ("UIPopup_GachaPercentPopup"): a panel with the title, a note on how the odds are meant,
/// a scroll list of groups (each a row with the icon, name, amounts, chance and, for a group of several rewards, a
/// caret that opens the list of its rewards) and the close button. Built inactive, activated last. Main thread.
/// </summary>
public static class GachaPercentPopupLook
{
    public static readonly Vector2 PanelSize = new(980, 1480);
    /// <summary>
    /// The panel's 980 less 40 for the scroll view's sides and 20 + 20 of list padding leaves
    /// exactly 900, so these values have to change together.
    /// </summary>
    public const float RowWidth = 900;

    public static void Register()
    {
        var key = UIAssetKeys.Popup(UIPopupTypes.GachaPercentPopup);
        // A key that is already registered keeps its template, so calling this again changes
        // nothing.
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, () => Build().GameObject);
        }
    }

    public static GachaPercentPopup Build()
    {
        var (root, panel, group) = ShopLookParts.PopupPanel("GachaPercentPopup", PanelSize, Vector2.Zero);
        var popup = root.AddComponent<GachaPercentPopup>();
        popup.PopupType = UIPopupTypes.GachaPercentPopup;
        var title = ShopLookParts.Text(panel.GameObject, "Title", "GachaPercent_Title", UiTheme.HeadingSize + 4, ShopLookParts.Gold, bold: true);
        // Hangs from the top centre, 980 - 320 = 660 wide, which leaves 160 free on each side.
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(PanelSize.X - 320, 76), new Vector2(0.5f, 1));
        ShopLookParts.PopupClose(panel, popup);
        var note = ShopLookParts.Text(panel.GameObject, "Note", "GachaPercent_Note", UiTheme.SmallSize + 2, UiTheme.TextDim);
        note.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(RowWidth, 80), new Vector2(0.5f, 1));
        note.WordWrap = true;

        var scroll = UiFactory.ScrollView(panel.GameObject, "Groups", new Vector2(PanelSize.X - 40, PanelSize.Y - 300));
        // The note above ends 150 + 80 = 230 below the panel's top, so an inset of 246 starts the
        // list 16 under it.
        scroll.GetComponent<RectTransform>()!.Stretch(20, 20, 246, 32);
        var content = scroll.Content!;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 16;
        layout.Padding = new RectOffset(20, 20, 16, 24);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // With control and expansion off, the layout only positions the groups; each keeps its own
        // width and the height its fitter gives it.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        // Lets the content grow with its groups; with a fixed height, groups past it would be out
        // of the scroll range.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var empty = ShopLookParts.Text(panel.GameObject, "Empty", "GachaPercent_Empty", UiTheme.BodySize, UiTheme.TextDim);
        empty.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RowWidth, 80));
        // Hidden until the popup's _DrawContents finds nothing to list.
        empty.GameObject.SetActive(false);
        popup.itemRoot = content.GameObject;
        // Setting groupTemplate puts the popup in its grouped mode; itemTemplate would serve only
        // the flat list.
        popup.groupTemplate = GroupRow;
        popup.itemTemplate = EntryRow;
        popup.emptyText = empty.GameObject;
        ShopLookParts.PopupMotion(popup, root, group, panel);
        // Has to stay after the wiring above, so that the components start with their fields set.
        root.SetActive(true);
        return popup;
    }

    /// <summary>A group: the header row (a button) and, under it, the list of its rewards when opened.</summary>
    public static GachaPercentGroupItem GroupRow(GameObject parent)
    {
        var rt = UiFactory.Rect(parent, "Group", new Vector2(RowWidth, 140));
        // Keeps the group item's Awake from running before headerButton is assigned; Awake
        // subscribes to that button just once.
        rt.GameObject.SetActive(false);
        var layout = rt.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        // The height follows the opened list. Closed, the row is the header's 140; with two
        // entries the contents take 112 + 8 + 112 = 232, and the row 140 + 8 + 232 = 380.
        rt.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var header = UiFactory.Button(rt.GameObject, "Header", string.Empty, ButtonStyle.Secondary, new Vector2(RowWidth, 140));
        // The button's own caption gives way to the separate name, amount and chance labels. The
        // lookup relies on the child being called Label.
        header.GameObject.FindChild("Label")!.SetActive(false);
        header.BaseColor = UiTheme.PanelHigh;
        header.TargetGraphic!.Color = UiTheme.PanelHigh;
        // A group of a single reward does not open (no caret) but is no less a row of the odds: it keeps its card.
        header.DisabledColor = Color.White;
        var icon = ShopLookParts.Picture(header.GameObject, "Icon", 104);
        icon.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(104, 104), new Vector2(0, 0.5f));
        var name = UiFactory.Label(header.GameObject, "Name", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        // The icon ends at 20 + 104 = 124, so the text column starts 16 after it.
        name.RectTransform.Place(new Vector2(0, 1), new Vector2(140, -16), new Vector2(480, 56), new Vector2(0, 1));
        // A long name shrinks, down to size 28, to fit its 480 wide box.
        name.AutoSize = true;
        name.MinFontSize = 28;
        name.MaxFontSize = UiTheme.BodySize;
        var amount = UiFactory.Label(header.GameObject, "Amount", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        // Measured from the bottom edge: it covers 76 to 124 of the header's 140, just under the
        // name, which covers 16 to 72.
        amount.RectTransform.Place(new Vector2(0, 0), new Vector2(140, 16), new Vector2(300, 48), new Vector2(0, 0));
        var percent = UiFactory.Label(header.GameObject, "Percent", string.Empty, UiTheme.HeadingSize, ShopLookParts.Gold, TextAnchor.MiddleRight, bold: true);
        // The right edge sits at 900 - 96 = 804, leaving room for the caret at 824 to 872. The
        // chance stays there when the caret is hidden, so the column lines up across groups.
        percent.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-96, 0), new Vector2(240, 64), new Vector2(1, 0.5f));
        var caret = UiFactory.Icon(header.GameObject, "Caret", "chevron_down", 48);
        caret.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(48, 48), new Vector2(1, 0.5f));
        caret.Color = UiTheme.TextDim;
        var contents = UiFactory.Rect(rt.GameObject, "Contents", new Vector2(RowWidth, 10));
        var contentsLayout = contents.GameObject.AddComponent<VerticalLayoutGroup>();
        contentsLayout.Spacing = 8;
        // Entries are 840 wide in a 900 wide list, so aligning them right indents them by 60 under
        // their header.
        contentsLayout.ChildAlignment = TextAnchor.UpperRight;
        contentsLayout.ChildControlWidth = false;
        contentsLayout.ChildControlHeight = false;
        contentsLayout.ChildForceExpandWidth = false;
        contentsLayout.ChildForceExpandHeight = false;
        contents.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        contents.GameObject.SetActive(false);
        var item = rt.GameObject.AddComponent<GachaPercentGroupItem>();
        item.icon = icon;
        item.nameText = name;
        item.amountText = amount;
        item.percentText = percent;
        item.headerButton = header;
        // Only the caret is switched by CanExpand; the whole header is what takes the tap.
        item.expandButtonRoot = caret.GameObject;
        item.expandContentsRoot = contents.GameObject;
        // The same object is both the part that is switched on and off and the parent of the
        // entries, so one switch shows or hides them together.
        item.itemRoot = contents.GameObject;
        item.itemTemplate = EntryRow;
        // The group item rebuilds this list before the row around it, whose height depends on it.
        item.layoutRoot = contents.GameObject;
        rt.GameObject.SetActive(true);
        // The row stays hidden until the popup passes it a group through ShowUI.
        item.GameObject.SetActive(false);
        return item;
    }

    /// <summary>One reward of a group: its icon, name and chance.</summary>
    public static GachaPercentItem EntryRow(GameObject parent)
    {
        var rt = UiFactory.Rect(parent, "Entry", new Vector2(RowWidth - 60, 112));
        var bg = ShopLookParts.Sliced(rt.GameObject, "Back", UiTheme.PanelSprite, UiTheme.Panel, 0.6f);
        bg.RectTransform.Stretch();
        var slotRt = UiFactory.Rect(rt.GameObject, "Reward", new Vector2(RowWidth - 300, 112));
        // Replaces the height of 112 given at creation with 100, centred, which leaves 6 above and
        // below inside the row.
        slotRt.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(RowWidth - 300, 100), new Vector2(0, 0.5f));
        var icon = ShopLookParts.Picture(slotRt.GameObject, "Icon", 84);
        icon.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(84, 84), new Vector2(0, 0.5f));
        var name = UiFactory.Label(slotRt.GameObject, "Name", string.Empty, UiTheme.CaptionSize, UiTheme.Text, TextAnchor.MiddleLeft);
        // Starts 20 after the 84 wide icon; 900 - 420 = 480 wide, it ends at 584 within the slot's
        // 600.
        name.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(104, 0), new Vector2(RowWidth - 420, 56), new Vector2(0, 0.5f));
        name.AutoSize = true;
        name.MinFontSize = 24;
        name.MaxFontSize = UiTheme.CaptionSize;
        var count = UiFactory.Label(slotRt.GameObject, "Count", string.Empty, UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        count.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(1, 1), new Vector2(1, 0.5f));
        count.GameObject.SetActive(false);
        var slot = slotRt.GameObject.AddComponent<RewardUI>();
        slot.icon = icon;
        slot.nameLabel = name;
        var percent = UiFactory.Label(rt.GameObject, "Percent", string.Empty, UiTheme.BodySize, ShopLookParts.Gold, TextAnchor.MiddleRight, bold: true);
        percent.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(220, 56), new Vector2(1, 0.5f));
        // Needs no inactive start as GroupRow does: GachaPercentItem has no Awake of its own and
        // checks its fields for null when it draws or clears.
        var item = rt.GameObject.AddComponent<GachaPercentItem>();
        item.rewardUI = slot;
        item.percentText = percent;
        return item;
    }
}
