using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The looks of the battle's popups, one builder each, registered under their asset keys ("UIPopup_{0}"): the revive
/// and pause popups here, the start banner, card choice, enemy info and result popups in the partial files beside
/// it. Each builds its object inactive from the engine's widgets, the theme and the generated art, sets the
/// behaviour's references and activates it last. Pressable objects carry stable names for input scripts. Main thread.
/// </summary>
public static partial class BattlePopupLooks
{
    public const string ReviveButtonName = "ReviveButton";
    public const string GiveUpButtonName = "GiveUpButton";
    public const string ResumeButtonName = "ResumeButton";

    /// <summary>Registers every battle popup template (idempotent).</summary>
    public static void RegisterAll()
    {
        SharedWidgetLooks.RegisterAll();
        Register(UIPopupTypes.GiveupRevivePopup, () => RevivePopup().GameObject);
        Register(UIPopupTypes.PausePopup, () => PausePopup().GameObject);
        Register(UIPopupTypes.BattleStart_Popup, () => BattleStartPopup(UIPopupTypes.BattleStart_Popup).GameObject);
        Register(UIPopupTypes.BattleStart_EndlessPopup, () => BattleStartPopup(UIPopupTypes.BattleStart_EndlessPopup).GameObject);
        Register(UIPopupTypes.BattleCardPopup, () => BattleCardPopup().GameObject);
        Register(UIPopupTypes.EnemyInfoPopup, () => EnemyInfoPopup().GameObject);
        Register(UIPopupTypes.ResultPopup, () => ResultPopup(UIPopupTypes.ResultPopup).GameObject);
        Register(UIPopupTypes.ResultPopup_Endless, () => ResultPopup(UIPopupTypes.ResultPopup_Endless).GameObject);
    }

    private static void Register(UIPopupTypes type, Func<GameObject> build)
    {
        var key = UIAssetKeys.Popup(type);
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, build);
        }
    }

    /// <summary>The popup's root (stretched, with the canvas group that gates its input while it animates) and its
    /// centred panel, opening with a short scale and fade.</summary>
    private static (GameObject Root, RectTransform Panel) Frame(string name, Vector2 size, Vector2 offset = default)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<CanvasGroup>();
        var panel = UiFactory.Panel(root, "Panel", size);
        panel.Place(new Vector2(0.5f, 0.5f), offset, size);
        var transition = root.AddComponent<UITransition>();
        transition.fadeDuration = 0.2f;
        transition.contentTransform = panel;
        return (root, panel);
    }

    private static void Finish(UIPopup popup)
    {
        popup.transition = popup.GameObject.GetComponent<UITransition>();
        popup.GameObject.SetActive(true);
    }

    private static Label Heading(GameObject parent, string name, float top, float width, Color? color = null)
    {
        var label = UiFactory.Label(parent, name, string.Empty, UiTheme.HeadingSize, color ?? UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(width, 72), new Vector2(0.5f, 1));
        return label;
    }

    private static Label Body(GameObject parent, string name, float top, float width, float height)
    {
        var label = UiFactory.Label(parent, name, string.Empty, UiTheme.BodySize, UiTheme.TextDim, TextAnchor.UpperCenter);
        label.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(width, height), new Vector2(0.5f, 1));
        label.WordWrap = true;
        label.LineSpacing = 1.25f;
        return label;
    }

    /// <summary>A button at the panel's bottom edge (x from the centre).</summary>
    private static Button BottomButton(GameObject panel, string name, ButtonStyle style, float x, float width, string? icon = null, float bottom = 48)
    {
        var button = UiFactory.Button(panel, name, string.Empty, style, new Vector2(width, 120), icon);
        button.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(x, bottom), new Vector2(width, 120), new Vector2(0.5f, 0));
        return button;
    }

    private static Label CaptionOf(Button button) => button.GameObject.FindChild("Label")!.GetComponent<Label>()!;

    /// <summary>A caption that follows the language by itself.</summary>
    private static Label Lookup(Label label, string key)
    {
        label.GameObject.AddComponent<LookupText>().Set("ui", key, string.Empty);
        return label;
    }

    private static Image Glow(GameObject parent, string name, Color color, float size, Vector2 position)
    {
        var glow = UiFactory.Icon(parent, name, "soft_dot", size);
        glow.RectTransform.Place(new Vector2(0.5f, 1), position, new Vector2(size, size));
        glow.Color = color;
        return glow;
    }

    /// <summary>A gentle endless pulse of an object's scale, on real time (the pause stops the game's time).</summary>
    private static void Pulse(RectTransform target, float amount, float seconds)
    {
        var pulse = target.GameObject.AddComponent<UIPulse>();
        pulse.amount = amount;
        pulse.period = seconds;
    }

    // ---- revive ----

    /// <summary>The revive offer: a beating heart over a glow, the title and the question, give up and watch-ad buttons.</summary>
    public static RevivePopup RevivePopup()
    {
        var (root, panel) = Frame("RevivePopup", new Vector2(880, 760));
        var p = panel.GameObject;
        Glow(p, "Glow", UiTheme.Danger with { A = 0.45f }, 300, new Vector2(0, -40));
        var heart = UiFactory.Icon(p, "Heart", "heart", 150);
        heart.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -115), new Vector2(150, 150));
        heart.Color = UiTheme.Danger;
        Pulse(heart.RectTransform, 0.08f, 0.9f);

        var popup = root.AddComponent<RevivePopup>();
        popup.PopupType = UIPopupTypes.GiveupRevivePopup;
        popup.title = Heading(p, "Title", 270, 784);
        popup.description = Body(p, "Description", 360, 760, 150);

        var giveUp = BottomButton(p, GiveUpButtonName, ButtonStyle.Secondary, -196, 360);
        popup.noText = CaptionOf(giveUp);
        giveUp.Clicked += popup.OnClickReviveCancel;
        var revive = BottomButton(p, ReviveButtonName, ButtonStyle.Accent, 196, 360, "heart");
        popup.yesText = CaptionOf(revive);
        revive.Clicked += popup.OnClickRevive;
        Finish(popup);
        return popup;
    }

    // ---- pause ----

    /// <summary>The pause: its title, the option switches (music, sound effects, vibration) in rows, the give-up and
    /// resume buttons.</summary>
    public static PausePopup PausePopup()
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
