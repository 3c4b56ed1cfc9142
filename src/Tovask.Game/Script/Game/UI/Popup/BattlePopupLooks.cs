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
/// The battle's popups: registers their looks under their asset keys ("UIPopup_{0}"), each built by the class named
/// after its key (Script/Game/UI/Looks/Battle), and holds the pieces they share (the frame, headings, bottom buttons,
/// glows, pulses, the elite or boss badge) and the names input scripts press. Each look builds its object inactive from
/// the engine's widgets, the theme and the generated art, sets the behaviour's references and activates it last.
/// Pressable objects carry stable names for input scripts. Main thread.
/// </summary>
public static class BattlePopupLooks
{
    public const string ReviveButtonName = "ReviveButton";
    public const string GiveUpButtonName = "GiveUpButton";
    public const string ResumeButtonName = "ResumeButton";

    /// <summary>Registers every battle popup template (idempotent).</summary>
    public static void RegisterAll()
    {
        SharedWidgetLooks.RegisterAll();
        Register(UIPopupTypes.GiveupRevivePopup, () => UIPopup_GiveupRevivePopup.Build().GameObject);
        Register(UIPopupTypes.PausePopup, () => UIPopup_PausePopup.Build().GameObject);
        Register(UIPopupTypes.BattleStart_Popup, () => UIPopup_BattleStart_Popup.Build().GameObject);
        Register(UIPopupTypes.BattleStart_EndlessPopup, () => UIPopup_BattleStart_EndlessPopup.Build().GameObject);
        Register(UIPopupTypes.BattleCardPopup, () => UIPopup_BattleCardPopup.Build().GameObject);
        Register(UIPopupTypes.EnemyInfoPopup, () => UIPopup_EnemyInfoPopup.Build().GameObject);
        Register(UIPopupTypes.ResultPopup, () => UIPopup_ResultPopup.Build().GameObject);
        Register(UIPopupTypes.ResultPopup_Endless, () => UIPopup_ResultPopup_Endless.Build().GameObject);
    }

    internal static void Register(UIPopupTypes type, Func<GameObject> build)
    {
        var key = UIAssetKeys.Popup(type);
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, build);
        }
    }

    /// <summary>The popup's root (stretched, with the canvas group that gates its input while it animates) and its
    /// centred panel, opening with a short scale and fade.</summary>
    internal static (GameObject Root, RectTransform Panel) Frame(string name, Vector2 size, Vector2 offset = default)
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

    internal static void Finish(UIPopup popup)
    {
        popup.transition = popup.GameObject.GetComponent<UITransition>();
        popup.GameObject.SetActive(true);
    }

    internal static Label Heading(GameObject parent, string name, float top, float width, Color? color = null)
    {
        var label = UiFactory.Label(parent, name, string.Empty, UiTheme.HeadingSize, color ?? UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(width, 72), new Vector2(0.5f, 1));
        return label;
    }

    internal static Label Body(GameObject parent, string name, float top, float width, float height)
    {
        var label = UiFactory.Label(parent, name, string.Empty, UiTheme.BodySize, UiTheme.TextDim, TextAnchor.UpperCenter);
        label.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(width, height), new Vector2(0.5f, 1));
        label.WordWrap = true;
        label.LineSpacing = 1.25f;
        return label;
    }

    /// <summary>A button at the panel's bottom edge (x from the centre).</summary>
    internal static Button BottomButton(GameObject panel, string name, ButtonStyle style, float x, float width, string? icon = null, float bottom = 48)
    {
        var button = UiFactory.Button(panel, name, string.Empty, style, new Vector2(width, 120), icon);
        button.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(x, bottom), new Vector2(width, 120), new Vector2(0.5f, 0));
        return button;
    }

    internal static Label CaptionOf(Button button) => button.GameObject.FindChild("Label")!.GetComponent<Label>()!;

    /// <summary>A caption that follows the language by itself.</summary>
    internal static Label Lookup(Label label, string key)
    {
        label.GameObject.AddComponent<LookupText>().Set("ui", key, string.Empty);
        return label;
    }

    internal static Image Glow(GameObject parent, string name, Color color, float size, Vector2 position)
    {
        var glow = UiFactory.Icon(parent, name, "soft_dot", size);
        glow.RectTransform.Place(new Vector2(0.5f, 1), position, new Vector2(size, size));
        glow.Color = color;
        return glow;
    }

    /// <summary>A gentle endless pulse of an object's scale, on real time (the pause stops the game's time).</summary>
    internal static void Pulse(RectTransform target, float amount, float seconds)
    {
        var pulse = target.GameObject.AddComponent<UIPulse>();
        pulse.amount = amount;
        pulse.period = seconds;
    }

    /// <summary>The elite or boss badge: a pill with its icon and word.</summary>
    public static EnemyTypeMark EnemyMark(GameObject parent, string name)
    {
        var rt = UiFactory.Rect(parent, name, new Vector2(240, 72));
        var plate = rt.GameObject.AddComponent<Image>();
        plate.SetSprite(UiTheme.PillSprite);
        plate.Type = ImageType.Sliced;
        var icon = UiFactory.Icon(rt.GameObject, "Icon", "icon_crown", 48);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(48, 48), new Vector2(0, 0.5f));
        var label = UiFactory.Label(rt.GameObject, "Label", string.Empty, 34, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Stretch(72, 20, 4, 4);
        var mark = rt.GameObject.AddComponent<EnemyTypeMark>();
        mark.plate = plate;
        mark.icon = icon;
        mark.label = label;
        return mark;
    }
}
