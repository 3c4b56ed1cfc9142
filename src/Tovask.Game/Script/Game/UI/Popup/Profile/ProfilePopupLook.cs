/*
 * Builds the object tree of the profile popup and connects it to its behaviour. The popup
 * component is added to the root before the content, so each label, icon and button can be handed
 * to it or wired to its handlers as soon as it is made. The texts start empty and the popup fills
 * them when it draws, also switching the two edit buttons on or off by whose profile is shown.
 * Positions are fixed offsets from the panel's edges, so a change of one block's height has to be
 * carried through to those below it.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using static tovask.AccountPopupLooks;

namespace tovask;

/// <summary>
/// The look of the profile ("UIPopup_ProfilePopup"): the profile icon large in a gold frame with the icon editor's
/// button, the nickname with its editor's button, and the public user id with a copy button. Behaviour:
/// <see cref="ProfilePopup"/>. Main thread.
/// </summary>
public static class ProfilePopupLook
{
    public const float Width = 900;
    public const float Height = 900;

    public static GameObject Build()
    {
        var (root, panel) = Frame(nameof(UIPopupTypes.ProfilePopup), new Vector2(Width, Height), "Profile_Title");
        var p = panel.GameObject;
        var popup = root.AddComponent<ProfilePopup>();
        CloseButton(panel, popup);

        var frame = UiFactory.Rect(p, "IconFrame", new Vector2(280, 280));
        frame.Place(new Vector2(0.5f, 1), new Vector2(0, -176), new Vector2(280, 280), new Vector2(0.5f, 1));
        var rim = Sliced(frame.GameObject, "Rim", Gold);
        rim.RectTransform.Stretch();
        // At 256 inside the 280 frame, the centred icon leaves a gold border of 12 units on each
        // side.
        var icon = AtlasIcon(frame.GameObject, "Icon", new Vector2(256, 256));
        icon.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(256, 256));
        popup.profileImage = icon;
        var editIcon = UiFactory.Button(frame.GameObject, "EditIconButton", string.Empty, ButtonStyle.Accent, new Vector2(120, 120), "gear");
        // Hangs 56 units out to the right of the frame and 40 below it. Its lower edge is thus at
        // 176 + 280 + 40 = 496, just 16 above the nickname row at 512.
        editIcon.RectTransform.Place(new Vector2(1, 0), new Vector2(56, -40), new Vector2(120, 120), new Vector2(1, 0));
        editIcon.Clicked += popup.OnClickEditProfile;
        // The popup receives the button's own object and hides it for another player's profile;
        // the click handler checks the same condition again.
        popup.profileEditButtonRoot = editIcon.GameObject;

        var nameRow = UiFactory.Panel(p, "NameRow", new Vector2(Width - 96, 136), UiTheme.Night, shadow: false);
        nameRow.Place(new Vector2(0.5f, 1), new Vector2(0, -512), new Vector2(Width - 96, 136), new Vector2(0.5f, 1));
        var nameCaption = Text(nameRow.GameObject, "Caption", "Profile_Nickname", 28, UiTheme.TextDim);
        nameCaption.RectTransform.Place(new Vector2(0, 1), new Vector2(32, -12), new Vector2(300, 40), new Vector2(0, 1));
        var nickname = UiFactory.Label(nameRow.GameObject, "Nickname", string.Empty, UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleLeft, true);
        // The row is 804 wide and its button begins at 804 - 16 - 184 = 604. The label runs from
        // 32 to 32 + 570 = 602, so widening either one makes them overlap.
        nickname.RectTransform.Place(new Vector2(0, 0), new Vector2(32, 8), new Vector2(Width - 330, 72), new Vector2(0, 0));
        // A nickname too long for those 570 units is cut with an ellipsis and does not run under
        // the button.
        nickname.Ellipsis = true;
        popup.nicknameText = nickname;
        var editName = CaptionButton(nameRow.GameObject, "EditNameButton", "Profile_EditName", ButtonStyle.Secondary, new Vector2(184, 104));
        editName.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(184, 104), new Vector2(1, 0.5f));
        editName.Clicked += popup.OnClickEditName;
        popup.nicknameEditButtonRoot = editName.GameObject;

        var uidRow = UiFactory.Panel(p, "UidRow", new Vector2(Width - 96, 136), UiTheme.Night, shadow: false);
        // The nickname row ends at 512 + 136 = 648, which leaves a gap of 24. This row ends at 808
        // of the panel's 900.
        uidRow.Place(new Vector2(0.5f, 1), new Vector2(0, -672), new Vector2(Width - 96, 136), new Vector2(0.5f, 1));
        var uidCaption = Text(uidRow.GameObject, "Caption", "TitleSetting_UserId", 28, UiTheme.TextDim);
        uidCaption.RectTransform.Place(new Vector2(0, 1), new Vector2(32, -12), new Vector2(300, 40), new Vector2(0, 1));
        var uid = UiFactory.Label(uidRow.GameObject, "Uid", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft, true);
        // Same width sum as the nickname, so the text stops 2 units short of the copy button.
        uid.RectTransform.Place(new Vector2(0, 0), new Vector2(32, 12), new Vector2(Width - 330, 64), new Vector2(0, 0));
        uid.Ellipsis = true;
        popup.uidText = uid;
        var copy = CaptionButton(uidRow.GameObject, "CopyUidButton", "Profile_Copy", ButtonStyle.Secondary, new Vector2(184, 104));
        copy.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(184, 104), new Vector2(1, 0.5f));
        // The copy button is not handed to the popup as a field, so it stays visible on other
        // players' profiles as well; its handler does nothing while the public id is empty.
        copy.Clicked += popup.OnClickCopyUid;

        // The icon, the nickname and the user id are kept in one copy over the panel's middle, under the header with the
        // title and the close button.
        KeptPanel.Keep(panel, frame.GameObject);
        Finish(root, popup, UIPopupTypes.ProfilePopup);
        return root;
    }
}
