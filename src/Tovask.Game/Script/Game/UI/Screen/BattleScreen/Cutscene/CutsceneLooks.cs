using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The look of the skill banners over the battlefield: for each side a band that sweeps in from that side's edge, the
/// caster's figure playing its skill over the band's near end and the skill's name sliding in from the far side. Both
/// sides' bands sit in the one banner band of the battle layout; the manager shows one at a time. Main thread.
/// </summary>
public static class CutsceneLooks
{
    public const float BandHeight = 150f;
    public const float FigureScale = 0.95f;

    /// <summary>The manager with both banners; <paramref name="parent"/> covers the screen.</summary>
    public static BattleCutsceneManager Manager(GameObject parent, float playerTop, float enemyTop)
    {
        var root = new GameObject("Cutscenes", parent);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var manager = root.AddComponent<BattleCutsceneManager>();
        manager.playerCutscene = Banner(root, "PlayerCutscene", playerTop, fromLeft: true, UiTheme.PrimaryDark);
        manager.enemyCutscene = Banner(root, "EnemyCutscene", enemyTop, fromLeft: false, UiTheme.C("atkDark", "#B93840"));
        root.SetActive(true);
        return manager;
    }

    private static BattleCutscene Banner(GameObject parent, string name, float top, bool fromLeft, Color color)
    {
        var root = new GameObject(name, parent);
        root.SetActive(false);
        var rt = root.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, BandHeight);
        rt.AnchoredPosition = new Vector2(0, -top);
        var banner = root.AddComponent<BattleCutscene>();
        var side = fromLeft ? -1f : 1f;

        // The band, with a bright edge above and below.
        var band = UiFactory.Rect(root, "Band", new Vector2(1080, BandHeight));
        band.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, BandHeight));
        var fill = band.GameObject.AddComponent<Image>();
        fill.Color = color.WithAlpha(0.92f);
        fill.RaycastTarget = false;
        foreach (var (edgeName, y) in new[] { ("EdgeTop", 1f), ("EdgeBottom", 0f) })
        {
            var edge = UiFactory.Fill(band.GameObject, edgeName, UiTheme.Accent);
            edge.RectTransform.Place(new Vector2(0.5f, y), Vector2.Zero, new Vector2(1080, 6), new Vector2(0.5f, y));
            edge.RaycastTarget = false;
        }

        var shine = UiFactory.Icon(band.GameObject, "Shine", "soft_dot", 400);
        shine.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(side * 300, 0), new Vector2(760, BandHeight * 1.4f));
        shine.PreserveAspect = false;
        shine.Color = Color.White.WithAlpha(0.14f);
        shine.RaycastTarget = false;

        // The caster over the band's near end; it stands on the band's lower edge and rises above it.
        var figureHolder = UiFactory.Rect(root, "Figure", new Vector2(300, BandHeight));
        figureHolder.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(300, BandHeight), new Vector2(0.5f, 0));
        var figure = figureHolder.GameObject.AddComponent<SkeletonAnimation>();
        figure.Scale = FigureScale;
        figure.UnscaledTime = true;
        figure.RaycastTarget = false;
        if (!fromLeft)
        {
            figureHolder.LocalScale = new Vector2(-1, 1);
        }

        banner.characterGraphic = figure;

        var label = UiFactory.Label(root, "SkillName", string.Empty, 56, UiTheme.Text, fromLeft ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight, bold: true);
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, BandHeight - 40));
        label.Shadow = UiTheme.TextShadowStrong;
        banner.label = label;

        banner.animationTargets.Add(new AnimationTarget(band, side * 1080f, 0f));
        banner.animationTargets.Add(new AnimationTarget(figureHolder, side * 760f, side * 330f));
        banner.animationTargets.Add(new AnimationTarget(label.RectTransform, -side * 1080f, -side * 110f));
        foreach (var part in banner.animationTargets)
        {
            part.target.AnchoredPosition = new Vector2(part.startX, part.target.AnchoredPosition.Y);
        }

        root.SetActive(true);
        return banner;
    }
}
