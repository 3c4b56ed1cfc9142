using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.BattlePopupLooks;

namespace tovask;

/// <summary>The look of the battle's pause popup: the sound and vibration options, resume and give up. Main thread.</summary>
public static class UIPopup_PausePopup
{
    /// <summary>The pause: its title, the option switches (music, sound effects, vibration) in rows, the give-up and
    /// resume buttons.</summary>
    public static PausePopup Build()
    {
        var (root, panel) = Frame("PausePopup", new Vector2(880, 900));
        var p = panel.GameObject;
        var popup = root.AddComponent<PausePopup>();
        popup.PopupType = UIPopupTypes.PausePopup;
        var icon = UiFactory.Icon(p, "PauseIcon", "icon_pause", 72);
        icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(72, 72), new Vector2(0.5f, 1));
        icon.Color = UiTheme.TextDim;
        Lookup(Heading(p, "Title", 136, 784), "BattlePause_Title");

        var options = UiFactory.Rect(p, "Options", new Vector2(784, 432));
        options.Place(new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(784, 432), new Vector2(0.5f, 1));
        var settings = options.GameObject.AddComponent<GameOptionSettingsUI>();
        settings.musicToggle = OptionRow(options.GameObject, "Music", "BattlePause_Music", "icon_music", 0);
        settings.effectsToggle = OptionRow(options.GameObject, "Effects", "BattlePause_Effects", "icon_sound", 1);
        settings.hapticToggle = OptionRow(options.GameObject, "Haptic", "BattlePause_Haptic", "icon_vibrate", 2);
        popup.gameOptionSettings = settings;

        var giveUp = BottomButton(p, GiveUpButtonName, ButtonStyle.Danger, -196, 360, "icon_flag");
        Lookup(CaptionOf(giveUp), "Btn_GiveUp");
        giveUp.Clicked += popup.OnClckExitBtn;
        var resume = BottomButton(p, ResumeButtonName, ButtonStyle.Primary, 196, 360, "icon_play");
        Lookup(CaptionOf(resume), "BattlePause_Resume");
        resume.Clicked += popup.OnClickCloseBtn;

        // The option rows and the buttons are kept in one copy over the panel's middle, under the icon and the title.
        KeptPanel.Keep(panel, options.GameObject);
        Finish(popup);
        return popup;
    }

    /// <summary>One option row: an icon, the option's name and its switch on a light plate.</summary>
    private static Toggle OptionRow(GameObject parent, string name, string key, string icon, int index)
    {
        var row = UiFactory.Panel(parent, name + "Row", new Vector2(784, 128), UiTheme.PanelHigh, shadow: false);
        row.Place(new Vector2(0.5f, 1), new Vector2(0, -index * 152), new Vector2(784, 128), new Vector2(0.5f, 1));
        var glyph = UiFactory.Icon(row.GameObject, "Icon", icon, 56);
        glyph.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(56, 56), new Vector2(0, 0.5f));
        glyph.Color = UiTheme.Accent;
        var caption = UiFactory.Label(row.GameObject, "Caption", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft);
        caption.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(128, 0), new Vector2(440, 64), new Vector2(0, 0.5f));
        Lookup(caption, key);
        var toggle = UiFactory.Switch(row.GameObject, name + "Toggle", true);
        toggle.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(120, 64), new Vector2(1, 0.5f));
        return toggle;
    }
}
