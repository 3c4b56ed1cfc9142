/*
 * Builds the synopsis popup as a tree of objects and returns its root, still inactive, so the
 * caller has to activate it. Build adds the pieces from back to front: backdrop and sparks, two
 * headings, the framed picture from BuildCut, the panel from BuildSynopsis, the line from
 * BuildContinue and the touch area over them. BuildCut leaves the buildings to Skyline, and the
 * headings and the continue line share the Text helper. The popup, motion and transition
 * components come after the widgets, because their fields point at finished pieces.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The look of the synopsis popup (<see cref="IntroCutPopup"/>): over the start-up screens' dusk backdrop with its
/// drifting sparks, the chapter's name, one framed cut of the city under the moon where the three heroes face the goblin horde,
/// the synopsis in a panel and the "touch to continue" line, which pulses once it shows. A clear button over the whole
/// screen takes the touch. Built inactive, references set. Main thread.
/// </summary>
public static class UIPopup_IntroCutPopup
{
    /// <summary>
    /// These keys are looked up in the "ui" table through LookupText, so renaming one means
    /// renaming its table entry too.
    /// </summary>
    public const string ChapterKey = "IntroCut_Chapter";
    public const string TitleKey = "IntroCut_Title";
    public const string SynopsisKey = "IntroCut_Synopsis";
    public const string ContinueKey = "IntroCut_TapToContinue";

    /// <summary>
    /// Inside the inset of 12 on each side the scene measures 936 by 696. The ground follows
    /// CutWidth, but the block list in Skyline is written out for 936, so a new width needs new
    /// blocks.
    /// </summary>
    private const float CutWidth = 960;
    private const float CutHeight = 720;
    /// <summary>
    /// Height of the ground strip, and the base line from which the buildings, figures, ground edge
    /// and clash glow are placed, so changing it moves them together.
    /// </summary>
    private const float CutGround = 150;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(UIPopupTypes.IntroCutPopup));
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        StartupLooks.Backdrop(root);
        StartupLooks.Sparks(root, 14);
        var chapter = Text(root, "Chapter", ChapterKey, UiTheme.BodySize, UiTheme.Accent, 72);
        // The upper pieces hang from the top edge at fixed depths: chapter 190 to 254, title 262
        // to 372, cut 420 to 1140, synopsis 1180 to 1500. Making one taller means moving those
        // below it.
        chapter.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(960, 64), new Vector2(0.5f, 1));
        var title = Text(root, "Title", TitleKey, 72, UiTheme.Gold, 96);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -262), new Vector2(1000, 110), new Vector2(0.5f, 1));
        title.Shadow = UiTheme.TextShadowStrong;

        var cut = BuildCut(root);
        BuildSynopsis(root);
        var tap = BuildContinue(root);

        // The touch area covers the whole screen over everything else, so a tap anywhere goes on.
        var screenButton = StartupLooks.TouchArea(root, "ScreenButton");

        var popup = root.AddComponent<IntroCutPopup>();
        popup.PopupType = UIPopupTypes.IntroCutPopup;
        popup.tapToContinue = tap;
        popup.screenButton = screenButton;
        root.AddComponent<StartupMotion>();
        var transition = root.AddComponent<UITransition>();
        // The canvas group sits on the root and so covers the whole screen, while the content
        // transform is the cut alone.
        transition.canvasGroup = group;
        transition.contentTransform = cut;
        transition.fadeDuration = 0.35f;
        return root;
    }

    /// <summary>The cut: a gold frame round the city at dusk under the moon, its skyline and ground, the heroes on the left facing the
    /// goblins on the right, a spark of the fight between them.</summary>
    private static RectTransform BuildCut(GameObject root)
    {
        var cut = UiFactory.Panel(root, "Cut", new Vector2(CutWidth, CutHeight), UiTheme.Night);
        cut.Place(new Vector2(0.5f, 1), new Vector2(0, -420), new Vector2(CutWidth, CutHeight), new Vector2(0.5f, 1));
        var inner = UiFactory.Rect(cut.GameObject, "Scene", Vector2.Zero).Stretch(12, 12, 12, 12);
        // The mask clips the scene's children to the inset area. The gold frame is a child of the
        // cut instead, so it is not clipped.
        inner.GameObject.AddComponent<RectMask>();
        var sky = inner.GameObject.AddComponent<GradientFill>();
        sky.Top = UiTheme.C("night", "#1E2334");
        sky.Bottom = Color.FromHex("#7A3F5E");
        var moonGlow = UiFactory.Icon(inner.GameObject, "MoonGlow", "soft_dot", 240);
        moonGlow.Color = UiTheme.Parchment.WithAlpha(0.22f);
        moonGlow.RaycastTarget = false;
        // Glow and moon share one anchor, offset and centre pivot, which keeps them concentric.
        // Move both together, and keep the glow first so that the disc is drawn over it.
        moonGlow.RectTransform.Place(new Vector2(1, 1), new Vector2(-150, -120), new Vector2(240, 240), new Vector2(0.5f, 0.5f));
        var moon = UiFactory.Icon(inner.GameObject, "Moon", "circle", 96);
        moon.Color = UiTheme.Parchment;
        moon.RaycastTarget = false;
        moon.RectTransform.Place(new Vector2(1, 1), new Vector2(-150, -120), new Vector2(96, 96), new Vector2(0.5f, 0.5f));
        Skyline(inner.GameObject);

        var ground = UiFactory.Rect(inner.GameObject, "Ground", new Vector2(CutWidth, CutGround));
        ground.Place(Vector2.Zero, Vector2.Zero, new Vector2(CutWidth - 24, CutGround), Vector2.Zero);
        var groundFill = ground.GameObject.AddComponent<GradientFill>();
        groundFill.Top = Color.FromHex("#2B2440");
        groundFill.Bottom = UiTheme.Background;
        var edge = UiFactory.Rect(inner.GameObject, "GroundEdge", new Vector2(CutWidth - 24, 4));
        // The line is 4 high and starts 2 below the ground's top, so it spans 148 to 152 and
        // covers the seam between ground and buildings.
        edge.Place(Vector2.Zero, new Vector2(0, CutGround - 2), new Vector2(CutWidth - 24, 4), Vector2.Zero);
        var edgeImage = edge.GameObject.AddComponent<Image>();
        edgeImage.Color = UiTheme.Accent.WithAlpha(0.4f);
        edgeImage.RaycastTarget = false;

        (string Skin, float X, bool Flip)[] figures =
        [
            ("knight", -330, false), ("mage", -210, false), ("rogue", -90, false),
            ("goblin", 110, true), ("goblin", 230, true), ("goblin", 350, true),
        ];
        // The figures are placed at 136, which is 14 below the ground's top edge, so they stand in
        // the strip and not on its rim. They are added after the buildings and ground and
        // therefore show in front.
        foreach (var (skin, x, flip) in figures)
        {
            StartupLooks.Figure(inner.GameObject, skin, "Idle", new Vector2(x, CutGround - 14), 1.05f, flip);
        }

        var clash = UiFactory.Icon(inner.GameObject, "Bob", "soft_dot", 90);
        clash.Color = UiTheme.Accent.WithAlpha(0.8f);
        clash.RaycastTarget = false;
        // The offset of 10 is the midpoint between the nearest fighters, the rogue at -90 and the
        // first goblin at 110. Moving either one means recomputing it.
        clash.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(10, CutGround + 150), new Vector2(90, 90), new Vector2(0.5f, 0.5f));

        // Added after the scene so that the outline is drawn over the picture's edges.
        var frame = UiFactory.Rect(cut.GameObject, "Frame", Vector2.Zero).Stretch();
        var frameImage = frame.GameObject.AddComponent<Image>();
        frameImage.SetSprite("panel_outline");
        frameImage.Type = ImageType.Sliced;
        frameImage.Color = UiTheme.Gold;
        frameImage.RaycastTarget = false;
        return cut;
    }

    /// <summary>The city's silhouette in the cut: houses and towers with a few lit windows.</summary>
    private static void Skyline(GameObject parent)
    {
        (float X, float W, float H)[] blocks =
        [
            (0, 120, 220), (110, 90, 330), (190, 140, 190), (320, 70, 420), (380, 130, 260),
            (500, 100, 360), (590, 150, 210), (730, 90, 300), (810, 126, 180),
        ];
        var body = Color.FromHex("#241D36");
        var window = UiTheme.Accent.WithAlpha(0.55f);
        for (var i = 0; i < blocks.Length; i++)
        {
            var (x, w, h) = blocks[i];
            var block = UiFactory.Rect(parent, "Building", new Vector2(w, h));
            // Each block starts 10 before the previous one ends, for example 0 + 120 against 110,
            // so no sky shows between them. The last ends at 810 + 126 = 936, the scene's inner
            // width.
            block.Place(Vector2.Zero, new Vector2(x, CutGround), new Vector2(w, h), Vector2.Zero);
            var blockImage = block.GameObject.AddComponent<Image>();
            blockImage.Color = body;
            blockImage.RaycastTarget = false;
            // One window row per full 80 of height: a block of 220 gets two rows. The cut-off
            // remainder keeps the lowest window at least 30 above the block's base.
            for (var row = 0; row < (int)(h / 80); row++)
            {
                // Leaves about a third of the windows dark in a fixed pattern that shifts from
                // block to block. Block 1 has four rows; rows 0 and 3 give 1 and 4, so only rows 1
                // and 2 are lit.
                if ((i + row) % 3 == 1)
                {
                    continue;
                }

                var lit = UiFactory.Rect(block.GameObject, "Window", new Vector2(18, 24));
                // Centres the 18 wide window on a quarter of the block's width, left for an even
                // sum and right for an odd one. Block 0, row 0: 60 - 9 - 30 = 21 across and 220 -
                // 50 = 170 up.
                lit.Place(Vector2.Zero, new Vector2((w / 2) - 9 + (((row + i) % 2 == 0) ? -w / 4 : w / 4), h - 50 - (row * 80)), new Vector2(18, 24), Vector2.Zero);
                var litImage = lit.GameObject.AddComponent<Image>();
                litImage.Color = window;
                litImage.RaycastTarget = false;
            }
        }
    }

    /// <summary>
    /// Builds the text panel under the cut. The label starts blank and gets its text through
    /// LookupText, wrapping within the panel's insets; the panel's height is fixed at 320, so a
    /// longer synopsis does not enlarge it.
    /// </summary>
    private static void BuildSynopsis(GameObject root)
    {
        var panel = UiFactory.Panel(root, "SynopsisPanel", new Vector2(CutWidth, 320), UiTheme.Panel.WithAlpha(0.92f));
        panel.Place(new Vector2(0.5f, 1), new Vector2(0, -1180), new Vector2(CutWidth, 320), new Vector2(0.5f, 1));
        var bar = UiFactory.Rect(panel.GameObject, "Accent", new Vector2(8, 240));
        bar.Place(new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(8, 240), new Vector2(0, 0.5f));
        var barImage = bar.GameObject.AddComponent<Image>();
        barImage.Color = UiTheme.Accent;
        barImage.RaycastTarget = false;
        var synopsis = UiFactory.Label(panel.GameObject, "Synopsis", string.Empty, 42, UiTheme.Text, TextAnchor.MiddleLeft);
        synopsis.RectTransform.Stretch(80, 48, 32, 32);
        synopsis.WordWrap = true;
        synopsis.LineSpacing = 1.25f;
        synopsis.RaycastTarget = false;
        synopsis.GameObject.AddComponent<LookupText>().Set("ui", SynopsisKey, string.Empty);
    }

    /// <summary>The "touch to continue" line over a soft glow, pulsing; hidden until the popup lets the player go on.</summary>
    private static GameObject BuildContinue(GameObject root)
    {
        var holder = UiFactory.Rect(root, "TapToContinue", new Vector2(900, 150));
        holder.Place(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(900, 150), new Vector2(0.5f, 0));
        var glow = UiFactory.Icon(holder.GameObject, "Glow", "soft_dot", 120);
        // Lets the round dot stretch to the holder's 900 by 150, giving a wide, flat glow behind
        // the words.
        glow.PreserveAspect = false;
        glow.Color = UiTheme.Accent.WithAlpha(0.18f);
        glow.RaycastTarget = false;
        glow.RectTransform.Stretch();
        var label = Text(holder.GameObject, "Label", ContinueKey, UiTheme.HeadingSize, UiTheme.Text, 80);
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 80));
        label.Shadow = UiTheme.TextShadowStrong;
        // The pulse sits on the holder, so the glow and the label move as one.
        var pulse = holder.GameObject.AddComponent<UIPulse>();
        pulse.amount = 0.05f;
        pulse.period = 1.4f;
        // The holder is returned active. Build passes it to the popup as tapToContinue, which is
        // how the popup can hide and show it.
        return holder.GameObject;
    }

    /// <summary>
    /// Makes a bold, centred label that lets touches through and takes its text from the key. The
    /// centre placement is only a start: each caller places the label again, and that later size
    /// replaces the height given here.
    /// </summary>
    private static Label Text(GameObject parent, string name, string key, float size, Color color, float height)
    {
        var label = UiFactory.Label(parent, name, string.Empty, size, color, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960, height));
        label.RaycastTarget = false;
        label.GameObject.AddComponent<LookupText>().Set("ui", key, string.Empty);
        return label;
    }
}
