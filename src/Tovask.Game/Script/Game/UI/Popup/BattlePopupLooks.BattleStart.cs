/*
 * Builds the battle start popup as an object tree in code and animates it without keyframe data.
 * BattleStartPopup creates the widgets, gives the same objects to the popup (texts, anchors, mark)
 * and to the banner (things that move or fade), then attaches an animator whose states call back
 * into the banner. Each call to Pose recomputes scales, offsets and alphas from the seconds spent
 * in the state, measured against rest positions captured at the first pose. The widget tree and
 * the lists of sides must therefore be complete before the animator first poses the banner.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

public static partial class BattlePopupLooks
{
    /// <summary>Lengths of the banner's normal and boss states, in seconds of real time.</summary>
    public const float NormalBannerSeconds = 1.7f;
    /// <summary>
    /// The entry motion ends at 0.7 s, or 0.9 s with the boss shake, and closing takes the last 0.3
    /// s. The normal banner thus holds still from 0.7 to 1.4 s and the boss banner from 0.9 to 1.8
    /// s; much shorter lengths would make the closing overlap the entry.
    /// </summary>
    public const float BossBannerSeconds = 2.1f;

    /// <summary>The battle start banner: a band across the screen with the stage's title, the player's figure on the
    /// left and the enemy's on the right sliding in to face each other over a "VS" badge, the enemy's elite or boss
    /// mark above it. Its animator's states (driven by "State") pose the banner through <see cref="BattleStartBanner"/>.</summary>
    public static BattleStartPopup BattleStartPopup(UIPopupTypes type)
    {
        var root = new GameObject(type.ToString());
        // Kept inactive until the references below are set, so the components do not start on a
        // half-built tree.
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = true;
        var banner = root.AddComponent<BattleStartBanner>();

        var flash = UiFactory.Fill(root, "Flash", Color.White.WithAlpha(0f));
        flash.RaycastTarget = false;
        banner.flash = flash;

        // The anchors span the parent's width, so a SizeDelta of (0, 860) means full width and a
        // fixed height. The centred pivot makes the vertical scaling in SetBand open the band from
        // its middle line.
        var band = UiFactory.Rect(root, "Band", new Vector2(0, 860));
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
        banner.edges.Add(Edge(band.GameObject, "EdgeTop", 1));
        banner.edges.Add(Edge(band.GameObject, "EdgeBottom", 0));

        // The empty text matters: Pose takes it as the sign that the banner has not been dressed
        // yet.
        var title = UiFactory.Label(band.GameObject, "Title", string.Empty, 92, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(984, 120), new Vector2(0.5f, 1));
        title.Shadow = new Color(0, 0, 0, 0.6f);
        banner.title = title;
        // The banner fades this label but does not write it; the popup receives the same label as
        // stageText.
        var stage = UiFactory.Label(band.GameObject, "Stage", string.Empty, 40, UiTheme.TextDim, TextAnchor.MiddleCenter, bold: true);
        stage.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -184), new Vector2(440, 56), new Vector2(0.5f, 1));
        banner.stage = stage;

        var popup = root.AddComponent<BattleStartPopup>();
        popup.PopupType = type;
        popup.stageText = stage;
        // The player must be built before the enemy, because each call appends to banner.sides and
        // Pose reads index 0 as the left side and index 1 as the right.
        popup.playerAnchor = Side(band.GameObject, "Player", 270, banner.sides, out var playerName);
        popup.enemyAnchor = Side(band.GameObject, "Enemy", 810, banner.sides, out var enemyName);
        popup.playerNameText = playerName;
        popup.enemyNameText = enemyName;

        var vs = UiFactory.Icon(band.GameObject, "Versus", "vs_badge", 200);
        vs.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 270), new Vector2(200, 200));
        var vsText = UiFactory.Label(vs.GameObject, "Text", "VS", 72, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        vsText.RectTransform.Stretch();
        vsText.Shadow = new Color(0, 0, 0, 0.6f);
        banner.versus = vs.RectTransform;

        var mark = EnemyMark(band.GameObject, "EnemyMark");
        mark.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(270, 572), new Vector2(240, 72));
        popup.enemyMarkIcon = mark;
        // Joining the enemy's parts makes the badge slide and shake with the figure. Its x of 270
        // equals the enemy's 810 - 540, so it sits centred above it.
        banner.sides[1].Add(mark.rectTransform);

        var animator = root.AddComponent<Animator>();
        // Unscaled time keeps the banner playing while the game's time is stopped.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // The controller's poses capture this banner instance, so a controller cannot be shared
        // between popups.
        animator.Controller = BannerController(banner);
        popup.popupAnimator = animator;

        var transition = root.AddComponent<UITransition>();
        transition.canvasGroup = group;
        // The band does its own opening and closing by scale, so the transition's scaling is
        // turned off.
        transition.useScale = false;
        transition.fadeDuration = 0.15f;
        popup.transition = transition;
        root.SetActive(true);
        return popup;
    }

    /// <summary>
    /// The y is an anchor fraction of the band's height, 1 for the top and 0 for the bottom. With
    /// the centred pivot the 10-unit line straddles the border, and its colour comes later from
    /// Dress.
    /// </summary>
    private static Image Edge(GameObject band, string name, float y)
    {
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
        // The x counts from the left of a 1080-unit layout and becomes an offset from the band's
        // centre by subtracting 540: 270 gives -270 and 810 gives 270.
        var parts = new List<RectTransform>();
        var shadow = UiFactory.Icon(band, name + "Shadow", "soft_dot", 240);
        shadow.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(x - 540, 150), new Vector2(300, 70));
        // Lets the round dot stretch to 300 by 70, a flat ellipse under the figure.
        shadow.PreserveAspect = false;
        shadow.Color = new Color(0, 0, 0, 0.5f);
        parts.Add(shadow.RectTransform);
        var anchor = UiFactory.Rect(band, name + "Anchor", new Vector2(320, 380));
        // The bottom-centre pivot puts the anchor's foot at 150, the height at which the shadow is
        // placed.
        anchor.Place(new Vector2(0.5f, 0), new Vector2(x - 540, 150), new Vector2(320, 380), new Vector2(0.5f, 0));
        parts.Add(anchor);
        unitName = UiFactory.Label(band, name + "Name", string.Empty, 44, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        unitName.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(x - 540, 70), new Vector2(440, 64));
        unitName.Shadow = new Color(0, 0, 0, 0.6f);
        parts.Add(unitName.RectTransform);
        sides.Add(parts);
        return anchor;
    }

    /// <summary>The elite or boss badge: a pill with its icon and word.</summary>
    public static EnemyTypeMark EnemyMark(GameObject parent, string name)
    {
        var rt = UiFactory.Rect(parent, name, new Vector2(240, 72));
        var plate = rt.GameObject.AddComponent<Image>();
        plate.SetSprite(UiTheme.PillSprite);
        plate.Type = ImageType.Sliced;
        var icon = UiFactory.Icon(rt.GameObject, "Icon", "icon_crown", 48);
        // The icon covers 24 to 72 units from the pill's left edge, which matches the 72 passed to
        // the label's Stretch; change both together.
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(48, 48), new Vector2(0, 0.5f));
        var label = UiFactory.Label(rt.GameObject, "Label", string.Empty, 34, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Stretch(72, 20, 4, 4);
        var mark = rt.GameObject.AddComponent<EnemyTypeMark>();
        mark.plate = plate;
        mark.icon = icon;
        mark.label = label;
        return mark;
    }

    /// <summary>The states of the banner: loading (0), the normal banner (1) and the boss banner (2).</summary>
    private static AnimatorController BannerController(BattleStartBanner banner)
    {
        var controller = new AnimatorController("BattleStart");
        controller.AddParameter(tovask.BattleStartPopup.StateParameter, AnimatorParameterType.Int);
        var layer = controller.AddLayer("Base");
        var start = layer.AddState(tovask.BattleStartPopup.STATE_START, 0f, false);
        start.Pose = (_, _, _) => banner.PoseLoading();
        // The same constant sets the state's length and the length given to Pose, so the closing
        // ends exactly when the state does.
        var normal = layer.AddState(tovask.BattleStartPopup.STATE_NORMAL, NormalBannerSeconds, false);
        normal.Pose = (seconds, _, _) => banner.Pose(false, seconds, NormalBannerSeconds);
        var boss = layer.AddState(tovask.BattleStartPopup.STATE_BOSS, BossBannerSeconds, false);
        boss.Pose = (seconds, _, _) => banner.Pose(true, seconds, BossBannerSeconds);
        layer.DefaultState = start.Name;
        // Transitions leave only the start state, so changing the parameter during a banner does
        // not switch it to the other one.
        start.AddTransition(normal.Name).When(tovask.BattleStartPopup.StateParameter, AnimatorConditionMode.Equals, 1);
        start.AddTransition(boss.Name).When(tovask.BattleStartPopup.StateParameter, AnimatorConditionMode.Equals, 2);
        return controller;
    }
}

/// <summary>
/// The motion of the battle start banner, posed by its animator's states at a time: the band opens, the two sides
/// slide in from the screen's edges, the title and the "VS" badge slam in, the boss banner flashes and shakes, and
/// everything folds away at the end. Each pose is a pure function of the time, so a banner shown again plays the
/// same. Main thread.
/// </summary>
public sealed class BattleStartBanner : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    /// <summary>
    /// The builder fills these references; the pose code skips any that are null.
    /// </summary>
    public RectTransform? band;
    public Image? bandImage;
    public Image? flash;
    public Label? title;
    public Label? stage;
    public RectTransform? versus;
    public readonly List<Image> edges = new();

    /// <summary>The player's parts, then the enemy's parts (each moved together).</summary>
    public readonly List<List<RectTransform>> sides = new();
#pragma warning restore IDE1006

    /// <summary>
    /// Rest positions, where _homes[i][j] belongs to sides[i][j]. A part added to a side after the
    /// capture would have no entry here and break the indexing in Pose.
    /// </summary>
    private readonly List<List<Vector2>> _homes = new();
    private Vector2 _versusHome;
    /// <summary>
    /// The look last applied by Dress. It starts false before anything is dressed, which is why
    /// Pose also checks for an empty title.
    /// </summary>
    private bool _boss;
    private bool _captured;

    /// <summary>
    /// Records the rest positions once, before any pose moves a part. Capturing again mid-slide
    /// would take a shifted position as home.
    /// </summary>
    private void Capture()
    {
        if (_captured)
        {
            return;
        }

        _captured = true;
        foreach (var side in sides)
        {
            _homes.Add(side.Select(p => p.AnchoredPosition).ToList());
        }

        _versusHome = versus?.AnchoredPosition ?? Vector2.Zero;
    }

    /// <summary>While the figures load: nothing of the banner shows yet.</summary>
    public void PoseLoading()
    {
        Capture();
        // Zero height hides everything parented to the band, including the title, badge and
        // shadows. The flash hangs on the root and needs its own reset.
        SetBand(0f);
        SetAlpha(0f);
        if (flash != null)
        {
            flash.Color = flash.Color.WithAlpha(0f);
        }
    }

    /// <summary>The banner <paramref name="seconds"/> into a state of <paramref name="length"/> seconds.</summary>
    public void Pose(bool boss, float seconds, float length)
    {
        Capture();
        // Dresses on the first pose and on a change between normal and boss, not on every frame.
        if (boss != _boss || title is { Text.Length: 0 })
        {
            _boss = boss;
            Dress(boss);
        }

        // Runs from 0 to 1 over the last 0.3 s. For the normal banner at 1.55 s it is 0.5, so the
        // labels are at half alpha while the cubic ease still leaves the band 0.875 open.
        var close = Phase(seconds, length - 0.3f, length);
        SetBand(Eased(Ease.OutBack, Phase(seconds, 0f, 0.25f)) * (1f - Eased(Ease.InCubic, close)));
        SetAlpha(1f - close);

        var slide = Eased(Ease.OutCubic, Phase(seconds, 0.1f, 0.5f));
        for (var i = 0; i < sides.Count && i < _homes.Count; i++)
        {
            // The player starts 760 units left of home and the enemy 760 right. Both stay there
            // until 0.1 s and arrive at 0.5 s, just as the boss shake begins.
            var from = i == 0 ? -760f : 760f;
            var offset = (1f - slide) * from;
            if (boss && i == 1)
            {
                offset += Shake(seconds, 0.5f, 0.9f);
            }

            for (var j = 0; j < sides[i].Count; j++)
            {
                // Set from the home position instead of adding to the current one, so offsets do
                // not build up from frame to frame.
                sides[i][j].AnchoredPosition = _homes[i][j] + new Vector2(offset, 0);
            }
        }

        var slam = Phase(seconds, 0.3f, 0.55f);
        if (title != null)
        {
            // Shrinks from 1.8 to 1; OutBack overshoots, so the title dips slightly below full
            // size before settling.
            var s = 1.8f - (0.8f * Eased(Ease.OutBack, slam));
            title.RectTransform.LocalScale = new Vector2(s, s);
            // Doubling the phase makes the title opaque halfway through the slam, at 0.425 s. This
            // must follow Dress, which replaces the whole colour.
            title.Color = title.Color.WithAlpha(Math.Min(slam * 2f, 1f) * (1f - close));
        }

        if (versus != null)
        {
            var pop = Phase(seconds, 0.45f, 0.7f);
            // Without the zero case the badge would show at 2.2 times its size before its entry at
            // 0.45 s.
            var s = pop <= 0f ? 0f : 2.2f - (1.2f * Eased(Ease.OutBack, pop));
            versus.LocalScale = new Vector2(s, s) * (1f - close);
            versus.AnchoredPosition = _versusHome + new Vector2(boss ? Shake(seconds, 0.5f, 0.9f) * 0.5f : 0f, 0f);
        }

        if (flash != null)
        {
            // The phase is 0 before 0.5 s, which alone would give full strength, so the last
            // factor holds the flash back. It jumps to 0.55 at 0.5 s, is 0.275 at 0.7 s and gone
            // at 0.9 s.
            var f = boss ? 0.55f * (1f - Phase(seconds, 0.5f, 0.9f)) * (seconds >= 0.5f ? 1f : 0f) : 0f;
            flash.Color = flash.Color.WithAlpha(f);
        }
    }

    /// <summary>The colours and the title of the normal or the boss banner.</summary>
    private void Dress(bool boss)
    {
        var accent = boss ? UiTheme.Danger : UiTheme.Accent;
        foreach (var edge in edges)
        {
            edge.Color = accent;
        }

        if (bandImage != null)
        {
            bandImage.Color = (boss ? new Color(0.22f, 0.09f, 0.12f) : UiTheme.Night).WithAlpha(0.96f);
        }

        if (title != null)
        {
            title.Text = LocalizationManager.GetLoc("ui", boss ? "BattleStart_BossTitle" : "BattleStart_Title");
            title.Color = boss ? UiTheme.Danger : UiTheme.Text;
        }
    }

    private void SetBand(float open)
    {
        if (band != null)
        {
            // The clamp keeps an easing value below zero from turning the band upside down.
            band.LocalScale = new Vector2(1f, Math.Max(0f, open));
        }
    }

    private void SetAlpha(float alpha)
    {
        foreach (var side in sides)
        {
            foreach (var part in side)
            {
                // Only parts that carry a Label themselves fade here, which means the names.
                // Shadows, anchors and the enemy mark disappear through the band's scale.
                if (part.GetComponent<Label>() is { } label)
                {
                    label.Color = label.Color.WithAlpha(alpha);
                }
            }
        }

        if (stage != null)
        {
            stage.Color = stage.Color.WithAlpha(alpha);
        }
    }

    /// <summary>
    /// Progress of t through the span, clamped to 0..1. An empty or reversed span becomes a step at
    /// its end, which avoids dividing by zero.
    /// </summary>
    private static float Phase(float t, float from, float to) => to <= from ? (t >= to ? 1f : 0f) : Math.Clamp((t - from) / (to - from), 0f, 1f);

    private static float Eased(Ease ease, float t) => Easing.Evaluate(ease, t);

    /// <summary>A short decaying horizontal shake between <paramref name="from"/> and <paramref name="to"/> seconds.</summary>
    private static float Shake(float t, float from, float to)
    {
        var p = Phase(t, from, to);
        // The sine runs through 40 radians, a little over six swings, with a reach that falls from
        // 18 units to 0. At 0.7 s in a 0.5 to 0.9 span, p is 0.5 and the offset about 8 units.
        return p is <= 0f or >= 1f ? 0f : MathF.Sin(p * 40f) * 18f * (1f - p);
    }
}
