using System.Numerics;
using tovask.Engine;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The look of the skill banners over the battlefield: for each side a band that sweeps in from that side's edge of its
/// region, the caster's figure playing its skill over the band's near end and the skill's name sliding in from the far
/// side. Both sides' bands sit in the one banner region of the battle layout, which clips them, so a band never passes
/// over what lies beside the region; the manager shows one at a time. Main thread.
/// </summary>
public static class CutsceneLooks
{
    /// <summary>The band's height in the full-width region (the gallery's).</summary>
    public const float BandHeight = 150f;
    public const float FigureScale = 0.95f;

    /// <summary>The manager with both banners across the whole width; <paramref name="parent"/> covers the screen.</summary>
    public static BattleCutsceneManager Manager(GameObject parent, float playerTop, float enemyTop) =>
        Manager(parent, playerTop, enemyTop, 0f, CanvasSize.Width, BandHeight);

    /// <summary>The manager with both banners in the region <paramref name="left"/>..+<paramref name="width"/> of the
    /// canvas, <paramref name="height"/> tall from each side's top; the figure is scaled to the band.</summary>
    public static BattleCutsceneManager Manager(GameObject parent, float playerTop, float enemyTop, float left, float width, float height)
    {
        var root = new GameObject("Cutscenes", parent);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var manager = root.AddComponent<BattleCutsceneManager>();
        var region = new Rect(left, playerTop, width, height);
        manager.playerCutscene = Banner(root, "PlayerCutscene", region, fromLeft: true, UiTheme.PrimaryDark);
        manager.enemyCutscene = Banner(root, "EnemyCutscene", new Rect(left, enemyTop, width, height), fromLeft: false, UiTheme.C("atkDark", "#B93840"));
        root.SetActive(true);
        return manager;
    }

    /// <summary>One side's banner in <paramref name="region"/> (canvas units from the top left).</summary>
    private static BattleCutscene Banner(GameObject parent, string name, Rect region, bool fromLeft, Color color)
    {
        var width = region.Width;
        var height = region.Height;
        // The figure stands about 195 units tall at the banner's own scale: in a smaller region it is scaled to stand
        // whole in the band.
        var figureScale = height >= BandHeight ? FigureScale : FigureScale * (height - 10f) / 195f;
        var root = new GameObject(name, parent);
        root.SetActive(false);
        var rt = root.AddComponent<RectTransform>();
        rt.Place(new Vector2(0, 1), new Vector2(region.X, -region.Y), new Vector2(width, height), new Vector2(0, 1));
        if (width < CanvasSize.Width)
        {
            root.AddComponent<RectMask>();
        }

        var banner = root.AddComponent<BattleCutscene>();
        var side = fromLeft ? -1f : 1f;

        // The band, with a bright edge above and below.
        var band = UiFactory.Rect(root, "Band", new Vector2(width, height));
        band.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        var fill = band.GameObject.AddComponent<Image>();
        fill.Color = color.WithAlpha(0.92f);
        fill.RaycastTarget = false;
        foreach (var (edgeName, y) in new[] { ("EdgeTop", 1f), ("EdgeBottom", 0f) })
        {
            var edge = UiFactory.Fill(band.GameObject, edgeName, UiTheme.Accent);
            edge.RectTransform.Place(new Vector2(0.5f, y), Vector2.Zero, new Vector2(width, 6), new Vector2(0.5f, y));
            edge.RaycastTarget = false;
        }

        var shine = UiFactory.Icon(band.GameObject, "Shine", "soft_dot", 400);
        shine.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(side * width * 0.28f, 0), new Vector2(width * 0.7f, height * 1.4f));
        shine.PreserveAspect = false;
        shine.Color = Color.White.WithAlpha(0.14f);
        shine.RaycastTarget = false;

        // The caster over the band's near end; it stands on the band's lower edge.
        var figureWidth = 300f * height / BandHeight;
        var figureHolder = UiFactory.Rect(root, "Figure", new Vector2(figureWidth, height));
        figureHolder.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(figureWidth, height), new Vector2(0.5f, 0));
        var figure = figureHolder.GameObject.AddComponent<SkeletonAnimation>();
        figure.Scale = figureScale;
        figure.UnscaledTime = true;
        figure.RaycastTarget = false;
        if (!fromLeft)
        {
            figureHolder.LocalScale = new Vector2(-1, 1);
        }

        banner.characterGraphic = figure;

        // The name beside the figure, in the rest of the band.
        var full = width >= CanvasSize.Width;
        var labelWidth = full ? 600f : width - figureWidth * 0.6f - 24f;
        var labelRest = full ? 110f : (width / 2f) - 12f - (labelWidth / 2f);
        var figureRest = full ? 330f : (width / 2f) - (figureWidth * 0.3f);
        var label = UiFactory.Label(root, "SkillName", string.Empty, full ? 56 : UiTheme.HeadingSize, UiTheme.Text,
            fromLeft ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight, bold: true);
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(labelWidth, height - 24));
        label.Shadow = UiTheme.TextShadowStrong;
        if (!full)
        {
            // The battle's region leaves the name about two hundred units: a long name ("Opening Volley") is set
            // smaller until its lines fit the band instead of running over its edges.
            label.AutoSize = true;
            label.MinFontSize = UiTheme.SmallSize;
            label.MaxFontSize = UiTheme.HeadingSize;
        }

        banner.label = label;

        banner.animationTargets.Add(new AnimationTarget(band, side * width, 0f));
        banner.animationTargets.Add(new AnimationTarget(figureHolder, side * (width / 2f + figureWidth), side * figureRest));
        banner.animationTargets.Add(new AnimationTarget(label.RectTransform, -side * width, -side * labelRest));
        foreach (var part in banner.animationTargets)
        {
            part.target.AnchoredPosition = new Vector2(part.startX, part.target.AnchoredPosition.Y);
        }

        root.SetActive(true);
        return banner;
    }
}
