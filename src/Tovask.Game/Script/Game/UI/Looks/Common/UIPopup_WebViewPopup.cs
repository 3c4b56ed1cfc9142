using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The look of "UIPopup_WebViewPopup": the page's title, what became of it (opened in the browser, or no
/// browser here), its address in a plate, and the buttons to try again and to close. Main thread.</summary>
public static class UIPopup_WebViewPopup
{
    public static WebViewPopup Build()
    {
        // From the top: the title, the sentence (two lines of body text), the address plate right under it and the
        // button under that, the panel only as tall as they are.
        var (root, panel, title) = SharedWidgetLooks.PopupFrame("WebViewPopup", new Vector2(920, 600));
        title.GameObject.AddComponent<LookupText>().Set("ui", "WebView_Title", string.Empty);
        var popup = root.AddComponent<WebViewPopup>();
        popup.PopupType = UIPopupTypes.WebViewPopup;
        SharedWidgetLooks.CloseButton(panel, popup);

        var holder = UiFactory.Rect(panel.GameObject, "Holder", new Vector2(824, 240));
        holder.Place(new Vector2(0.5f, 1), new Vector2(0, -152), new Vector2(824, 240), new Vector2(0.5f, 1));
        popup.holder = holder;
        var status = UiFactory.Label(holder.GameObject, "Status", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft);
        status.RectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(824, 88), new Vector2(0, 1));
        status.WordWrap = true;
        popup.statusText = status;
        var plate = UiFactory.Panel(holder.GameObject, "AddressPlate", new Vector2(824, 120), UiTheme.Night, shadow: false);
        plate.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(824, 120), Vector2.Zero);
        var address = UiFactory.Label(plate.GameObject, "Address", string.Empty, UiTheme.CaptionSize, UiTheme.Accent, TextAnchor.MiddleLeft, bold: true);
        address.RectTransform.Stretch(24, 24, 12, 12);
        address.WordWrap = true;
        popup.addressText = address;

        var again = UiFactory.Button(panel.GameObject, "OpenAgainButton", string.Empty, ButtonStyle.Primary, new Vector2(480, 120));
        again.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(480, 120), new Vector2(0.5f, 0));
        again.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "WebView_OpenAgain", string.Empty);
        again.Clicked += popup.OnClickOpenAgain;
        popup.openAgainButton = again;
        root.SetActive(true);
        return popup;
    }
}
