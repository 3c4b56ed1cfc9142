/*
 * Builds the notices popup and its row template in code, and wires both to the classes that run
 * them. Build makes the frame, puts the list and its adapter on one scroll object and hands the
 * adapter, that object and the empty line to NoticePopup. BuildRow isn't called here but passed to
 * the adapter as its template, and it fills the fields of a NoticeItemView. RowHeight is shared by
 * the card, its header, the view's headerHeight and the adapter's defaultItemSize, so that a
 * closed row measures the same everywhere.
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
/// The look of the notices ("UIPopup_NoticePopup"): the framed panel with a list of notice cards (title, date, pinned
/// and unread marks, an arrow) that open downward to show their body, and the line shown when there are none.
/// Behaviour: <see cref="NoticePopup"/>. Main thread.
/// </summary>
public static class NoticePopupLook
{
    public const float Width = 984;
    public const float Height = 1560;
    public const float RowWidth = 880;
    public const float RowHeight = 168;

    public static GameObject Build()
    {
        var (root, panel) = Frame(nameof(UIPopupTypes.NoticePopup), new Vector2(Width, Height), "Notice_Title");
        var p = panel.GameObject;
        var popup = root.AddComponent<NoticePopup>();
        CloseButton(panel, popup);

        var scroll = UiFactory.ScrollView(p, "NoticeList", new Vector2(RowWidth + 32, 1340));
        // The list hangs 152 below the panel's top and is 1340 high, so it ends at 1492 and leaves
        // 68 of the 1560 free below. Changing Height or the header means working these numbers out
        // again.
        scroll.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -152), new Vector2(RowWidth + 32, 1340), new Vector2(0.5f, 1));
        var list = scroll.GameObject.AddComponent<VirtualList>();
        list.ScrollRect = scroll;
        list.PaddingStart = 16;
        list.PaddingEnd = 16;
        var adapter = scroll.GameObject.AddComponent<NoticeScrollAdapter>();
        adapter.Parameters.itemPrefab = BuildRow;
        // The adapter takes a row as measured once its height exceeds this size, so it has to
        // match the view's headerHeight set in BuildRow.
        adapter.Parameters.defaultItemSize = RowHeight;
        popup.scrollAdapter = adapter;
        // This object also carries the adapter, and the popup switches it off when there are no
        // notices. NoticePopup therefore switches it on before SetItems, which returns false on an
        // inactive object.
        popup.scrollViewRoot = scroll.GameObject;

        var empty = Text(p, "Empty", "Notice_Empty", UiTheme.BodySize, UiTheme.TextDim, TextAnchor.MiddleCenter);
        empty.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -520), new Vector2(RowWidth, 80), new Vector2(0.5f, 1));
        popup.nullRoot = empty.GameObject;

        Finish(root, popup, UIPopupTypes.NoticePopup);
        return root;
    }

    /// <summary>One notice card: a header that a tap opens or closes, and the body under it.</summary>
    public static GameObject BuildRow()
    {
        var (go, back) = Card("NoticeRow", new Vector2(RowWidth, RowHeight));
        var view = go.AddComponent<NoticeItemView>();
        view.headerHeight = RowHeight;
        // Pinned to the card's top at a fixed height, so the title, date and arrow stay put when
        // the card grows downward.
        var header = UiFactory.Rect(go, "Header", new Vector2(RowWidth, RowHeight));
        header.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(RowWidth, RowHeight), new Vector2(0.5f, 1));
        var headerImage = header.GameObject.AddComponent<Image>();
        headerImage.Color = Color.Clear;
        var toggle = header.GameObject.AddComponent<Button>();
        // The button sits on the clear header but targets the card's background. The body lies
        // outside the header, so a tap on the open text doesn't close the row.
        toggle.TargetGraphic = back;
        toggle.BaseColor = UiTheme.PanelHigh;
        toggle.PressedScale = 1f;
        toggle.Clicked += view.OnClickToggle;

        var pin = UiFactory.Rect(header.GameObject, "Pinned", new Vector2(120, 44));
        pin.Place(new Vector2(0, 1), new Vector2(28, -24), new Vector2(120, 44), new Vector2(0, 1));
        var pinBack = Sliced(pin.GameObject, "Back", Gold);
        pinBack.RectTransform.Stretch();
        var pinText = Text(pin.GameObject, "Text", "Notice_Pinned", 28, UiTheme.Background, TextAnchor.MiddleCenter, true);
        pinText.RectTransform.Stretch();
        view.pinnedRoot = pin.GameObject;
        var date = UiFactory.Label(header.GameObject, "Date", string.Empty, 28, UiTheme.TextDim, TextAnchor.MiddleRight);
        date.RectTransform.Place(new Vector2(1, 1), new Vector2(-96, -24), new Vector2(220, 44), new Vector2(1, 1));
        view.dateLabel = date;
        var title = UiFactory.Label(header.GameObject, "Title", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft, true);
        // Starts at 28 and is 740 wide, ending at 768; the arrow's left edge is at 804 (880 - 28 -
        // 48), so a long title is cut off before reaching it.
        title.RectTransform.Place(new Vector2(0, 0), new Vector2(28, 20), new Vector2(RowWidth - 140, 64), new Vector2(0, 0));
        title.Ellipsis = true;
        view.titleLabel = title;
        var arrow = UiFactory.Icon(header.GameObject, "Arrow", "chevron_down", 48);
        arrow.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(48, 48), new Vector2(1, 0.5f));
        arrow.Color = UiTheme.TextDim;
        view.unreadRoot = UnreadDot(go, new Vector2(0, 1), new Vector2(10, -10));

        var body = UiFactory.Rect(go, "Body", new Vector2(RowWidth - 56, 200));
        // The body takes the card's space below the header. In a closed card no such space is
        // left, which is why the view hides this object through expandContentsRoot.
        body.Stretch(28, 28, RowHeight, 24);
        var line = UiFactory.Fill(body.GameObject, "Line", UiTheme.Line);
        line.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(RowWidth - 56, 3), new Vector2(0.5f, 1));
        line.RaycastTarget = false;
        var contents = UiFactory.Label(body.GameObject, "Contents", string.Empty, UiTheme.CaptionSize, UiTheme.Text, TextAnchor.UpperLeft);
        contents.RectTransform.Stretch(0, 0, 0, 20);
        contents.WordWrap = true;
        view.contentsLabel = contents;
        view.expandContentsRoot = body.GameObject;
        view.layoutRoot = go;
        go.SetActive(true);
        return go;
    }
}
