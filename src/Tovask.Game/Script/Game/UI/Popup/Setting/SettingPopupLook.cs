/*
 * Builds the settings popup's object tree in code and hands its controls to SettingPopup and
 * GameOptionSettingsUI, whose fields they fill. Build works from the top down: option rows,
 * language, account, exit buttons, links, and an info box fixed to the bottom edge. Row makes the
 * captioned lines, and VolumeRow and SwitchRow add their controls to it. The sections above the
 * info box sit at offsets from the panel's top edge that are sums of the heights before them, so a
 * new RowHeight moves what follows. Labels that depend on state start empty and are filled by the
 * popup's refresh methods.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.AccountPopupLooks;

namespace tovask;

/// <summary>
/// The look of the lobby's settings ("UIPopup_SettingPopup"): rows for the music and effect volumes (slider, mute box
/// and the crossed-out mark of a muted channel), the vibration and push switches and the language; the account
/// section (Google link, log out, delete account); the policy and contact buttons; the public user id and version.
/// Behaviour: <see cref="SettingPopup"/>. Main thread.
/// </summary>
public static class SettingPopupLook
{
    public const float Width = 984;
    /// <summary>
    /// The sections are placed by fixed sums that do not look at this height. With 1480 the links
    /// end 1228 below the top and the info box starts at 1288, which leaves 60 free, so one more
    /// row of 116 would need a taller panel.
    /// </summary>
    public const float Height = 1480;
    public const float RowHeight = 116;
    /// <summary>
    /// Leaves 48 on each side of the panel: 984 - 96 = 888, the width shared by the rows, dividers
    /// and boxes.
    /// </summary>
    private const float Inner = Width - 96;

    public static GameObject Build()
    {
        var (root, panel) = Frame(nameof(UIPopupTypes.SettingPopup), new Vector2(Width, Height), "TitleSetting_Title");
        var p = panel.GameObject;
        var popup = root.AddComponent<SettingPopup>();
        CloseButton(panel, popup);

        // Begins 148 below the panel's top; its four rows take 4 * 116 = 464 and end at 612, where
        // the language row begins.
        var options = UiFactory.Rect(p, "Options", new Vector2(Inner, RowHeight * 4));
        options.Place(new Vector2(0.5f, 1), new Vector2(0, -148), new Vector2(Inner, RowHeight * 4), new Vector2(0.5f, 1));
        var settings = options.GameObject.AddComponent<GameOptionSettingsUI>();
        (settings.bgmSlider, settings.bgmMuteToggle, settings.bgmMuteObject) = VolumeRow(options.GameObject, "MusicRow", "TitleSetting_Music", "icon_music", 0);
        (settings.sfxSlider, settings.sfxMuteToggle, settings.sfxMuteObject) = VolumeRow(options.GameObject, "EffectsRow", "TitleSetting_Effects", "icon_sound", 1);
        settings.hapticSwitch = SwitchRow(options.GameObject, "HapticRow", "TitleSetting_Haptics", "icon_vibrate", 2);
        settings.pushSwitch = SwitchRow(options.GameObject, "PushRow", "Setting_Push", "flag", 3);
        popup.gameOptionSettings = settings;

        var languageRow = Row(p, "LanguageRow", "TitleSetting_Language", -148 - (RowHeight * 4));
        var language = UiFactory.Button(languageRow, "LanguageButton", string.Empty, ButtonStyle.Secondary, new Vector2(360, 100));
        language.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(360, 100), new Vector2(1, 0.5f));
        popup.languageButton = language;
        // The text is found by the child name Label, and RefreshLanguageText later writes the
        // language's name into it.
        popup.languageText = language.GameObject.FindChild("Label")!.GetComponent<Label>();

        // Five rows and a gap of 16 lie above: -148 - 580 - 16 = -744. The divider goes here, the
        // heading runs from -760 to -808, and the Google row starts at -808.
        var accountTop = -148 - (RowHeight * 5) - 16;
        Divider(p, accountTop);
        var heading = Text(p, "AccountHeading", "TitleSetting_Account", 28, UiTheme.TextDim, TextAnchor.MiddleLeft, true);
        heading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, accountTop - 16), new Vector2(Inner, 48), new Vector2(0.5f, 1));
        var googleRow = Row(p, "GoogleRow", "TitleSetting_Google", accountTop - 64);
        var google = UiFactory.Button(googleRow, "GoogleAccountButton", string.Empty, ButtonStyle.Primary, new Vector2(360, 104));
        google.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(360, 104), new Vector2(1, 0.5f));
        popup.googleAccountButton = google;
        popup.googleStateText = google.GameObject.FindChild("Label")!.GetComponent<Label>();
        var apple = UiFactory.Button(googleRow, "AppleAccountButton", string.Empty, ButtonStyle.Secondary, new Vector2(240, 104));
        // The Google button takes 360 from the right edge, so 380 leaves a gap of 20. This button
        // then ends 620 from the right, which is 268 from the left and just clear of the caption's
        // 260.
        apple.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-380, 0), new Vector2(240, 104), new Vector2(1, 0.5f));
        apple.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "TitleSetting_Apple", string.Empty);
        // Hidden until RefreshAccountButtons runs, which shows it only where Apple sign-in is
        // available.
        apple.GameObject.SetActive(false);
        popup.appleAccountButton = apple;

        var exits = UiFactory.Rect(p, "ExitButtons", new Vector2(Inner, 120));
        // Lies 8 below the Google row: -744 - 64 - 116 - 8 = -932. Two buttons of 420 at opposite
        // ends of 888 leave 48 between them.
        exits.Place(new Vector2(0.5f, 1), new Vector2(0, accountTop - 64 - RowHeight - 8), new Vector2(Inner, 120), new Vector2(0.5f, 1));
        // The logout button has a root of its own, because the popup hides this object for a
        // guest; the withdraw button is a sibling outside it and stays visible.
        var logoutRoot = UiFactory.Rect(exits.GameObject, "LogoutRoot", new Vector2(420, 120));
        logoutRoot.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(420, 120), new Vector2(0, 0.5f));
        var logout = CaptionButton(logoutRoot.GameObject, "LogoutButton", "Setting_Logout", ButtonStyle.Secondary, new Vector2(420, 120));
        logout.RectTransform.Stretch();
        popup.logoutRoot = logoutRoot.GameObject;
        popup.logoutButton = logout;
        var withdraw = CaptionButton(exits.GameObject, "WithdrawButton", "Setting_Withdraw", ButtonStyle.Danger, new Vector2(420, 120));
        withdraw.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(420, 120), new Vector2(1, 0.5f));
        popup.withdrawButton = withdraw;

        // Repeats the exit row's offset, then takes off its height of 120 and a gap of 32: -932 -
        // 120 - 32 = -1084. Moving the exit row means changing both sums.
        var linksTop = accountTop - 64 - RowHeight - 8 - 120 - 32;
        Divider(p, linksTop);
        var links = UiFactory.Rect(p, "Links", new Vector2(Inner, 120));
        links.Place(new Vector2(0.5f, 1), new Vector2(0, linksTop - 24), new Vector2(Inner, 120), new Vector2(0.5f, 1));
        var layout = links.GameObject.AddComponent<HorizontalLayoutGroup>();
        // Three buttons of 272 take 816 of the 888, so a gap of up to 36 fits between them.
        layout.Spacing = UiTheme.Gap;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        popup.privacyPolicyButton = LinkButton(links.GameObject, "PrivacyPolicyButton", "TitleSetting_Privacy");
        popup.termsOfServiceButton = LinkButton(links.GameObject, "TermsOfServiceButton", "TitleSetting_Terms");
        popup.contactButton = LinkButton(links.GameObject, "ContactButton", "TitleSetting_Contact");

        // Anchored to the bottom edge, unlike the sections above, so it stays 48 from that edge
        // when Height changes. Its two lines of 48 fit into 144 with 16 above, between and below.
        var info = UiFactory.Panel(p, "Info", new Vector2(Inner, 144), UiTheme.Night, shadow: false);
        info.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(Inner, 144), new Vector2(0.5f, 0));
        var idCaption = Text(info.GameObject, "UserIdCaption", "TitleSetting_UserId", 28, UiTheme.TextDim);
        idCaption.RectTransform.Place(new Vector2(0, 1), new Vector2(32, -16), new Vector2(260, 48), new Vector2(0, 1));
        var userId = UiFactory.Label(info.GameObject, "UserIdText", string.Empty, UiTheme.CaptionSize, UiTheme.Text, TextAnchor.MiddleRight, true);
        userId.RectTransform.Place(new Vector2(1, 1), new Vector2(-32, -16), new Vector2(520, 48), new Vector2(1, 1));
        popup.userIdText = userId;
        var version = UiFactory.Label(info.GameObject, "VersionText", string.Empty, 28, UiTheme.TextDim, TextAnchor.MiddleRight);
        version.RectTransform.Place(new Vector2(1, 0), new Vector2(-32, 16), new Vector2(520, 48), new Vector2(1, 0));
        popup.versionText = version;

        // Everything under the header (its title and the close button) is kept in one copy over the panel's middle. The
        // captions of the rows without an icon reach a few pixels left of their rows: the base reaches 20 from the
        // panel's edges, clear of its corners.
        KeptPanel.Keep(panel, options.GameObject, 20);
        Finish(root, popup, UIPopupTypes.SettingPopup);
        return root;
    }

    private static void Divider(GameObject panel, float top)
    {
        var line = UiFactory.Fill(panel, "Divider", UiTheme.Line);
        line.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(Inner, 3), new Vector2(0.5f, 1));
        line.RaycastTarget = false;
    }

    /// <summary>
    /// The offset top counts from the parent's top edge, so the method serves both the panel and
    /// the options holder. An icon takes 56 and moves the caption to 72; without one the caption
    /// starts at the left edge.
    /// </summary>
    private static GameObject Row(GameObject parent, string name, string captionKey, float top, string? icon = null)
    {
        var row = UiFactory.Rect(parent, name, new Vector2(Inner, RowHeight));
        row.Place(new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(Inner, RowHeight), new Vector2(0.5f, 1));
        var x = 0f;
        if (icon != null)
        {
            var image = UiFactory.Icon(row.GameObject, "Icon", icon, 56);
            image.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(56, 56), new Vector2(0, 0.5f));
            x = 72;
        }

        var caption = Text(row.GameObject, "Caption", captionKey, UiTheme.BodySize, UiTheme.Text);
        caption.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(260, RowHeight), new Vector2(0, 0.5f));
        caption.AutoSize = true;
        caption.MinFontSize = 28;
        caption.MaxFontSize = UiTheme.BodySize;
        return row.GameObject;
    }

    private static (Slider Slider, Toggle Mute, GameObject MuteMark) VolumeRow(GameObject parent, string name, string captionKey, string icon, int index)
    {
        var row = Row(parent, name, captionKey, -index * RowHeight, icon);
        // The mark is a child of the row's icon and lies over it, so this row needs an icon name:
        // Row creates the Icon child only when it gets one.
        var mark = UiFactory.Icon(row.FindChild("Icon")!, "Muted", "close", 48);
        mark.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48));
        mark.Color = UiTheme.Danger;
        // The handle reaches half its width past the track's ends: the track stops short of the mute box by more.
        var slider = UiFactory.Slider(row, "Slider", 0, 1, 1, false, 320);
        // Measured from the right, the mute box takes 180 and the slider covers 228 to 548, which
        // leaves 48 between them. Measured from the left, the track starts at 340, just past the
        // caption's end at 332.
        slider.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-228, 0), new Vector2(320, 56), new Vector2(1, 0.5f));
        var mute = UiFactory.Checkbox(row, "Mute", string.Empty, false);
        mute.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(180, 64), new Vector2(1, 0.5f));
        mute.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "Setting_Mute", string.Empty);
        return (slider, mute, mark.GameObject);
    }

    private static SettingSwitchMenu SwitchRow(GameObject parent, string name, string captionKey, string icon, int index)
    {
        var row = Row(parent, name, captionKey, -index * RowHeight, icon);
        var holder = UiFactory.Rect(row, "Switch", new Vector2(520, 104));
        holder.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(520, 104), new Vector2(1, 0.5f));
        // The holder is off while the menu is added and its two toggles are assigned, and goes on
        // again last, so the menu is switched on with both fields set.
        holder.GameObject.SetActive(false);
        var on = SharedWidgetLooks.AnimatedToggle(holder.GameObject, "On", "Setting_On", string.Empty);
        on.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(250, 104), new Vector2(0, 0.5f));
        var off = SharedWidgetLooks.AnimatedToggle(holder.GameObject, "Off", "Setting_Off", string.Empty);
        off.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(250, 104), new Vector2(1, 0.5f));
        var menu = holder.GameObject.AddComponent<SettingSwitchMenu>();
        menu.onToggleButton = on;
        menu.offToggleButton = off;
        holder.GameObject.SetActive(true);
        return menu;
    }

    private static Button LinkButton(GameObject parent, string name, string captionKey)
    {
        var button = CaptionButton(parent, name, captionKey, ButtonStyle.Secondary, new Vector2(272, 112));
        var label = button.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        // A long caption may wrap within the button's 272, at a size between 28 and CaptionSize.
        label.WordWrap = true;
        label.MinFontSize = 28;
        label.MaxFontSize = UiTheme.CaptionSize;
        return button;
    }
}
