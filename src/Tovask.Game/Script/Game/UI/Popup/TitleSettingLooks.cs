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
/// The looks of the title settings popup ("UIPopup_TitleSettingPopup") and of the language popup
/// ("UIPopup_SettingLanguagePopup"): centred panels in the theme with their rows of options, sign-in and links,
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
        AssetSystem.RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.TitleSettingPopup), BuildTitleSettingPopup);
        AssetSystem.RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.SettingLanguagePopup), BuildLanguagePopup);
    }

    public static GameObject BuildTitleSettingPopup()
    {
        var (root, p, group) = Frame(nameof(UIPopupTypes.TitleSettingPopup), Width, Height, "TitleSetting_Title");
        var popup = root.AddComponent<TitleSettingPopup>();
        CloseButton(p, popup);

        var options = UiFactory.Rect(p, "Options", new Vector2(Width - 96, OptionRows * RowHeight));
        options.Place(new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(Width - 96, OptionRows * RowHeight), new Vector2(0.5f, 1));
        var settings = options.GameObject.AddComponent<GameOptionSettingsUI>();
        settings.musicToggle = SwitchRow(options.GameObject, "MusicRow", "TitleSetting_Music", 0);
        settings.effectsToggle = SwitchRow(options.GameObject, "EffectsRow", "TitleSetting_Effects", 1);
        settings.hapticToggle = SwitchRow(options.GameObject, "HapticsRow", "TitleSetting_Haptics", 2);
        popup.gameOptionSettings = settings;

        var languageRow = Row(p, "LanguageRow", "TitleSetting_Language", -160 - (OptionRows * RowHeight));
        var language = UiFactory.Button(languageRow, "LanguageButton", string.Empty, ButtonStyle.Secondary, new Vector2(400, 104));
        language.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(400, 104), new Vector2(1, 0.5f));
        popup.languageButton = language;
        popup.languageText = language.GameObject.FindChild("Label")!.GetComponent<Label>();

        var accountTop = -160 - ((OptionRows + 1) * RowHeight) - 24;
        Divider(p, accountTop);
        var accountHeading = UiFactory.Label(p, "AccountHeading", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleLeft, bold: true);
        accountHeading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, accountTop - 24), new Vector2(Width - 96, 48), new Vector2(0.5f, 1));
        accountHeading.GameObject.AddComponent<LookupText>().Set("ui", "TitleSetting_Account", string.Empty);
        var accounts = UiFactory.Rect(p, "LoginButtons", new Vector2(Width - 96, 124));
        accounts.Place(new Vector2(0.5f, 1), new Vector2(0, accountTop - 88), new Vector2(Width - 96, 124), new Vector2(0.5f, 1));
        var accountLayout = accounts.GameObject.AddComponent<HorizontalLayoutGroup>();
        accountLayout.Spacing = UiTheme.Gap;
        accountLayout.ChildAlignment = TextAnchor.MiddleCenter;
        popup.guestLoginButton = LoginButton(accounts.GameObject, "GuestLoginButton", "TitleSetting_Guest", ButtonStyle.Accent, null, null);
        popup.googleLoginButton = LoginButton(accounts.GameObject, "GoogleLoginButton", "TitleSetting_Google", ButtonStyle.Primary, null, null);
        popup.appleLoginButton = LoginButton(accounts.GameObject, "AppleLoginButton", "TitleSetting_Apple", ButtonStyle.Secondary, null, null);
        popup.appleLoginButton.GameObject.SetActive(false);

        var linksTop = accountTop - 88 - 124 - 40;
        Divider(p, linksTop);
        var links = UiFactory.Rect(p, "Links", new Vector2(Width - 96, 112));
        links.Place(new Vector2(0.5f, 1), new Vector2(0, linksTop - 32), new Vector2(Width - 96, 112), new Vector2(0.5f, 1));
        var linkLayout = links.GameObject.AddComponent<HorizontalLayoutGroup>();
        linkLayout.Spacing = UiTheme.Gap;
        linkLayout.ChildAlignment = TextAnchor.MiddleCenter;
        popup.privacyPolicyButton = LinkButton(links.GameObject, "PrivacyPolicyButton", "TitleSetting_Privacy");
        popup.termsOfServiceButton = LinkButton(links.GameObject, "TermsOfServiceButton", "TitleSetting_Terms");
        popup.contactButton = LinkButton(links.GameObject, "ContactButton", "TitleSetting_Contact", "envelope");

        var info = UiFactory.Panel(p, "Info", new Vector2(Width - 96, 150), UiTheme.Night, shadow: false);
        info.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(Width - 96, 150), new Vector2(0.5f, 0));
        var idCaption = UiFactory.Label(info.GameObject, "UserIdCaption", string.Empty, UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        idCaption.RectTransform.Place(new Vector2(0, 1), new Vector2(32, -20), new Vector2(240, 48), new Vector2(0, 1));
        idCaption.GameObject.AddComponent<LookupText>().Set("ui", "TitleSetting_UserId", string.Empty);
        var userId = UiFactory.Label(info.GameObject, "UserIdText", string.Empty, UiTheme.CaptionSize, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        userId.RectTransform.Place(new Vector2(1, 1), new Vector2(-32, -20), new Vector2(520, 48), new Vector2(1, 1));
        userId.Ellipsis = true;
        var version = UiFactory.Label(info.GameObject, "VersionText", string.Empty, UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleRight);
        version.RectTransform.Place(new Vector2(1, 0), new Vector2(-32, 20), new Vector2(520, 48), new Vector2(1, 0));
        popup.userIdText = userId;
        popup.versionText = version;

        Finish(root, p, group, popup);
        return root;
    }

    public static GameObject BuildLanguagePopup()
    {
        const float width = 760;
        var height = 240 + (LanguageCodes.Length * (RowHeight + UiTheme.Gap)) + 24;
        var (root, p, group) = Frame(nameof(UIPopupTypes.SettingLanguagePopup), width, height, "TitleSetting_Language");
        var popup = root.AddComponent<SettingLanguagePopup>();
        CloseButton(p, popup);
        for (var i = 0; i < LanguageCodes.Length; i++)
        {
            var code = LanguageCodes[i];
            var button = UiFactory.Button(p, "Language_" + code, string.Empty, ButtonStyle.Secondary, new Vector2(width - 120, RowHeight));
            button.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -176 - (i * (RowHeight + UiTheme.Gap))), new Vector2(width - 120, RowHeight), new Vector2(0.5f, 1));
            var mark = UiFactory.Icon(button.GameObject, "Selected", "check", 56);
            mark.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-32, 0), new Vector2(56, 56), new Vector2(1, 0.5f));
            var entry = button.GameObject.AddComponent<SettingLanguageButton>();
            entry.locale = code;
            entry.button = button;
            entry.label = button.GameObject.FindChild("Label")!.GetComponent<Label>();
            entry.selectedObject = mark.GameObject;
        }

        Finish(root, p, group, popup);
        return root;
    }

    /// <summary>The popup root (full screen, with its canvas group) and its centred panel with the heading.</summary>
    private static (GameObject Root, GameObject Panel, CanvasGroup Group) Frame(string name, float width, float height, string titleKey)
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

    private static void Finish(GameObject root, GameObject panel, CanvasGroup group, UIPopup popup)
    {
        var transition = root.AddComponent<UITransition>();
        transition.canvasGroup = group;
        transition.contentTransform = panel.GetComponent<RectTransform>();
        transition.fadeDuration = 0.2f;
        popup.transition = transition;
        root.SetActive(true);
    }

    private static void CloseButton(GameObject panel, UIPopup popup)
    {
        var close = UiFactory.Button(panel, "CloseButton", string.Empty, ButtonStyle.Secondary, new Vector2(120, 120));
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-20, -14), new Vector2(120, 120), new Vector2(1, 1));
        var icon = UiFactory.Icon(close.GameObject, "Icon", "close", 56);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        close.Clicked += popup.OnClickCloseBtn;
    }

    private static void Divider(GameObject panel, float top)
    {
        // As wide as the panel it divides (the language popup is narrower than the settings), less the margins.
        var width = panel.GetComponent<RectTransform>()?.SizeDelta.X is > 0 and var own ? own : Width;
        var line = UiFactory.Fill(panel, "Divider", UiTheme.Line);
        line.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(width - 96, 3), new Vector2(0.5f, 1));
        line.RaycastTarget = false;
    }

    /// <summary>A row of the panel with its caption on the left; returns the row's object for the control.</summary>
    private static GameObject Row(GameObject parent, string name, string captionKey, float top)
    {
        var row = UiFactory.Rect(parent, name, new Vector2(Width - 96, RowHeight));
        row.Place(new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(Width - 96, RowHeight), new Vector2(0.5f, 1));
        var caption = UiFactory.Label(row.GameObject, "Caption", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft);
        caption.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(340, RowHeight), new Vector2(0, 0.5f));
        caption.GameObject.AddComponent<LookupText>().Set("ui", captionKey, string.Empty);
        return row.GameObject;
    }

    private static Toggle SwitchRow(GameObject parent, string name, string captionKey, int index)
    {
        var row = Row(parent, name, captionKey, -index * RowHeight);
        var toggle = UiFactory.Switch(row, "Switch", true);
        toggle.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(120, 64), new Vector2(1, 0.5f));
        return toggle;
    }

    private static Button LoginButton(GameObject parent, string name, string captionKey, ButtonStyle style, string? icon, Color? iconColor)
    {
        var button = UiFactory.Button(parent, name, string.Empty, style, new Vector2(272, 120), icon);
        Caption(button, captionKey);
        if (iconColor is { } color && button.GameObject.FindChild("Icon")?.GetComponent<Image>() is { } image)
        {
            image.Color = color;
        }

        return button;
    }

    private static Button LinkButton(GameObject parent, string name, string captionKey, string? icon = null)
    {
        var button = UiFactory.Button(parent, name, string.Empty, ButtonStyle.Secondary, new Vector2(256, 112), icon);
        var label = Caption(button, captionKey);
        label.FontSize = UiTheme.SmallSize;
        label.WordWrap = true;
        return button;
    }

    private static Label Caption(Button button, string key)
    {
        var label = button.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        label.GameObject.AddComponent<LookupText>().Set("ui", key, string.Empty);
        return label;
    }
}
