/*
 * Builds the title's settings popup inside the shared frame of TitleSettingLooks and fills the
 * fields of TitleSettingPopup with the controls it makes. The content runs down from the panel's
 * top by computed offsets: option switches, language row, sign-in buttons, links. The panel with
 * user id and version is anchored to the bottom instead. Finish is called once the popup's fields
 * are set.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.TitleSettingLooks;

namespace tovask;

/// <summary>The look of the title's settings popup (<see cref="TitleSettingPopup"/>): the option switches, the language row,
/// the sign-in buttons and the links. Main thread.</summary>
public static class UIPopup_TitleSettingPopup
{
    public static GameObject Build()
    {
        var (root, p, group) = Frame(nameof(UIPopupTypes.TitleSettingPopup), Width, Height, "TitleSetting_Title");
        var popup = root.AddComponent<TitleSettingPopup>();
        CloseButton(p, popup);

        // OptionRows sizes this block and pushes down everything placed after it. The switches
        // take slots 0 to 2, so a further one needs its own slot and enough OptionRows to hold it.
        var options = UiFactory.Rect(p, "Options", new Vector2(Width - 96, OptionRows * RowHeight));
        options.Place(new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(Width - 96, OptionRows * RowHeight), new Vector2(0.5f, 1));
        var settings = options.GameObject.AddComponent<GameOptionSettingsUI>();
        settings.musicToggle = SwitchRow(options.GameObject, "MusicRow", "TitleSetting_Music", 0);
        settings.effectsToggle = SwitchRow(options.GameObject, "EffectsRow", "TitleSetting_Effects", 1);
        settings.hapticToggle = SwitchRow(options.GameObject, "HapticsRow", "TitleSetting_Haptics", 2);
        popup.gameOptionSettings = settings;

        // The language row takes the place right after the last option row, which is why the
        // account section below counts OptionRows + 1 rows.
        var languageRow = Row(p, "LanguageRow", "TitleSetting_Language", -160 - (OptionRows * RowHeight));
        var language = UiFactory.Button(languageRow, "LanguageButton", string.Empty, ButtonStyle.Secondary, new Vector2(400, 104));
        language.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(400, 104), new Vector2(1, 0.5f));
        popup.languageButton = language;
        // This label gets no LookupText, unlike the headings; the popup receives it as
        // languageText and can write the text itself.
        popup.languageText = language.GameObject.FindChild("Label")!.GetComponent<Label>();

        // Negative offsets run down from the panel's top. The heading starts 24 below this divider
        // and is 48 high, and the buttons start at 88, which leaves 16 between them.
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
        // The button is built and assigned like the other two, so the field is not null, but it
        // stays hidden until something activates it.
        popup.appleLoginButton.GameObject.SetActive(false);

        // Skips the 88 down to the sign-in buttons, their height of 124 and a margin of 40, so
        // this divider lies 252 below the account divider. Changing the buttons' height means
        // changing the 124 here as well.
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
        // Anchored to the bottom, so it does not follow the sections above. It reaches 198 up and
        // the links end 580 plus OptionRows + 1 rows down, so Height must be at least 778 plus
        // those rows to keep them apart.
        info.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(Width - 96, 150), new Vector2(0.5f, 0));
        var idCaption = UiFactory.Label(info.GameObject, "UserIdCaption", string.Empty, UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        idCaption.RectTransform.Place(new Vector2(0, 1), new Vector2(32, -20), new Vector2(240, 48), new Vector2(0, 1));
        idCaption.GameObject.AddComponent<LookupText>().Set("ui", "TitleSetting_UserId", string.Empty);
        var userId = UiFactory.Label(info.GameObject, "UserIdText", string.Empty, UiTheme.CaptionSize, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        userId.RectTransform.Place(new Vector2(1, 1), new Vector2(-32, -20), new Vector2(520, 48), new Vector2(1, 1));
        // An id wider than the 520 box is shortened instead of running into the caption. Caption,
        // id and their side margins need 32 + 240 + 520 + 32 = 824 of panel width.
        userId.Ellipsis = true;
        var version = UiFactory.Label(info.GameObject, "VersionText", string.Empty, UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleRight);
        version.RectTransform.Place(new Vector2(1, 0), new Vector2(-32, 20), new Vector2(520, 48), new Vector2(1, 0));
        // Both labels are blank at this point; the popup gets them to fill in the user id and the
        // version.
        popup.userIdText = userId;
        popup.versionText = version;

        Finish(root, p, group, popup);
        return root;
    }
}
