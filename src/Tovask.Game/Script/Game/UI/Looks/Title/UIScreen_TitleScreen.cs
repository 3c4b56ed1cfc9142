/*
 * Builds the title screen's object tree in code and wires it to the components that run it. Build
 * makes the root, switches it off, then adds the children in order: backdrop, touch area, sparks,
 * logo, reels and party, followed by the loading, login, settings and version controls. The
 * private helpers each build one block and hand back only what Build must pass on, such as the
 * name label, the reel tiles or the slider. Build then gives these references to TitleScreen,
 * StartupMotion and TitleMotion and switches the root on last.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.TitleLooks;

namespace tovask;

/// <summary>
/// The look of the title screen: the start-up backdrop with its sparks, the game's name over a
/// glowing ring, a row of reel tiles, the party on its ledge, the loading bar with its status line, the touch-to-start
/// area, the guest and Google buttons, the settings button and the version line. Built inactive on the 1080x1920
/// canvas; the behaviour is <see cref="TitleScreen"/>. Main thread.
/// </summary>
public static class UIScreen_TitleScreen
{
    /// <summary>
    /// The returned root is active, but its touch area, login group and settings button are still
    /// hidden; TitleScreen holds the references to them.
    /// </summary>
    public static GameObject Build()
    {
        var root = new GameObject(nameof(UIScreenTypes.TitleScreen));
        // Switched off before any component is added, so nothing on the screen becomes active
        // until the fields and click handlers below are set.
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        StartupLooks.Backdrop(root);

        // The touch area covers the whole screen under everything else, so a tap anywhere starts.
        var touchButton = StartupLooks.TouchArea(root, "TouchToStart");
        var touch = touchButton.RectTransform;
        var touchLabel = UiFactory.Label(touch.GameObject, "TouchLabel", string.Empty, UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        touchLabel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 420), new Vector2(960, 80));
        touchLabel.Shadow = UiTheme.TextShadowStrong;
        // Ringed dark, so the call reads over the skyline and the party's figures alike.
        touchLabel.Outline = UiTheme.Background;
        touchLabel.OutlineWidth = 3f;
        // The label lies over the touch area, so it must not take the tap meant for the button
        // beneath it.
        touchLabel.RaycastTarget = false;
        touchLabel.GameObject.AddComponent<LookupText>().Set("ui", TouchKey, string.Empty);
        // The glow shares the label's anchor and offset of 420, so moving one means moving the
        // other.
        var touchGlow = UiFactory.Icon(touch.GameObject, "TouchGlow", "soft_dot", 120);
        touchGlow.PreserveAspect = false;
        touchGlow.Color = UiTheme.Accent.WithAlpha(0.18f);
        touchGlow.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 420), new Vector2(900, 150));
        // The glow is created after the label, so it is moved to the first place among its
        // siblings to be drawn behind the text.
        touchGlow.GameObject.SetSiblingIndex(0);

        StartupLooks.Sparks(root, 16);
        var logo = BuildLogo(root);
        var reels = BuildReelRow(root);
        BuildParty(root);

        // The status line and the blocks after it are added later than the touch area and so lie
        // above it; plain texts switch off their raycast target to let taps through.
        var status = UiFactory.Label(root, "StatusText", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleCenter);
        status.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 360), new Vector2(960, 48));
        status.Shadow = UiTheme.TextShadow;
        status.RaycastTarget = false;
        var bar = BuildBar(root);

        var loginGroup = UiFactory.Rect(root, "LoginButtons", new Vector2(720, 420));
        // Spans 120 to 540 from the bottom, ending 20 short of the party's stage at 560. It covers
        // the band of the bar (290), the status line (360) and the touch label (420), so these
        // share one space on the screen.
        loginGroup.Place(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(720, 420), new Vector2(0.5f, 0));
        var guest = UiFactory.Button(loginGroup.GameObject, "GuestLoginButton", string.Empty, ButtonStyle.Accent, new Vector2(640, 124));
        guest.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(640, 124), new Vector2(0.5f, 1));
        Caption(guest, GuestKey);
        var google = UiFactory.Button(loginGroup.GameObject, "GoogleLoginButton", string.Empty, ButtonStyle.Primary, new Vector2(640, 124));
        // The buttons hang from the group's top edge in steps of 148: a height of 124 plus a gap
        // of 24. The third starts at 296 and ends at 420, exactly the group's height, so a fourth
        // button needs a taller group.
        google.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -148), new Vector2(640, 124), new Vector2(0.5f, 1));
        Caption(google, GoogleKey);
        var apple = UiFactory.Button(loginGroup.GameObject, "AppleLoginButton", string.Empty, ButtonStyle.Secondary, new Vector2(640, 124));
        apple.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -296), new Vector2(640, 124), new Vector2(0.5f, 1));
        Caption(apple, AppleKey);
        // Hidden by its own flag, so showing the login group does not show this button. It holds
        // the lowest slot, so its absence leaves no hole between the other two.
        apple.GameObject.SetActive(false);

        var setting = UiFactory.Button(root, "SettingButton", string.Empty, ButtonStyle.Secondary, new Vector2(120, 120));
        setting.RectTransform.Place(new Vector2(1, 1), new Vector2(-48, -48), new Vector2(120, 120), new Vector2(1, 1));
        var gear = UiFactory.Icon(setting.GameObject, "Icon", "gear", 72);
        gear.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72));

        var version = UiFactory.Label(root, "VersionText", string.Empty, UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        version.RectTransform.Place(new Vector2(0, 0), new Vector2(48, 40), new Vector2(600, 40), new Vector2(0, 0));
        version.RaycastTarget = false;

        // Added once all the controls exist, because its fields and the click handlers need them.
        // A new control that TitleScreen must reach has to be assigned here, before the root is
        // switched on.
        var screen = root.AddComponent<TitleScreen>();
        screen.displaySlider = bar;
        screen.loadingStatusLabel = status;
        screen.versionText = version;
        screen.touchBtnObj = touch.GameObject;
        screen.loginBtnOBj = loginGroup.GameObject;
        screen.appleBtnObj = apple.GameObject;
        screen.settingBtnObj = setting.GameObject;
        touchButton.Clicked += screen.OnClickTitle;
        guest.Clicked += screen.Click_GuestLogin;
        google.Clicked += screen.Click_Google;
        apple.Clicked += screen.Click_Apple;
        setting.Clicked += screen.OnClickSetting;
        // Each part is hidden on its own, so switching on the root below does not reveal it.
        touch.GameObject.SetActive(false);
        loginGroup.GameObject.SetActive(false);
        setting.GameObject.SetActive(false);

        var motion = root.AddComponent<StartupMotion>();
        // Only the name label is passed on, not its holder, so the glow, the ring and the subtitle
        // are not part of this reference.
        motion.Title = logo;
        var titleMotion = root.AddComponent<TitleMotion>();
        titleMotion.TouchLabel = touchLabel;
        titleMotion.TouchGlow = touchGlow;
        titleMotion.Reels = reels;
        root.SetActive(true);
        return root;
    }

    /// <summary>The game's name in large gold letters over a soft ring, with the subtitle under it.</summary>
    private static Label BuildLogo(GameObject root)
    {
        // The holder hangs 200 below the top edge and is 420 high, so it ends at 620; the reel row
        // starts at 660. The offsets of its children count from the holder's centre.
        var holder = UiFactory.Rect(root, "Logo", new Vector2(1000, 420));
        holder.Place(new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(1000, 420), new Vector2(0.5f, 1));
        var glow = UiFactory.Icon(holder.GameObject, "Glow", "soft_dot", 700);
        // Lets the square icon stretch to the 980 by 420 given below; with its aspect kept it
        // could not fill that wide shape.
        glow.PreserveAspect = false;
        glow.Color = UiTheme.Primary.WithAlpha(0.28f);
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(980, 420));
        var ring = UiFactory.Icon(holder.GameObject, "Ring", "radial_ring", 560);
        ring.Color = UiTheme.Accent.WithAlpha(0.16f);
        ring.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(560, 560));
        var name = UiFactory.Label(holder.GameObject, "GameName", string.Empty, 150f, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        name.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(1000, 200));
        name.Shadow = new Color(0.05f, 0.02f, 0.12f, 0.85f);
        name.RaycastTarget = false;
        name.GameObject.AddComponent<LookupText>().Set("ui", LogoKey, string.Empty);
        var subtitle = UiFactory.Label(holder.GameObject, "Subtitle", string.Empty, UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleCenter);
        subtitle.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(1000, 70));
        subtitle.Shadow = UiTheme.TextShadow;
        subtitle.RaycastTarget = false;
        subtitle.GameObject.AddComponent<LookupText>().Set("ui", SubtitleKey, string.Empty);
        return name;
    }

    /// <summary>Five reel tiles, each a framed symbol icon, that bob one after another (<see cref="TitleMotion"/>).</summary>
    private static List<RectTransform> BuildReelRow(GameObject root)
    {
        var row = UiFactory.Rect(root, "Reels", new Vector2(900, 170));
        row.Place(new Vector2(0.5f, 1), new Vector2(0, -660), new Vector2(900, 170), new Vector2(0.5f, 1));
        var tiles = new List<RectTransform>();
        for (var i = 0; i < ReelSymbols.Length; i++)
        {
            var tile = UiFactory.Panel(row.GameObject, "Reel_" + ReelSymbols[i], new Vector2(150, 150), UiTheme.Night);
            // Index 2 sits at the centre of the row. With five tiles the offsets run from -344 to
            // 344, and the step of 172 leaves 22 between tiles 150 wide. Another number of symbols
            // needs another middle index, and more tiles may outgrow the row's width of 900.
            tile.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 172, 0), new Vector2(150, 150));
            var icon = UiFactory.Icon(tile.GameObject, "Icon", UiTheme.SymbolIcon(ReelSymbols[i]), 104);
            icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 104));
            // Tiles are listed from left to right, the order in which TitleMotion receives them.
            tiles.Add(tile);
        }

        return tiles;
    }

    /// <summary>The knight, the mage and the rogue at rest on a ledge, facing a goblin.</summary>
    private static void BuildParty(GameObject root)
    {
        var stage = UiFactory.Rect(root, "Party", new Vector2(1000, 440));
        stage.Place(new Vector2(0.5f, 0), new Vector2(0, 560), new Vector2(1000, 440), new Vector2(0.5f, 0));
        var ledge = UiFactory.Panel(stage.GameObject, "Ledge", new Vector2(920, 60), UiTheme.Night, shadow: false);
        // The ledge is 60 high and the figures are placed at 50, so they overlap its top edge by
        // 10 and do not float above it. Change both numbers together.
        ledge.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(920, 60), new Vector2(0.5f, 0));
        var shadow = UiFactory.Icon(stage.GameObject, "Floor", "shadow", 800);
        shadow.PreserveAspect = false;
        shadow.Color = new Color(0, 0, 0, 0.4f);
        shadow.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(820, 70), new Vector2(0.5f, 0));
        // The party stands 190 apart at -300, -110 and 80; the goblin at 320 keeps a wider gap of
        // 240.
        StartupLooks.Figure(stage.GameObject, "knight", "Idle", new Vector2(-300, 50), 1.45f, false);
        StartupLooks.Figure(stage.GameObject, "mage", "Idle", new Vector2(-110, 50), 1.45f, false);
        StartupLooks.Figure(stage.GameObject, "rogue", "Idle", new Vector2(80, 50), 1.45f, false);
        StartupLooks.Figure(stage.GameObject, "goblin", "Idle", new Vector2(320, 50), 1.45f, true);
    }

    /// <summary>The loading bar: a dark pill track with a gold fill that <see cref="DisplaySlider"/> drives.</summary>
    private static DisplaySlider BuildBar(GameObject root)
    {
        var fill = UiFactory.ProgressBar(root, "ProgressBar", new Vector2(840, 44), UiTheme.Accent);
        // The factory returns the fill, not the whole bar. The track is the fill's parent, and it
        // is the track that gets placed and carries the slider.
        var bar = fill.RectTransform.ParentRect!.GameObject;
        bar.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 290), new Vector2(840, 44));
        // Starts empty, so no progress shows before the slider is driven.
        fill.FillAmount = 0;
        var slider = bar.AddComponent<DisplaySlider>();
        slider.fill = fill;
        return slider;
    }

    /// <summary>
    /// Binds a button's text to a key of the "ui" table. It relies on the button having a child
    /// named "Label" with a Label component; without either, the call fails while the screen is
    /// being built.
    /// </summary>
    private static void Caption(Button button, string key)
    {
        var label = button.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        label.GameObject.AddComponent<LookupText>().Set("ui", key, string.Empty);
    }
}
