/*
 * Builds the popup that describes a single entry, reusing the reward slot as its picture. Build
 * takes the shared frame, moves the frame's title beside the slot so that it can carry the entry's
 * name, and hands slot, title and description to the popup component, which is returned with its
 * texts still empty.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.SharedWidgetLooks;

namespace tovask;

/// <summary>The look of the popup that describes one entry. Main thread.</summary>
public static class UIPopup_ItemDescPopup
{
    /// <summary>The description of one entry: its slot beside its name, the description below, a close button.</summary>
    public static ItemDescPopup Build()
    {
        var (root, panel, title) = PopupFrame("ItemDescPopup", new Vector2(880, 560));
        title.Alignment = TextAnchor.MiddleLeft;
        // The title ends at 272 + 460 = 732, which keeps the panel's right-hand 148 free at the
        // height of the title.
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(272, -64), new Vector2(460, 64), new Vector2(0, 1));
        var slot = RewardSlot(panel.GameObject);
        slot.rectTransform!.Place(new Vector2(0, 1), new Vector2(56, -48), new Vector2(SlotWidth, SlotHeight), new Vector2(0, 1));
        // The title takes over the naming, so the slot's own label is hidden to avoid showing the
        // name twice.
        slot.nameLabel!.GameObject.SetActive(false);
        var description = UiFactory.Label(panel.GameObject, "Description", string.Empty, UiTheme.BodySize, UiTheme.TextDim, TextAnchor.UpperLeft);
        // The text begins 300 below the top and the slot 48 below it, so the slot may be at most
        // 252 tall before they overlap.
        description.RectTransform.Place(new Vector2(0, 1), new Vector2(56, -300), new Vector2(768, 200), new Vector2(0, 1));
        description.WordWrap = true;
        var popup = root.AddComponent<ItemDescPopup>();
        popup.PopupType = UIPopupTypes.ItemDescPopup;
        popup.rewardUI = slot;
        popup.titleText = title;
        popup.descriptionText = description;
        CloseButton(panel, popup);
        return popup;
    }
}
