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

/// <summary>The look of the long help text popup (<see cref="LongTextPopup"/>), opened by the endless lobby's help button.
/// Main thread.</summary>
public static class UIPopup_EndlessHelpPopup
{
    /// <summary>A long help text: the title and the text in a scroll view that opens at its top, a close button.</summary>
    public static LongTextPopup Build()
    {
        var (root, panel, title) = PopupFrame("LongTextPopup", new Vector2(920, 1360));
        var scroll = UiFactory.ScrollView(panel.GameObject, "Scroll", new Vector2(824, 1120));
        scroll.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -152), new Vector2(824, 1120), new Vector2(0.5f, 1));
        var content = scroll.Content!;
        var text = UiFactory.Label(content.GameObject, "Text", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.UpperLeft);
        text.RectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(800, 1100), new Vector2(0, 1));
        text.WordWrap = true;
        var popup = root.AddComponent<LongTextPopup>();
        popup.PopupType = UIPopupTypes.EndlessHelpPopup;
        popup.titleText = title;
        popup.descriptionText = text;
        popup.scrollRect = scroll;
        CloseButton(panel, popup);
        return popup;
    }
}
