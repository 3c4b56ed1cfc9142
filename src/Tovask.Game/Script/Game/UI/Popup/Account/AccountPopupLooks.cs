using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The shared pieces of the account popups' looks (mail, notices, profile, nickname, icons, settings): the framed
/// panel with its gold heading and close button, captions from the "ui" table and the common button. Each popup's own
/// look is in its own file; <see cref="RegisterAll"/> registers them. Main thread.
/// </summary>
public static class AccountPopupLooks
{
    public static readonly Color Gold = UiTheme.Gold;

    public static void RegisterAll()
    {
        UISpriteAtlas.RegisterAll();
        Register(UIPopupTypes.MailPopup, MailPopupLook.Build);
        Register(UIPopupTypes.NoticePopup, NoticePopupLook.Build);
        Register(UIPopupTypes.ProfilePopup, ProfilePopupLook.Build);
        Register(UIPopupTypes.ProfileEditNamePopup, ProfileEditNamePopupLook.Build);
        Register(UIPopupTypes.ProfileEditProfilePopup, ProfileEditProfilePopupLook.Build);
        Register(UIPopupTypes.SettingPopup, SettingPopupLook.Build);
        if (!AssetSystem.IsRegistered(UIAssetKeys.Popup(UIPopupTypes.SettingLanguagePopup)))
        {
            TitleSettingLooks.Register();
        }
    }

    private static void Register(UIPopupTypes type, Func<GameObject> build)
    {
        var key = UIAssetKeys.Popup(type);
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, build);
        }
    }

    /// <summary>The popup root over the whole canvas and its centred panel with a night header and the gold title.</summary>
    public static (GameObject Root, RectTransform Panel) Frame(string name, Vector2 size, string titleKey)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        var panel = UiFactory.Panel(root, "Panel", size);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var header = UiFactory.Rect(panel.GameObject, "Header", new Vector2(size.X, 128));
        header.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(size.X, 128), new Vector2(0.5f, 1));
        var headerImage = header.GameObject.AddComponent<Image>();
        headerImage.SetSprite(UiTheme.PanelSprite);
        headerImage.Type = ImageType.Sliced;
        headerImage.Color = UiTheme.Night;
        headerImage.RaycastTarget = false;
        var title = Text(panel.GameObject, "Title", titleKey, UiTheme.HeadingSize, Gold, TextAnchor.MiddleCenter, true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(size.X - 300, 72), new Vector2(0.5f, 1));
        title.Shadow = UiTheme.TextShadow;
        var transition = root.AddComponent<UITransition>();
        transition.canvasGroup = group;
        transition.contentTransform = panel;
        transition.fadeDuration = 0.2f;
        return (root, panel);
    }

    /// <summary>Wires the popup's transition and activates the root last, so its components wake with their references.</summary>
    public static void Finish(GameObject root, UIPopup popup, UIPopupTypes type)
    {
        popup.PopupType = type;
        popup.transition = root.GetComponent<UITransition>();
        root.SetActive(true);
    }

    public static Button CloseButton(RectTransform panel, UIPopup popup) => SharedWidgetLooks.CloseButton(panel, popup, 4, night: true);

    /// <summary>A label; with a key its text follows the "ui" table in the current language.</summary>
    public static Label Text(GameObject parent, string name, string key, float size, Color color, TextAnchor anchor = TextAnchor.MiddleLeft, bool bold = false)
    {
        var label = UiFactory.Label(parent, name, string.Empty, size, color, anchor, bold);
        if (key.Length > 0)
        {
            label.GameObject.AddComponent<LookupText>().Set("ui", key, string.Empty);
        }

        return label;
    }

    /// <summary>A button with its caption from the "ui" table.</summary>
    public static Button CaptionButton(GameObject parent, string name, string key, ButtonStyle style, Vector2 size, string? icon = null)
    {
        var button = UiFactory.Button(parent, name, string.Empty, style, size, icon);
        var label = button.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        label.GameObject.AddComponent<LookupText>().Set("ui", key, string.Empty);
        label.AutoSize = true;
        label.MinFontSize = UiTheme.SmallSize;
        label.MaxFontSize = UiTheme.BodySize;
        return button;
    }

    /// <summary>A rounded fill.</summary>
    public static Image Sliced(GameObject parent, string name, Color color)
    {
        var rt = UiFactory.Rect(parent, name, Vector2.Zero);
        var image = rt.GameObject.AddComponent<Image>();
        image.SetSprite(UiTheme.PanelSprite);
        image.Type = ImageType.Sliced;
        image.BorderScale = 0.6f;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>An icon of an atlas loaded by key.</summary>
    public static AddressableImage AtlasIcon(GameObject parent, string name, Vector2 size)
    {
        var rt = UiFactory.Rect(parent, name, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return rt.GameObject.AddComponent<AddressableImage>();
    }

    /// <summary>An inactive list card of its own (a row template): its root with a raised rounded background.</summary>
    public static (GameObject Root, Image Background) Card(string name, Vector2 size)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<RectTransform>().SizeDelta = size;
        var image = go.AddComponent<Image>();
        image.SetSprite(UiTheme.PanelSprite);
        image.Type = ImageType.Sliced;
        image.BorderScale = 0.6f;
        image.Color = UiTheme.PanelHigh;
        return (go, image);
    }

    /// <summary>A small red dot that marks something unread.</summary>
    public static GameObject UnreadDot(GameObject parent, Vector2 anchor, Vector2 offset)
    {
        var rt = UiFactory.Rect(parent, "Unread", new Vector2(28, 28));
        rt.Place(anchor, offset, new Vector2(28, 28), anchor);
        var image = rt.GameObject.AddComponent<Image>();
        image.SetSprite("circle");
        image.Color = UiTheme.RedDot;
        image.RaycastTarget = false;
        return rt.GameObject;
    }
}
