using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

using static tovask.LobbyLooks;

namespace tovask;

/// <summary>
/// The registration of the lobby's product popups (the product card, <see cref="UIPopup_LobbyProductInfoPopup"/>, and the
/// event-package offer, <see cref="EventPackagePopupLook"/>), the pieces the card is built from and the look of the
/// lobby's product shortcut. Built inactive from the theme and the generated art, activated last. Main thread.
/// </summary>
public static class ProductPopupLooks
{
    public const float PanelWidth = 940;
    public const float PanelHeight = 1280;
    public const int RewardSlotCount = 4;

    /// <summary>Registers both offers' templates (idempotent).</summary>
    public static void RegisterAll()
    {
        SharedWidgetLooks.RegisterAll();
        EventPackagePopupLook.Register();
        Register(UIPopupTypes.LobbyProductInfoPopup, () => UIPopup_LobbyProductInfoPopup.Build().GameObject);
    }

    internal static void Register(UIPopupTypes type, Func<GameObject> build)
    {
        var key = UIAssetKeys.Popup(type);
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, build);
        }
    }

    /// <summary>
    /// A lobby shortcut to a package: a holder named <paramref name="name"/> that stays enabled (it carries the
    /// <see cref="ProductOpenUI"/>) and the round gold-rimmed button ("{name}Button") with the package's picture and caption, which the shortcut shows while the package can
    /// be bought; the gift bobs and the rim breathes to draw the eye.
    /// </summary>
    public static ProductOpenUI ProductShortcut(GameObject parent, string name, int productId, string captionKey, string icon)
    {
        var holder = UiFactory.Rect(parent, name, new Vector2(136, 136));
        holder.GameObject.SetActive(false);
        var button = UiFactory.Button(holder.GameObject, name + "Button", string.Empty, ButtonStyle.Secondary, new Vector2(136, 136));
        button.RectTransform.Stretch();
        button.BaseColor = UiTheme.Night.WithAlpha(0.92f);
        button.TargetGraphic!.Color = button.BaseColor;
        var glow = Sprite(button.GameObject, "Glow", "lobby_glow", Gold.WithAlpha(0.55f));
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        Loop(glow.GameObject, TweenAnimationKind.Scale, new Vector4(0.85f, 0.85f, 0, 0), new Vector4(1.05f, 1.05f, 0, 0), 1.2f);
        var rim = Sliced(button.GameObject, "Rim", "panel_outline", Gold, 0.8f);
        rim.RectTransform.Stretch(2, 2, 2, 6);
        var gift = Sprite(button.GameObject, "Icon", icon, Color.White);
        gift.PreserveAspect = true;
        gift.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(92, 92));
        Loop(gift.GameObject, TweenAnimationKind.Move, new Vector4(0, 0, 0, 0), new Vector4(0, 10, 0, 0), 0.8f);
        var caption = UiFactory.Label(button.GameObject, "Caption", string.Empty, 28, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        caption.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -44), new Vector2(190, 40), new Vector2(0.5f, 0.5f));
        caption.Shadow = UiTheme.TextShadowDeep;
        caption.GameObject.AddComponent<LookupText>().Set("ui", captionKey, string.Empty);
        var shortcut = holder.GameObject.AddComponent<ProductOpenUI>();
        shortcut.productId = productId;
        shortcut.contentRoot = button.GameObject;
        button.Clicked += shortcut.OnClickShortcut;
        holder.GameObject.SetActive(true);
        return shortcut;
    }
}
