using System.Globalization;
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using tovask.UI;

namespace tovask;

/// <summary>
/// The look of the owned perk cards on the battle screen: a right-aligned row of card icons in their grade frames
/// (each slot a full touch target) and the card tooltip under it, with the card's name, description and a close
/// button. Built inactive and activated last. Main thread.
/// </summary>
public static class OwnedCardsLooks
{
    public const int SlotCount = 5;
    public const float SlotSize = 120f;
    public const float FrameSize = 100f;
    public const float IconSize = 72f;
    public const float TooltipWidth = 760f;
    public const float TooltipHeight = 250f;

    /// <summary>The name of the icon slot at <paramref name="index"/> (input scripts press it).</summary>
    public static string SlotName(int index) => "OwnedCard_" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The row with its slots and its tooltip; place the returned row's rectangle (its size is the slots').
    /// The tooltip is placed under the row, inside <paramref name="tooltipParent"/>.</summary>
    public static OwnedCardsUIDisplay Row(GameObject parent, GameObject tooltipParent)
    {
        var root = new GameObject("OwnedCards", parent);
        root.SetActive(false);
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(SlotCount * SlotSize, SlotSize);
        var row = root.AddComponent<OwnedCardsUIDisplay>();
        // The shown cards read left to right and hug the right edge, under the scrap label.
        var layout = root.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleRight;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        for (var i = 0; i < SlotCount; i++)
        {
            var item = CardIcon(root, SlotName(i), FrameSize, IconSize);
            item.rectTransform!.SizeDelta = new Vector2(SlotSize, SlotSize);
            item.GameObject.SetActive(false);
            row.iconItems.Add(item);
        }

        row.tooltipPopup = Tooltip(tooltipParent);
        root.SetActive(true);
        return row;
    }

    /// <summary>One card icon: the grade frame with the card's picture inside, on a transparent square that takes
    /// the taps. Also used by the support-gear toasts.</summary>
    public static BattleOwnedCardItem CardIcon(GameObject parent, string name, float frameSize, float iconSize)
    {
        var slot = UiFactory.Rect(parent, name, new Vector2(frameSize + 20, frameSize + 20));
        var o = slot.GameObject;
        var wasActive = o.ActiveSelf;
        o.SetActive(false);
        var hit = o.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0f);
        var item = o.AddComponent<BattleOwnedCardItem>();
        var frame = UiFactory.Icon(o, "Frame", BattleOwnedCardItem.FrameSprite(1), frameSize);
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(frameSize, frameSize));
        frame.RaycastTarget = false;
        item.frame = frame;
        var icon = UiFactory.Icon(o, "Icon", "Card_Icon_110000001", iconSize);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(iconSize, iconSize));
        icon.RaycastTarget = false;
        item.icon = icon;
        o.SetActive(wasActive);
        return item;
    }

    private static BattleCardTooltip Tooltip(GameObject parent)
    {
        var root = new GameObject("OwnedCardTooltip", parent);
        root.SetActive(false);
        var rt = root.AddComponent<RectTransform>();
        rt.Place(new Vector2(1, 1), new Vector2(-24, -BattleScreenLook.TopBarHeight - 16 - 96 - 12 - SlotSize - 8), new Vector2(TooltipWidth, TooltipHeight), new Vector2(1, 1));
        var tooltip = root.AddComponent<BattleCardTooltip>();
        var panel = UiFactory.Panel(root, "Panel", new Vector2(TooltipWidth, TooltipHeight), UiTheme.Panel);
        panel.Stretch();
        var edge = UiFactory.Rect(panel.GameObject, "Edge", Vector2.Zero).Stretch(-2, -2, -2, -2).GameObject.AddComponent<Image>();
        edge.SetSprite("panel_outline");
        edge.Type = ImageType.Sliced;
        edge.Color = UiTheme.Accent.WithAlpha(0.6f);
        edge.RaycastTarget = false;
        var caption = UiFactory.Label(panel.GameObject, "Caption", string.Empty, UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleLeft, bold: true);
        caption.RectTransform.Place(new Vector2(0, 1), new Vector2(36, -22), new Vector2(560, 36), new Vector2(0, 1));
        caption.GameObject.AddComponent<LookupText>().Set("ui", "BattleScreen_OwnedCard", string.Empty);
        var name = UiFactory.Label(panel.GameObject, "Name", string.Empty, UiTheme.HeadingSize, UiTheme.Accent, TextAnchor.MiddleLeft, bold: true);
        name.RectTransform.Place(new Vector2(0, 1), new Vector2(36, -58), new Vector2(560, 60), new Vector2(0, 1));
        tooltip.nameLabel = name;
        var desc = UiFactory.Label(panel.GameObject, "Description", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.UpperLeft);
        desc.RectTransform.Place(new Vector2(0, 1), new Vector2(36, -132), new Vector2(TooltipWidth - 72, 130), new Vector2(0, 1));
        desc.WordWrap = true;
        desc.LineSpacing = 1.15f;
        tooltip.descLabel = desc;
        var close = UiFactory.Button(panel.GameObject, "OwnedCardClose", string.Empty, ButtonStyle.Secondary, new Vector2(120, 120), null);
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(120, 120), new Vector2(1, 1));
        var x = UiFactory.Icon(close.GameObject, "X", "close", 52);
        x.Color = UiTheme.Text;
        close.Clicked += tooltip.OnClickClose;
        // Active in the template: its creation hook hides it when the screen first shows.
        root.SetActive(true);
        return tooltip;
    }
}
