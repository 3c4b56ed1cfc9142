/*
 * Builds the banner that introduces a battle and returns its popup component, fully wired. Build
 * creates the band, its edges and texts, calls Side for the player and then for the enemy, and
 * attaches an animator whose controller comes from BannerController. BattleStartBanner holds the
 * parts that move, while BattleStartPopup holds the anchors, names and mark that differ from
 * battle to battle. The State animator parameter moves the machine out of loading, and the chosen
 * state then poses the banner on each update. The order of the two Side calls matters, because
 * later code reaches the enemy's parts by index.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

using static tovask.BattlePopupLooks;
namespace tovask;

/// <summary>The look of the battle start banner ("UIPopup_BattleStart_Popup"; the endless run's banner is the same look under its
/// own type). Main thread.</summary>
public static class UIPopup_BattleStart_Popup
{
    /// <summary>Lengths of the banner's normal and boss states, in seconds of real time.</summary>
    public const float NormalBannerSeconds = 1.7f;
    /// <summary>
    /// Given both to the animator state and to the banner's Pose as the total length, so the two
    /// agree when this number changes.
    /// </summary>
    public const float BossBannerSeconds = 2.1f;

    /// <summary>The battle start banner: a band across the screen with the stage's title, the player's figure on the
    /// left and the enemy's on the right sliding in to face each other over a "VS" badge, the enemy's elite or boss
    /// mark above it. Its animator's states (driven by "State") pose the banner through <see cref="BattleStartBanner"/>.</summary>
    public static BattleStartPopup Build(UIPopupTypes type = UIPopupTypes.BattleStart_Popup)
    {
        // The type names the root and is stored as PopupType below; nothing else in the layout
        // depends on it, which lets two popup types share this method.
        var root = new GameObject(type.ToString());
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        // The whole popup takes pointer input while it is up, so presses do not reach what lies
        // beneath it.
        group.BlocksRaycasts = true;
        var banner = root.AddComponent<BattleStartBanner>();

        // Starts fully transparent; the banner gets the reference to flash it. It covers the
        // screen, so it is kept out of raycasts.
        var flash = UiFactory.Fill(root, "Flash", Color.White.WithAlpha(0f));
        flash.RaycastTarget = false;
        banner.flash = flash;

        var band = UiFactory.Rect(root, "Band", new Vector2(0, 860));
        // The horizontal anchors span the parent and the size delta's width is 0, so the band is
        // as wide as the screen at any resolution. Only its height of 860 and its lift of 60 above
        // the middle are fixed.
        band.AnchorMin = new Vector2(0, 0.5f);
        band.AnchorMax = new Vector2(1, 0.5f);
        band.Pivot = new Vector2(0.5f, 0.5f);
        band.AnchoredPosition = new Vector2(0, 60);
        band.SizeDelta = new Vector2(0, 860);
        var bandImage = band.GameObject.AddComponent<Image>();
        bandImage.SetSprite("banner_stripe");
        bandImage.Type = ImageType.Sliced;
        bandImage.Color = UiTheme.Night.WithAlpha(0.96f);
        banner.band = band;
        banner.bandImage = bandImage;
        // The last argument is the vertical anchor within the band: 1 puts the strip on the top
        // edge, 0 on the bottom one.
        banner.edges.Add(Edge(band.GameObject, "EdgeTop", 1));
        banner.edges.Add(Edge(band.GameObject, "EdgeBottom", 0));

        var title = UiFactory.Label(band.GameObject, "Title", string.Empty, 92, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(984, 120), new Vector2(0.5f, 1));
        title.Shadow = UiTheme.TextShadow;
        banner.title = title;
        var stage = UiFactory.Label(band.GameObject, "Stage", string.Empty, 40, UiTheme.TextDim, TextAnchor.MiddleCenter, bold: true);
        stage.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -184), new Vector2(440, 56), new Vector2(0.5f, 1));
        // The same label also goes to popup.stageText below, so the popup and the banner's poses
        // act on one object.
        banner.stage = stage;

        var popup = root.AddComponent<BattleStartPopup>();
        popup.PopupType = type;
        popup.stageText = stage;
        // Each Side call appends one list to banner.sides, so the player's parts become sides[0]
        // and the enemy's sides[1]. Swapping these two calls would attach the enemy mark to the
        // player's side. The x values are measured from the left of a 1080 wide layout.
        popup.playerAnchor = Side(band.GameObject, "Player", 270, banner.sides, out var playerName);
        popup.enemyAnchor = Side(band.GameObject, "Enemy", 810, banner.sides, out var enemyName);
        popup.playerNameText = playerName;
        popup.enemyNameText = enemyName;

        // Created after both sides so that the badge draws over the figures' anchors where they
        // meet.
        var vs = UiFactory.Icon(band.GameObject, "Versus", "vs_badge", 200);
        vs.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 270), new Vector2(200, 200));
        var vsText = UiFactory.Label(vs.GameObject, "Text", "VS", 72, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        vsText.RectTransform.Stretch();
        vsText.Shadow = UiTheme.TextShadow;
        banner.versus = vs.RectTransform;

        var mark = EnemyMark(band.GameObject, "EnemyMark");
        // The x of 270 is the enemy's column, 810 - 540, and y 572 lies above the top of its
        // anchor at 150 + 380 = 530.
        mark.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(270, 572), new Vector2(240, 72));
        popup.enemyMarkIcon = mark;
        // Joins the enemy's list so that the mark moves with the figure, shadow and name. It
        // relies on Side having already run for the enemy.
        banner.sides[1].Add(mark.rectTransform);

        var animator = root.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = BannerController(banner);
        popup.popupAnimator = animator;

        var transition = root.AddComponent<UITransition>();
        transition.canvasGroup = group;
        // The transition only fades the group. Movement is left to the animator's poses, so the
        // two do not compete over the layout.
        transition.useScale = false;
        transition.fadeDuration = 0.15f;
        popup.transition = transition;
        root.SetActive(true);
        return popup;
    }

    private static Image Edge(GameObject band, string name, float y)
    {
        // Anchored across the band's full width and centred on its edge, so half of the 10 high
        // strip lies outside the band. It moves along if the band's height changes.
        var edge = UiFactory.Rect(band, name, new Vector2(0, 10));
        edge.AnchorMin = new Vector2(0, y);
        edge.AnchorMax = new Vector2(1, y);
        edge.Pivot = new Vector2(0.5f, 0.5f);
        edge.SizeDelta = new Vector2(0, 10);
        var image = edge.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>One side of the banner: the figure's anchor on a shadow, the unit's name below.</summary>
    private static RectTransform Side(GameObject band, string name, float x, List<List<RectTransform>> sides, out Label unitName)
    {
        var parts = new List<RectTransform>();
        var shadow = UiFactory.Icon(band, name + "Shadow", "soft_dot", 240);
        // Subtracting 540 turns the left-based x into an offset from the band's centre: 270
        // becomes -270 and 810 becomes 270, so the two sides mirror each other.
        shadow.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(x - 540, 150), new Vector2(300, 70));
        shadow.PreserveAspect = false;
        shadow.Color = new Color(0, 0, 0, 0.5f);
        parts.Add(shadow.RectTransform);
        var anchor = UiFactory.Rect(band, name + "Anchor", new Vector2(320, 380));
        // The pivot is at the bottom centre, at the same height as the shadow, so a figure placed
        // here stands on it whatever its height.
        anchor.Place(new Vector2(0.5f, 0), new Vector2(x - 540, 150), new Vector2(320, 380), new Vector2(0.5f, 0));
        parts.Add(anchor);
        unitName = UiFactory.Label(band, name + "Name", string.Empty, 44, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        unitName.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(x - 540, 70), new Vector2(440, 64));
        unitName.Shadow = UiTheme.TextShadow;
        parts.Add(unitName.RectTransform);
        // The order inside the list is shadow, anchor, name; the caller may append more parts to
        // it afterwards.
        sides.Add(parts);
        return anchor;
    }

    /// <summary>The states of the banner: loading (0), the normal banner (1) and the boss banner (2).</summary>
    private static AnimatorController BannerController(BattleStartBanner banner)
    {
        var controller = new AnimatorController("BattleStart");
        controller.AddParameter(tovask.BattleStartPopup.StateParameter, AnimatorParameterType.Int);
        var layer = controller.AddLayer("Base");
        // Has no length of its own: it holds the loading pose until State becomes 1 or 2.
        var start = layer.AddState(tovask.BattleStartPopup.STATE_START, 0f, false);
        start.Pose = (_, _, _) => banner.PoseLoading();
        var normal = layer.AddState(tovask.BattleStartPopup.STATE_NORMAL, NormalBannerSeconds, false);
        normal.Pose = (seconds, _, _) => banner.Pose(false, seconds, NormalBannerSeconds);
        var boss = layer.AddState(tovask.BattleStartPopup.STATE_BOSS, BossBannerSeconds, false);
        boss.Pose = (seconds, _, _) => banner.Pose(true, seconds, BossBannerSeconds);
        layer.DefaultState = start.Name;
        // Both transitions start from the loading state only. Once the normal or boss banner is
        // playing, a further change of State does not switch to the other or return to loading.
        start.AddTransition(normal.Name).When(tovask.BattleStartPopup.StateParameter, AnimatorConditionMode.Equals, 1);
        start.AddTransition(boss.Name).When(tovask.BattleStartPopup.StateParameter, AnimatorConditionMode.Equals, 2);
        return controller;
    }
}
