/*
 * Builds the mode entry popup as a tree of objects in code and returns its EntryModePopup
 * component. Build works from the outside in: frame, card, standing summary, then the entry row
 * with its button and padlock. The logic components get their widgets through fields, which form a
 * chain from the popup to the endless card, to the entry item, to the button and padlock. The root
 * is switched on last, when that chain is complete.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The look of "UIPopup_EntryModePopup": the modes a player can enter from the lobby, here one card for the
/// endless ranking mode with the player's standing and its entry (locked with its padlock outside a season). Main thread.</summary>
public static class UIPopup_EntryModePopup
{
    public static EntryModePopup Build()
    {
        var (root, panel, title) = SharedWidgetLooks.PopupFrame("EntryModePopup", new Vector2(920, 900));
        title.GameObject.AddComponent<LookupText>().Set("ui", "EntryMode_Title", string.Empty);
        var popup = root.AddComponent<EntryModePopup>();
        popup.PopupType = UIPopupTypes.EntryModePopup;
        SharedWidgetLooks.CloseButton(panel, popup);

        var card = UiFactory.Panel(panel.GameObject, "EndlessMode", new Vector2(824, 640), UiTheme.Night, shadow: false);
        // Anchored to the panel's bottom edge: the card spans 48 to 688 of the 900 units of
        // height, leaving 212 above it for the title, and (920 - 824) / 2 = 48 on each side.
        card.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(824, 640), new Vector2(0.5f, 0));
        var endless = card.GameObject.AddComponent<EntryModeEndlessUI>();
        var name = UiFactory.Label(card.GameObject, "ModeName", string.Empty, UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        name.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -28), new Vector2(600, 64), new Vector2(0, 1));
        name.GameObject.AddComponent<LookupText>().Set("ui", "Endless_Title", string.Empty);
        var blurb = UiFactory.Label(card.GameObject, "ModeText", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.UpperLeft);
        blurb.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -100), new Vector2(744, 84), new Vector2(0, 1));
        blurb.WordWrap = true;
        blurb.GameObject.AddComponent<LookupText>().Set("ui", "EntryMode_EndlessText", string.Empty);

        var summary = EndlessStandingLook.Build(card.GameObject, "Standing", 760);
        // The card's rows are placed by hand, so a height change must be carried through: the
        // blurb ends at 184 from the top, the standing covers 200 to 460, and the entry row starts
        // at 640 - 32 - 128 = 480.
        summary.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(760, 260), new Vector2(0.5f, 1));
        endless.summaryUI = summary;

        var itemRt = UiFactory.Rect(card.GameObject, "Entry", new Vector2(760, 128));
        itemRt.Place(new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(760, 128), new Vector2(0.5f, 0));
        var item = itemRt.GameObject.AddComponent<EntryModeItemUI>();
        var enter = UiFactory.Button(itemRt.GameObject, "EndlessEntryButton", string.Empty, ButtonStyle.Primary, new Vector2(760, 128));
        enter.RectTransform.Stretch();
        enter.GameObject.AddComponent<CanvasGroup>();
        // The button is made with an empty caption and this lookup fills its "Label" child;
        // without a child of that name the build throws here.
        enter.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "EntryMode_Enter", string.Empty);
        enter.Clicked += item.OnClickEntry;
        var padlock = UiFactory.Icon(itemRt.GameObject, "Lock", "buff_lock", 72);
        padlock.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(72, 72), new Vector2(0, 0.5f));
        // The padlock lies over the button's left end, so it must let taps through to the button.
        padlock.RaycastTarget = false;
        item.entryButton = enter;
        item.lockObject = padlock.GameObject;
        item.entryPopupType = UIPopupTypes.EndlessLobbyPopup;
        endless.modeItem = item;
        popup.endlessMode = endless;

        // The mode's card is kept in one copy over the panel's middle; the title and the close button are drawn over it.
        KeptPanel.Keep(panel, card.GameObject);
        root.SetActive(true);
        return popup;
    }
}
