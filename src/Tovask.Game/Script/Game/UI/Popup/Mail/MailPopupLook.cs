using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using static tovask.AccountPopupLooks;

namespace tovask;

/// <summary>
/// The look of the mailbox ("UIPopup_MailPopup"): the framed panel with the notices button and the close button in its
/// header, the list of mail cards (reward or letter on the left, text and time left in the middle, the claim or
/// confirm button on the right), the empty-mailbox line and the claim-all button. Behaviour: <see cref="MailPopup"/>.
/// Main thread.
/// </summary>
public static class MailPopupLook
{
    public const float Width = 984;
    public const float Height = 1560;
    public const float RowWidth = 880;
    public const float RowHeight = 232;

    /// <summary>The scale a mail row draws its reward slot at.</summary>
    public const float RewardScale = 0.86f;

    public static GameObject Build()
    {
        var (root, panel) = Frame(nameof(UIPopupTypes.MailPopup), new Vector2(Width, Height), "Mail_Title");
        var p = panel.GameObject;
        var popup = root.AddComponent<MailPopup>();
        CloseButton(panel, popup);

        var notice = CaptionButton(p, "NoticeButton", "Mail_Notices", ButtonStyle.Secondary, new Vector2(232, 104), "flag");
        notice.RectTransform.Place(new Vector2(0, 1), new Vector2(16, -12), new Vector2(232, 104), new Vector2(0, 1));
        notice.BaseColor = UiTheme.PanelHigh;
        notice.TargetGraphic!.Color = UiTheme.PanelHigh;
        SharedWidgetLooks.RedDotBadge(notice.GameObject, RedDotKey.Notice);
        notice.Clicked += popup.OnClickNotice;

        var scroll = UiFactory.ScrollView(p, "MailList", new Vector2(RowWidth + 32, 1160));
        scroll.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -152), new Vector2(RowWidth + 32, 1160), new Vector2(0.5f, 1));
        var list = scroll.GameObject.AddComponent<VirtualList>();
        list.ScrollRect = scroll;
        list.PaddingStart = 16;
        list.PaddingEnd = 16;
        var adapter = scroll.GameObject.AddComponent<MailScrollAdapter>();
        adapter.Parameters.itemPrefab = BuildRow;
        adapter.Parameters.itemHeight = RowHeight;
        adapter.Parameters.spacing = 16;
        popup.scrollAdapter = adapter;
        popup.scrollViewRoot = scroll.GameObject;

        var empty = UiFactory.Rect(p, "Empty", new Vector2(RowWidth, 400));
        empty.Place(new Vector2(0.5f, 1), new Vector2(0, -360), new Vector2(RowWidth, 400), new Vector2(0.5f, 1));
        var emptyIcon = UiFactory.Icon(empty.GameObject, "Icon", "envelope", 160);
        emptyIcon.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(160, 160), new Vector2(0.5f, 1));
        emptyIcon.Color = UiTheme.TextDim.WithAlpha(0.6f);
        var emptyText = Text(empty.GameObject, "Text", "Mail_Empty", UiTheme.BodySize, UiTheme.TextDim, TextAnchor.MiddleCenter);
        emptyText.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -184), new Vector2(RowWidth, 80), new Vector2(0.5f, 1));
        popup.nullRoot = empty.GameObject;

        var all = CaptionButton(p, "AllReceiveButton", "Mail_ReceiveAll", ButtonStyle.Primary, new Vector2(520, 128));
        all.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(520, 128), new Vector2(0.5f, 0));
        var allCommon = SharedWidgetLooks.CommonButton(all);
        allCommon.onNormalClick += () =>
        {
            LobbyFeedback.Click();
            popup.OnClickAllReceive();
        };
        popup.allReceiveButton = allCommon;

        // The list, the empty line and the claim-all button are kept in one copy over the panel's middle, under the
        // header with its title, the notices button (whose dot pulses) and the close button.
        KeptPanel.Keep(panel, scroll.GameObject);
        Finish(root, popup, UIPopupTypes.MailPopup);
        return root;
    }

    /// <summary>One mail card of the list.</summary>
    public static GameObject BuildRow()
    {
        var (go, back) = Card("MailRow", new Vector2(RowWidth, RowHeight));
        var view = go.AddComponent<MailItemView>();
        var hit = go.AddComponent<Button>();
        hit.TargetGraphic = back;
        hit.BaseColor = UiTheme.PanelHigh;
        hit.PressedScale = 1f;
        hit.Clicked += view.OnClickMail;

        var rewardRoot = UiFactory.Rect(go, "Reward", new Vector2(184, 232));
        rewardRoot.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(184, 232), new Vector2(0, 0.5f));
        rewardRoot.LocalScale = new Vector2(RewardScale, RewardScale);
        view.rewardView = SharedWidgetLooks.RewardSlot(rewardRoot.GameObject);
        view.rewardView.rectTransform!.Stretch();
        // The slot is drawn small here: its name is set larger by as much, so it keeps the house's smallest size.
        if (view.rewardView.nameLabel is { } rewardName)
        {
            rewardName.FontSize = UiTheme.SmallSize / RewardScale;
        }
        view.rewardRoot = rewardRoot.GameObject;
        var letter = UiFactory.Rect(go, "Letter", new Vector2(160, 160));
        letter.Place(new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(160, 160), new Vector2(0, 0.5f));
        var letterBack = Sliced(letter.GameObject, "Back", UiTheme.Night);
        letterBack.RectTransform.Stretch();
        var letterIcon = UiFactory.Icon(letter.GameObject, "Icon", "envelope", 96);
        letterIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        letterIcon.Color = Gold;
        view.defaultIcon = letter.GameObject;

        var contents = UiFactory.Label(go, "Contents", string.Empty, UiTheme.CaptionSize, UiTheme.Text, TextAnchor.UpperLeft);
        contents.RectTransform.Place(new Vector2(0, 1), new Vector2(216, -28), new Vector2(420, 128), new Vector2(0, 1));
        contents.WordWrap = true;
        contents.Ellipsis = true;
        view.contentsLabel = contents;
        var time = UiFactory.Label(go, "LimitTime", string.Empty, 28, UiTheme.TextDim, TextAnchor.MiddleLeft);
        time.RectTransform.Place(new Vector2(0, 0), new Vector2(216, 20), new Vector2(420, 44), new Vector2(0, 0));
        // A mail that expires counts its time down every second: drawn over the kept list.
        time.GameObject.AddComponent<LayerOverlay>();
        view.limitTimeLabel = time;
        view.noLimitTextKey = "Mail_NoLimit";
        view.unreadRoot = UnreadDot(go, new Vector2(0, 1), new Vector2(10, -10));

        var receive = CaptionButton(go, "ReceiveButton", "Mail_Receive", ButtonStyle.Primary, new Vector2(200, 120));
        receive.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(200, 120), new Vector2(1, 0.5f));
        var receiveCommon = SharedWidgetLooks.CommonButton(receive);
        receiveCommon.onNormalClick += () =>
        {
            LobbyFeedback.Click();
            view.OnClickReceive();
        };
        view.receiveButton = receiveCommon;
        var confirm = CaptionButton(go, "ConfirmButton", "Mail_Confirm", ButtonStyle.Secondary, new Vector2(200, 120));
        confirm.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(200, 120), new Vector2(1, 0.5f));
        var confirmCommon = SharedWidgetLooks.CommonButton(confirm);
        confirmCommon.onNormalClick += () =>
        {
            LobbyFeedback.Click();
            view.OnClickConfirm();
        };
        view.confirmButton = confirmCommon;
        go.SetActive(true);
        return go;
    }
}
