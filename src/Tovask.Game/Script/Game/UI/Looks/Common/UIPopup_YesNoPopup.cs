/*
 * Builds the confirmation and message popups from one layout, choosing the buttons by popup type.
 * The root is kept inactive while the tree is put together and is switched on as the last step,
 * once the popup and its transition have their references. Title and captions are filled through
 * text lookups, and the message label is left empty for the popup to fill. Build returns the root
 * object, so a caller that needs the behaviour has to get the YesNoPopup component from it.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.UITemplates;

namespace tovask;

/// <summary>The look of the confirmation popup ("UIPopup_YesNoPopup"; the message popup, "UIPopup_OkPopup", is the same look
/// with one OK button for the no and yes pair). The behaviour is <see cref="YesNoPopup"/>. Main thread.</summary>
public static class UIPopup_YesNoPopup
{
    /// <summary>The confirmation popup: a centred panel with its title, the message and one (OK) or two (no, yes)
    /// buttons, opening with a short scale and fade.</summary>
    public static GameObject Build(UIPopupTypes type = UIPopupTypes.YesNoPopup)
    {
        var root = new GameObject(type.ToString());
        // Keeps the components added below from becoming active with their fields still unset; the
        // matching call is just before the return.
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();

        const float width = 880;
        const float height = 600;
        var panel = UiFactory.Panel(root, "Panel", new Vector2(width, height));
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(width, height));
        var p = panel.GameObject;

        var title = UiFactory.Label(p, "Title", string.Empty, UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(width - 96, 72), new Vector2(0.5f, 1));
        title.GameObject.AddComponent<LookupText>().Set("ui", TitleKey, string.Empty);
        var line = UiFactory.Fill(p, "Divider", UiTheme.Line);
        line.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -136), new Vector2(width - 96, 3), new Vector2(0.5f, 1));
        line.RaycastTarget = false;

        var description = UiFactory.Label(p, "Description", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleCenter);
        // The message covers 160 to 400 from the top, and the buttons begin at 432 on the 600
        // panel, so the text area can grow by less than 32 before it touches them.
        description.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(width - 112, 240), new Vector2(0.5f, 1));
        description.WordWrap = true;
        description.LineSpacing = 1.25f;

        var popup = root.AddComponent<YesNoPopup>();
        popup.title = title;
        popup.description = description;
        // Only OkPopup gets the single button; any other type falls through to the no and yes
        // pair.
        if (type == UIPopupTypes.OkPopup)
        {
            var ok = UiFactory.Button(p, "OkButton", string.Empty, ButtonStyle.Primary, new Vector2(440, 120), "check");
            ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(440, 120), new Vector2(0.5f, 0));
            // The single button takes the yes role, in both caption and click. noText is not
            // assigned on this path, so code that uses it must allow for null.
            popup.yesText = Caption(ok, OkKey);
            ok.Clicked += popup.OnClickYes;
        }
        else
        {
            var no = UiFactory.Button(p, "NoButton", string.Empty, ButtonStyle.Secondary, new Vector2(360, 120));
            no.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-196, 48), new Vector2(360, 120), new Vector2(0.5f, 0));
            popup.noText = Caption(no, NoKey);
            no.Clicked += popup.OnClickNo;
            var yes = UiFactory.Button(p, "YesButton", string.Empty, ButtonStyle.Primary, new Vector2(360, 120), "check");
            yes.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(196, 48), new Vector2(360, 120), new Vector2(0.5f, 0));
            popup.yesText = Caption(yes, YesKey);
            yes.Clicked += popup.OnClickYes;
        }

        var transition = root.AddComponent<UITransition>();
        // The group on the root fades the whole popup, while the content transform below is the
        // panel alone, so the full-screen root is not what gets scaled.
        transition.canvasGroup = group;
        transition.contentTransform = panel;
        transition.fadeDuration = 0.2f;
        popup.transition = transition;
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Ties a button's caption to a lookup key and returns the label for the popup to hold. It
    /// relies on the button having a child named "Label" with a Label component; without either,
    /// the call throws.
    /// </summary>
    private static Label Caption(Button button, string key)
    {
        var label = button.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        label.GameObject.AddComponent<LookupText>().Set("ui", key, string.Empty);
        return label;
    }
}
