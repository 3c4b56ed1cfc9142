/*
 * Builds the popup that announces a new menu: an icon on a disc before a pulsing glow, a message
 * and a confirm button. Build is a single pass that creates the parts, stores the icon and message
 * in the MenuUnlockPopup for later filling, hooks the button to its close handler and activates
 * the root last.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.LobbyLooks;

namespace tovask;

/// <summary>The look of the popup that announces a newly opened menu. Main thread.</summary>
public static class UIPopup_MenuUnlockPopup
{
    public static MenuUnlockPopup Build()
    {
        var (root, panel, _) = PopupFrame("MenuUnlockPopup", new Vector2(800, 700), "Lobby_Unlocked");
        var p = panel.GameObject;
        var popup = root.AddComponent<MenuUnlockPopup>();
        popup.PopupType = UIPopupTypes.MenuUnlockPopup;
        var glow = Sprite(p, "Glow", "lobby_glow");
        // Glow and disc share the offset of 70 above the centre, so they stay concentric. Move
        // them together.
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(360, 360));
        // The glow swings between 324 and 396 across, so it still shows around the 200 disc at its
        // smallest. At its largest it reaches down behind the message, which is created later and
        // so stays on top.
        Loop(glow.GameObject, TweenAnimationKind.Scale, new Vector4(0.9f, 0.9f, 0, 0), new Vector4(1.1f, 1.1f, 0, 0), 1.2f);
        var disc = Sprite(p, "Disc", "circle", UiTheme.Night);
        disc.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(200, 200));
        var iconRt = UiFactory.Rect(disc.GameObject, "Icon", new Vector2(120, 120));
        iconRt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        var iconImage = iconRt.GameObject.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        iconImage.Color = Parchment;
        popup.iconMenu = iconRt.GameObject.AddComponent<AddressableImage>();
        // The icon is a child of the disc, so animating the disc brings both in together while the
        // glow is left out.
        PopIn(disc.GameObject, 0.1f);
        var text = UiFactory.Label(p, "Message", string.Empty, 38, UiTheme.Text, bold: true);
        text.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(700, 100), new Vector2(0.5f, 0));
        text.WordWrap = true;
        popup.contentsText = text;
        var ok = UiFactory.Button(p, "Confirm", string.Empty, ButtonStyle.Primary, new Vector2(400, 120), "check");
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(400, 120), new Vector2(0.5f, 0));
        ok.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "CommonPopup_Ok", string.Empty);
        // Confirming only closes the popup through its own handler; nothing else is hooked to the
        // button here.
        ok.Clicked += popup.OnClickClose;
        root.SetActive(true);
        return popup;
    }
}
