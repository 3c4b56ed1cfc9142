using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The pieces and the registration of the title settings popup ("UIPopup_TitleSettingPopup") and of the language popup
/// ("UIPopup_SettingLanguagePopup"), whose looks are the classes named after their keys (Script/Game/UI/Looks/Title):
/// centred panels in the theme with their rows of options, sign-in and links,
/// opening with a short scale and fade. Built inactive on the 1080x1920 canvas; the behaviour is
/// <see cref="TitleSettingPopup"/> and <see cref="SettingLanguagePopup"/>. Main thread.
/// </summary>
public static class TitleSettingLooks
{
    public const float Width = 960;
    public const float Height = 1300;
    public const float RowHeight = 112;
    public const int OptionRows = 3;

    /// <summary>The languages of the string tables, in the order the language popup lists them.</summary>
    public static readonly string[] LanguageCodes = ["ko", "en"];

    public static void Register()
    {
        AssetSystem.RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.TitleSettingPopup), UIPopup_TitleSettingPopup.Build);
        AssetSystem.RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.SettingLanguagePopup), UIPopup_SettingLanguagePopup.Build);
    }

    /// <summary>The popup root (full screen, with its canvas group) and its centred panel with the heading.</summary>
    internal static (GameObject Root, GameObject Panel, CanvasGroup Group) Frame(string name, float width, float height, string titleKey)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        var panel = UiFactory.Panel(root, "Panel", new Vector2(width, height));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        var p = panel.GameObject;
        var title = UiFactory.Label(p, "Title", string.Empty, UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(width - 320, 80), new Vector2(0.5f, 1));
        title.GameObject.AddComponent<LookupText>().Set("ui", titleKey, string.Empty);
        Divider(p, -146);
        return (root, p, group);
    }

    internal static void Finish(GameObject root, GameObject panel, CanvasGroup group, UIPopup popup)
    {
        var transition = root.AddComponent<UITransition>();
        transition.canvasGroup = group;
        transition.contentTransform = panel.GetComponent<RectTransform>();
        transition.fadeDuration = 0.2f;
        popup.transition = transition;
        root.SetActive(true);
    }

    internal static void CloseButton(GameObject panel, UIPopup popup)
    {
        var close = UiFactory.Button(panel, "CloseButton", string.Empty, ButtonStyle.Secondary, new Vector2(120, 120));
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-20, -14), new Vector2(120, 120), new Vector2(1, 1));
        var icon = UiFactory.Icon(close.GameObject, "Icon", "close", 56);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        close.Clicked += popup.OnClickCloseBtn;
    }

    internal static void Divider(GameObject panel, float top)
    {
        // As wide as the panel it divides (the language popup is narrower than the settings), less the margins.
        var width = panel.GetComponent<RectTransform>()?.SizeDelta.X is > 0 and var own ? own : Width;
        var line = UiFactory.Fill(panel, "Divider", UiTheme.Line);
        line.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(width - 96, 3), new Vector2(0.5f, 1));
        line.RaycastTarget = false;
    }

    /// <summary>A row of the panel with its caption on the left; returns the row's object for the control.</summary>
    internal static GameObject Row(GameObject parent, string name, string captionKey, float top)
    {
        var row = UiFactory.Rect(parent, name, new Vector2(Width - 96, RowHeight));
        row.Place(new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(Width - 96, RowHeight), new Vector2(0.5f, 1));
        var caption = UiFactory.Label(row.GameObject, "Caption", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft);
        caption.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(340, RowHeight), new Vector2(0, 0.5f));
        caption.GameObject.AddComponent<LookupText>().Set("ui", captionKey, string.Empty);
        return row.GameObject;
    }

    internal static Toggle SwitchRow(GameObject parent, string name, string captionKey, int index)
    {
        var row = Row(parent, name, captionKey, -index * RowHeight);
        var toggle = UiFactory.Switch(row, "Switch", true);
        toggle.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(120, 64), new Vector2(1, 0.5f));
        return toggle;
    }

    internal static Button LoginButton(GameObject parent, string name, string captionKey, ButtonStyle style, string? icon, Color? iconColor)
    {
        var button = UiFactory.Button(parent, name, string.Empty, style, new Vector2(272, 120), icon);
        Caption(button, captionKey);
        if (iconColor is { } color && button.GameObject.FindChild("Icon")?.GetComponent<Image>() is { } image)
        {
            image.Color = color;
        }

        return button;
    }

    internal static Button LinkButton(GameObject parent, string name, string captionKey, string? icon = null)
    {
        var button = UiFactory.Button(parent, name, string.Empty, ButtonStyle.Secondary, new Vector2(256, 112), icon);
        var label = Caption(button, captionKey);
        label.FontSize = UiTheme.SmallSize;
        label.WordWrap = true;
        return button;
    }

    internal static Label Caption(Button button, string key)
    {
        var label = button.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        label.GameObject.AddComponent<LookupText>().Set("ui", key, string.Empty);
        return label;
    }
}
