/*
 * Builds the nickname popup's object tree in code and hands its live parts to the
 * ProfileEditNamePopup component. Build adds that component to the frame's root first, so that the
 * field, the two buttons and the cost label can be assigned to it and their clicks bound to its
 * handlers as they are made. The ticket button and the paid button take the same place at the
 * bottom; the popup's drawing step shows one of them, by whether a ticket is held.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Widgets;
using static tovask.AccountPopupLooks;

namespace tovask;

/// <summary>
/// The look of the nickname change ("UIPopup_ProfileEditNamePopup"): the rule line, the text field, and either the
/// ticket button (with the ticket's icon) or the paid button with its neon stone price. Behaviour:
/// <see cref="ProfileEditNamePopup"/>. Main thread.
/// </summary>
public static class ProfileEditNamePopupLook
{
    public const float Width = 900;
    public const float Height = 760;

    public static GameObject Build()
    {
        var (root, panel) = Frame(nameof(UIPopupTypes.ProfileEditNamePopup), new Vector2(Width, Height), "ProfileName_Title");
        var p = panel.GameObject;
        var popup = root.AddComponent<ProfileEditNamePopup>();
        CloseButton(panel, popup);

        var rule = Text(p, "Rule", "ProfileName_Rule", 28, UiTheme.TextDim, TextAnchor.MiddleCenter);
        // Offsets run down from the panel's top edge: the rule fills 164 to 252, and the field
        // below it 280 to 408.
        rule.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -164), new Vector2(Width - 96, 88), new Vector2(0.5f, 1));
        rule.WordWrap = true;
        var input = UiFactory.TextField(p, "NicknameInput", string.Empty, new Vector2(Width - 144, 128));
        input.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -280), new Vector2(Width - 144, 128), new Vector2(0.5f, 1));
        input.GameObject.FindChild("Placeholder")!.AddComponent<tovask.Engine.UI.Text.LookupText>().Set("ui", "ProfileName_Placeholder", string.Empty);
        popup.nicknameInput = input;

        // The popup switches this holder on and off through freeButtonRoot, while the button
        // inside it only has its Interactable flag changed.
        var freeRoot = UiFactory.Rect(p, "FreeButtonRoot", new Vector2(520, 136));
        freeRoot.Place(new Vector2(0.5f, 0), new Vector2(0, 72), new Vector2(520, 136), new Vector2(0.5f, 0));
        var free = UiFactory.Button(freeRoot.GameObject, "FreeButton", string.Empty, ButtonStyle.Primary, new Vector2(520, 136));
        free.RectTransform.Stretch();
        var freeContent = free.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        freeContent.GameObject.AddComponent<tovask.Engine.UI.Text.LookupText>().Set("ui", "ProfileName_UseTicket", string.Empty);
        // The left inset of 120 keeps the caption clear of the ticket icon, which ends at 28 + 88
        // = 116.
        freeContent.RectTransform.Stretch(120, 24, 0, 0);
        var ticket = AtlasIcon(free.GameObject, "TicketIcon", new Vector2(88, 88));
        ticket.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(88, 88), new Vector2(0, 0.5f));
        // The sprite name is built from the same item id the popup counts tickets by, giving
        // "Icon_Item_103300001"; a changed id needs a sprite of the matching name in the item
        // atlas.
        ticket.SetAtlasSprite(UISpriteAtlas.ItemIconAtlas, "Icon_Item_" + ProfileEditNamePopup.NICKNAME_CHANGE_TICKET_ITEM_ID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        free.Clicked += popup.OnClickFreeChange;
        popup.freeButton = free;
        popup.freeButtonRoot = freeRoot.GameObject;

        var paid = UiFactory.Button(p, "PaidButton", string.Empty, ButtonStyle.Accent, new Vector2(520, 136));
        paid.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 72), new Vector2(520, 136), new Vector2(0.5f, 0));
        var paidLabel = paid.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        paidLabel.GameObject.AddComponent<tovask.Engine.UI.Text.LookupText>().Set("ui", "ProfileName_Change", string.Empty);
        // The caption spans 32 to 282 of the 520 width; the price box starts at 520 - 20 - 200 =
        // 300.
        paidLabel.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(250, 96), new Vector2(0, 0.5f));
        var price = Sliced(paid.GameObject, "Price", UiTheme.Night.WithAlpha(0.85f));
        price.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(200, 92), new Vector2(1, 0.5f));
        var gem = UiFactory.Icon(price.GameObject, "Icon", "gem", 60);
        gem.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(60, 60), new Vector2(0, 0.5f));
        // Left empty here because the popup writes PaidCost into it on each draw.
        var cost = UiFactory.Label(price.GameObject, "Cost", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleRight, true);
        cost.RectTransform.Stretch(84, 20, 0, 0);
        popup.paidCostText = cost;
        var paidCommon = SharedWidgetLooks.CommonButton(paid);
        // The popup's handler checks ticket, request, name and neon stone again before it sends
        // anything.
        paidCommon.onNormalClick += popup.OnClickPaidChange;
        paidCommon.onLockedClick += popup.OnClickPaidLocked;
        popup.paidButton = paidCommon;

        Finish(root, popup, UIPopupTypes.ProfileEditNamePopup);
        return root;
    }
}
