/*
 * Registers the templates of the lobby and of the screens opened from it, and provides the
 * building blocks for composing them. Register pairs asset keys with build functions through
 * RegisterTemplate, then hands over to the other look classes for theirs. The builders create
 * objects under a given parent and return them for the caller to place or wire up; larger ones
 * such as SideButton and FigureStage are put together from smaller ones such as Sprite, Text and
 * Loop. PopupFrame comes before CloseButton, which needs the panel to lie directly under the popup
 * root.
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

namespace tovask;

/// <summary>
/// The lobby's looks: registers every lobby template (each built by the class named after its key, in
/// Script/Game/UI/Looks/Lobby) and the looks of the meta screens it opens, and holds the small pieces they are composed
/// from (text, sprites, loops, the popup frame and close button, the side button, the lock mark, the figure stage).
/// Main thread.
/// </summary>
public static class LobbyLooks
{
    /// <summary>The packages the lobby's product shortcuts lead to: the starter package (left) and the daily supply
    /// package (right), under the side menus.</summary>
    public const int StarterShortcutProductId = 701005001;
    public const int DailyShortcutProductId = 701005002;

    public const float Width = 1080;
    public const float Height = 1920;

    /// <summary>Canvas units per figure unit of an interface figure.</summary>
    public const float FigureScale = 2.6f;

    /// <summary>
    /// Both colours are read once, when the class is initialised, so a theme colour assigned later
    /// does not reach the pieces built here.
    /// </summary>
    internal static readonly Color Gold = UiTheme.Gold;
    internal static readonly Color Parchment = UiTheme.Parchment;

    /// <summary>
    /// Passes build functions rather than finished objects, so no lobby view is built in this
    /// method itself. Repeating the call leaves the templates listed here as they were, because
    /// RegisterTemplate skips known keys.
    /// </summary>
    public static void Register()
    {
        SharedWidgetLooks.RegisterAll();
        RegisterTemplate(UIAssetKeys.Screen(UIScreenTypes.LobbyScreen), () => UIScreen_LobbyScreen.Build().GameObject);
        RegisterTemplate(UIAssetKeys.Hud(UIHudTypes.MainMenuHud), () => UIHud_MainMenuHud.Build().GameObject);
        RegisterTemplate(UIAssetKeys.Hud(UIHudTypes.TopMenuHud), () => UIHud_TopMenuHud.Build().GameObject);
        RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.StageInfoPopup), () => UIPopup_StageInfoPopup.Build().GameObject);
        RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.BattleReadyPopup), () => UIPopup_BattleReadyPopup.Build().GameObject);
        RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.MenuUnlockPopup), () => UIPopup_MenuUnlockPopup.Build().GameObject);
        RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.EndlessRankPopup), () => UIPopup_EndlessRankPopup.Build().GameObject);
        RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.EndlessPrevSeasonPopup), () => UIPopup_EndlessPrevSeasonPopup.Build().GameObject);
        RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.EndlessSeasonResultPopup), () => UIPopup_EndlessSeasonResultPopup.Build().GameObject);
        RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.EntryModePopup), () => UIPopup_EntryModePopup.Build().GameObject);
        RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.WebViewPopup), () => UIPopup_WebViewPopup.Build().GameObject);
        RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.EndlessLobbyPopup), () => UIPopup_EndlessLobbyPopup.Build().GameObject);
        RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.EndlessShopPopup), () => UIPopup_EndlessShopPopup.Build().GameObject);
        ProductPopupLooks.RegisterAll();
        AccountPopupLooks.RegisterAll();
        GrowthLooks.Register();
        QuestLooks.RegisterAll();
        ShopLooks.RegisterAll();
    }

    /// <summary>
    /// The first registration of a key wins: a later one is dropped silently and its build function
    /// is not stored. To replace a look, register the replacement before Register runs.
    /// </summary>
    internal static void RegisterTemplate(string key, Func<GameObject> build)
    {
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, build);
        }
    }

    // ---------- small builders ----------

    internal static RectTransform Top(RectTransform rt, float x, float top, float width, float height)
    {
        // Anchors to the parent's lower left corner and pivots on the rect's own upper left, so
        // top is the height of the upper edge above the parent's bottom. With x 40, top 300, width
        // 200 and height 100 the rect covers 40 to 240 across and 200 to 300 up.
        rt.Place(Vector2.Zero, new Vector2(x, top), new Vector2(width, height), new Vector2(0, 1));
        return rt;
    }

    internal static Label Text(GameObject parent, string name, string key, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = UiFactory.Label(parent, name, string.Empty, size, color, anchor, bold);
        // An empty key adds no lookup and leaves the label blank, for text that the caller sets
        // itself. A null key throws here.
        if (key.Length > 0)
        {
            label.GameObject.AddComponent<LookupText>().Set("ui", key, string.Empty);
        }

        return label;
    }

    /// <summary>
    /// The rect starts with zero size, so the caller has to place or stretch it before anything
    /// shows. Without a colour the tint is white.
    /// </summary>
    internal static Image Sprite(GameObject parent, string name, string sprite, Color? color = null)
    {
        var rt = UiFactory.Rect(parent, name, Vector2.Zero);
        var image = rt.GameObject.AddComponent<Image>();
        image.SetSprite(sprite);
        image.Color = color ?? Color.White;
        // Decoration must not catch taps, or it would block the button or close area it is drawn
        // over.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Like Sprite, but sliced, so the corners keep their shape when a frame is stretched; border
    /// scales the thickness of that edge.
    /// </summary>
    internal static Image Sliced(GameObject parent, string name, string sprite, Color color, float border = 1f)
    {
        var rt = UiFactory.Rect(parent, name, Vector2.Zero);
        var image = rt.GameObject.AddComponent<Image>();
        image.SetSprite(sprite);
        image.Type = ImageType.Sliced;
        image.BorderScale = border;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Runs back and forth without end, on time that ignores the game's time scale. The seconds
    /// cover one direction only: the stage glow's 2.4 gives a full cycle of 4.8. For a scale,
    /// callers fill only the first two components of from and to.
    /// </summary>
    internal static TweenAnimation Loop(GameObject target, TweenAnimationKind kind, Vector4 from, Vector4 to, float seconds, Ease ease = Ease.InOutSine)
    {
        var tween = target.AddComponent<TweenAnimation>();
        tween.Kind = kind;
        tween.From = from;
        tween.To = to;
        tween.Duration = seconds;
        tween.Loops = -1;
        tween.LoopType = LoopType.Yoyo;
        tween.Ease = ease;
        tween.IsIndependentUpdate = true;
        tween.AutoPlay = true;
        return tween;
    }

    /// <summary>
    /// Grows the target from 92% to full size in 0.3 seconds after the delay. OutBack overshoots
    /// full size shortly before settling, so leave some room around the target.
    /// </summary>
    internal static TweenAnimation PopIn(GameObject target, float delay)
    {
        var tween = target.AddComponent<TweenAnimation>();
        tween.Kind = TweenAnimationKind.Scale;
        tween.From = new Vector4(0.92f, 0.92f, 0, 0);
        tween.To = new Vector4(1, 1, 0, 0);
        tween.Duration = 0.3f;
        tween.Delay = delay;
        tween.Ease = Ease.OutBack;
        tween.IsIndependentUpdate = true;
        tween.AutoPlay = true;
        return tween;
    }

    /// <summary>A round menu button with its icon, its caption under it and a lock mark for a locked content.</summary>
    internal static (Button Button, ContentLockUI Lock) SideButton(GameObject parent, string name, string icon, string captionKey, int contentId)
    {
        var button = UiFactory.Button(parent, name, string.Empty, ButtonStyle.Secondary, new Vector2(136, 136));
        button.BaseColor = UiTheme.Night.WithAlpha(0.92f);
        // The colour goes to the graphic as well as to the base colour; change both together, or
        // the button's first look and its base will differ.
        button.TargetGraphic!.Color = button.BaseColor;
        var ring = Sliced(button.GameObject, "Rim", "panel_outline", Gold.WithAlpha(0.55f), 0.8f);
        ring.RectTransform.Stretch(2, 2, 2, 6);
        var image = UiFactory.Icon(button.GameObject, "Icon", icon, 76);
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(76, 76));
        image.Color = Parchment;
        var caption = Text(button.GameObject, "Caption", captionKey, 28, UiTheme.Text, bold: true);
        // The caption is centred 44 below the button's lower edge, so it fills 24 to 64 below it.
        // At 190 wide it also overhangs the 136 wide button by 27 on either side, which the
        // spacing between neighbours must allow for.
        caption.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -44), new Vector2(190, 40), new Vector2(0.5f, 0.5f));
        caption.Shadow = UiTheme.TextShadowDeep;
        var lockMark = LockMark(button.GameObject, 52);
        var lockUi = button.GameObject.AddComponent<ContentLockUI>();
        lockUi.contentId = contentId;
        lockUi.lockObj = lockMark;
        lockUi.activeObj = image.GameObject;
        // A locked button keeps taking taps, so the caller's click handler has to expect them
        // while the content is locked.
        lockUi.disableButtonWhenLocked = false;
        return (button, lockUi);
    }

    /// <summary>
    /// The disc is 16 larger than the icon, leaving a rim of 8 all round: size 52 gives a disc of
    /// 68. The offset of 4 matches the side button's icon, so the mark sits right over it.
    /// </summary>
    internal static GameObject LockMark(GameObject parent, float size)
    {
        var holder = UiFactory.Rect(parent, "Lock", new Vector2(size + 16, size + 16));
        holder.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(size + 16, size + 16));
        var disc = holder.GameObject.AddComponent<Image>();
        disc.SetSprite("circle");
        disc.Color = Color.Black.WithAlpha(0.55f);
        disc.RaycastTarget = false;
        var icon = UiFactory.Icon(holder.GameObject, "Icon", "lock", size);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        icon.Color = UiTheme.TextDim;
        // Starts hidden; whoever receives the object switches it on, in SideButton the
        // ContentLockUI.
        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }

    internal static (GameObject Root, RectTransform Panel, Label Title) PopupFrame(string name, Vector2 size, string titleKey)
    {
        var root = new GameObject(name);
        // Inactive during building and still inactive when returned, so the caller can add and
        // wire its components before the popup is first activated.
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        var panel = UiFactory.Panel(root, "Panel", size);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var header = Sliced(panel.GameObject, "Header", UiTheme.PanelSprite, UiTheme.Night, 1f);
        header.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(size.X, 120), new Vector2(0.5f, 1));
        var title = Text(panel.GameObject, "Title", titleKey, UiTheme.HeadingSize, Gold, bold: true);
        // Keeps 140 free on either side, so a long title stays clear of the close button in the
        // corner: a panel 800 wide leaves 520. The 24 above and the height of 72 centre it in the
        // header of 120.
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(size.X - 280, 72), new Vector2(0.5f, 1));
        title.Shadow = UiTheme.TextShadow;
        var transition = root.AddComponent<UITransition>();
        // The group sits on the root, so a fade also covers what lies beside the panel, while the
        // content transform is the panel alone.
        transition.canvasGroup = group;
        transition.contentTransform = panel;
        transition.fadeDuration = 0.2f;
        return (root, panel, title);
    }

    /// <summary>The close button in the corner of the lobby's popup frame, on its night header, and the close area
    /// beside the panel.</summary>
    internal static void CloseButton(RectTransform panel, UIPopup popup)
    {
        SharedWidgetLooks.CloseButton(panel, popup, 0, night: true);
        CloseOnTapOutside(panel, popup);
    }

    /// <summary>A clear <see cref="CloseArea"/> over the whole popup under its panel: a tap beside the panel (not a
    /// drag) closes the popup as its close button does.</summary>
    internal static CloseArea CloseOnTapOutside(RectTransform panel, UIPopup popup)
    {
        // The area has to be a sibling of the panel, so the panel must already be parented, as
        // PopupFrame leaves it; a detached panel throws.
        var root = panel.GameObject.Parent ?? throw new ArgumentException("The panel lies in no popup root.", nameof(panel));
        var fill = UiFactory.Fill(root, "CloseArea", Color.Black.WithAlpha(0f));
        // Placed behind the panel, which therefore gets the taps that land on it. Left as the last
        // sibling, the area would cover the panel and close the popup on taps meant for its
        // content.
        fill.GameObject.SetAsFirstSibling();
        var area = fill.GameObject.AddComponent<CloseArea>();
        area.onClick += popup.OnClickCloseBtn;
        return area;
    }

    /// <summary>A figure holder on a lit platform; the figure stands on the holder's bottom edge.</summary>
    internal static CharacterModelUI FigureStage(GameObject parent, string name, float width, float height, float figureScale, bool glow)
    {
        var area = UiFactory.Rect(parent, name, new Vector2(width, height));
        if (glow)
        {
            var light = Sprite(area.GameObject, "Glow", "lobby_glow");
            // Glow, platform and model are created from back to front, and this order decides what
            // covers what. For a width of 400 the glow is a square of 440, pulsing by 6% either
            // way.
            light.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(width * 1.1f, width * 1.1f), new Vector2(0.5f, 0));
            Loop(light.GameObject, TweenAnimationKind.Scale, new Vector4(0.94f, 0.94f, 0, 0), new Vector4(1.06f, 1.06f, 0, 0), 2.4f);
        }

        var platform = Sprite(area.GameObject, "Platform", "lobby_platform");
        // Sinks 28 below the area's edge so that the figure's feet land on the platform's surface,
        // not its rim: at width 400 it is 360 by 100 and reaches from 28 below the edge to 72
        // above.
        platform.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -28), new Vector2(width * 0.9f, width * 0.25f), new Vector2(0.5f, 0));
        var holder = UiFactory.Rect(area.GameObject, "Model", new Vector2(width, height));
        holder.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(width, height), new Vector2(0.5f, 0));
        var model = holder.GameObject.AddComponent<CharacterModelUI>();
        // Only the scale is set here; choosing the figure to show is left to the caller.
        model.modelScale = figureScale;
        return model;
    }
}
