/*
 * Builds the intro screen and returns it already active. The scenery goes in first, then a
 * full-size story object whose IntroStoryPlayer is given its figures, reels, caption and beat dots
 * by Figures, BuildReels and BuildCaption, and then the skip button on top. IntroScreen is added
 * last and joined to the story and the button through their events. The root is activated only
 * after this wiring, so the components start with their references in place.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.IntroLooks;

namespace tovask;

/// <summary>
/// The look of the intro screen: a dusk sky over the city's skyline, the ground the figures
/// stand on, the reels that appear in the third beat, the story line in a panel with the beat dots, and the skip
/// button. Built inactive, references set, then activated. Main thread.
/// </summary>
public static class UIScreen_IntroScreen
{
    public static GameObject Build()
    {
        var root = new GameObject(nameof(UIScreenTypes.IntroScreen));
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var sky = StartupLooks.Backdrop(root);
        // Backdrop returns its gradient, and the two colours are replaced here to give this screen
        // its own dusk.
        sky.Top = UiTheme.C("night", "#1E2334");
        sky.Bottom = Color.FromHex("#6B3A5E");
        StartupLooks.Sparks(root, 10);
        Skyline(root);

        var ground = UiFactory.Rect(root, "Ground", new Vector2(1080, Ground));
        ground.Place(Vector2.Zero, Vector2.Zero, new Vector2(1080, Ground), Vector2.Zero);
        var groundFill = ground.GameObject.AddComponent<GradientFill>();
        groundFill.Top = Color.FromHex("#2B2440");
        groundFill.Bottom = UiTheme.Background;
        var edge = UiFactory.Rect(root, "GroundEdge", new Vector2(1080, 6));
        edge.Place(new Vector2(0, 0), new Vector2(0, Ground - 3), new Vector2(1080, 6), Vector2.Zero);
        edge.GameObject.AddComponent<Image>().Color = UiTheme.Accent.WithAlpha(0.35f);

        // Stretched over the root, so the pieces inside it use the same screen coordinates as the
        // scenery. It comes before the skip button, which therefore stays in front of the story.
        var storyObject = UiFactory.Rect(root, "Story", Vector2.Zero).Stretch().GameObject;
        var story = storyObject.AddComponent<IntroStoryPlayer>();
        story.heroes = Figures(storyObject, ["knight", "mage", "rogue"], [-390, -250, -110], flip: false);
        story.goblins = Figures(storyObject, ["goblin", "goblin", "goblin"], [150, 290, 430], flip: true);
        BuildReels(storyObject, story);
        BuildCaption(storyObject, story);

        var skip = UiFactory.Button(root, "SkipButton", string.Empty, ButtonStyle.Secondary, new Vector2(260, 120));
        skip.RectTransform.Place(new Vector2(1, 1), new Vector2(-48, -48), new Vector2(260, 120), new Vector2(1, 1));
        skip.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", SkipKey, string.Empty);

        var screen = root.AddComponent<IntroScreen>();
        screen.introStory = story;
        skip.Clicked += screen.OnClickSkipButton;
        // The listeners are attached while the root is still inactive, so a story that ends or
        // fails right after activation is still reported to the screen.
        story.onCompleted.Add(screen.OnVideoCompleted);
        story.onFailed.Add(screen.OnVideoFailed);
        root.SetActive(true);
        return root;
    }

    /// <summary>The city's silhouette against the sky: blocks of houses and towers with a few lit windows.</summary>
    private static void Skyline(GameObject root)
    {
        var layer = UiFactory.Rect(root, "Skyline", Vector2.Zero).Stretch().GameObject;
        (float X, float W, float H)[] blocks =
        [
            (0, 150, 300), (140, 110, 440), (240, 170, 250), (400, 90, 560), (480, 160, 340),
            (630, 120, 470), (740, 180, 280), (910, 100, 400), (1000, 80, 230),
        ];
        var body = Color.FromHex("#241D36");
        var window = UiTheme.Accent.WithAlpha(0.55f);
        for (var i = 0; i < blocks.Length; i++)
        {
            var (x, w, h) = blocks[i];
            var block = UiFactory.Rect(layer, "Building", new Vector2(w, h));
            // Neighbouring blocks overlap by 10, for example 0 + 150 against 140, so no sky shows
            // between them. The last ends at 1000 + 80 = 1080, the ground's width.
            block.Place(Vector2.Zero, new Vector2(x, Ground), new Vector2(w, h), Vector2.Zero);
            block.GameObject.AddComponent<Image>().Color = body;
            for (var row = 0; row < (int)(h / 90); row++)
            {
                // Skips about a third of the rows. Block 3 is 560 high and has six rows; rows 1
                // and 4 give 4 and 7, so those two stay dark.
                if ((i + row) % 3 == 1)
                {
                    continue;
                }

                var lit = UiFactory.Rect(block.GameObject, "Window", new Vector2(22, 30));
                // Centres the 22 wide window on the left quarter for an even sum and on the right
                // quarter for an odd one. Block 3, row 0: 45 - 11 + 22.5 = 56.5 across and 560 -
                // 60 = 500 up.
                lit.Place(Vector2.Zero, new Vector2((w / 2) - 11 + (((row + i) % 2 == 0) ? -w / 4 : w / 4), h - 60 - (row * 90)), new Vector2(22, 30), Vector2.Zero);
                lit.GameObject.AddComponent<Image>().Color = window;
            }
        }
    }

    /// <summary>
    /// Places one idle figure per skin, pairing skins and xs by index, so xs needs at least as many
    /// entries as skins or the loop throws.
    /// </summary>
    private static SkeletonAnimation[] Figures(GameObject parent, string[] skins, float[] xs, bool flip)
    {
        var list = new List<SkeletonAnimation>();
        for (var i = 0; i < skins.Length; i++)
        {
            var figure = StartupLooks.Figure(parent, skins[i], "Idle", new Vector2(xs[i], Ground - 16), 1.3f, flip);
            // A figure that could not be made is left out. The result can then be shorter than
            // skins, even empty, and an index in it need not match the index in skins.
            if (figure != null)
            {
                list.Add(figure);
            }
        }

        return list.ToArray();
    }

    /// <summary>
    /// Builds the slot machine of three cells and hands the story the whole panel and the icons,
    /// ordered from left to right.
    /// </summary>
    private static void BuildReels(GameObject parent, IntroStoryPlayer story)
    {
        var machine = UiFactory.Panel(parent, "Reels", new Vector2(640, 280), UiTheme.Night);
        machine.Place(new Vector2(0.5f, 0), new Vector2(0, 1200), new Vector2(640, 280), new Vector2(0.5f, 0.5f));
        var frame = UiFactory.Rect(machine.GameObject, "Frame", Vector2.Zero).Stretch();
        var frameImage = frame.GameObject.AddComponent<Image>();
        frameImage.SetSprite("panel_outline");
        frameImage.Type = ImageType.Sliced;
        frameImage.Color = UiTheme.Accent;
        frameImage.RaycastTarget = false;
        var symbols = new List<Image>();
        for (var i = 0; i < 3; i++)
        {
            var cell = UiFactory.Panel(machine.GameObject, "Cell" + (i + 1), new Vector2(176, 216), UiTheme.Panel, shadow: false);
            // The cells are centred at -196, 0 and 196. At 176 wide they stand 20 apart and leave
            // 36 to each side of the 640 wide panel.
            cell.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 196, 0), new Vector2(176, 216));
            // All three cells start with the same symbol; the story gets the images as reelSymbols
            // and can change them.
            var icon = UiFactory.Icon(cell.GameObject, "Symbol", UiTheme.SymbolIcon("Atk"), 140);
            icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140));
            symbols.Add(icon);
        }

        story.reels = machine;
        story.reelSymbols = symbols.ToArray();
    }

    private static void BuildCaption(GameObject parent, IntroStoryPlayer story)
    {
        var panel = UiFactory.Panel(parent, "CaptionPanel", new Vector2(960, 300), UiTheme.Panel.WithAlpha(0.92f));
        panel.Place(new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(960, 300), new Vector2(0.5f, 0));
        // The group covers the panel and its text but not the beat dots, which are children of the
        // story object, so fading the caption leaves the dots visible.
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var label = UiFactory.Label(panel.GameObject, "Caption", string.Empty, 40, UiTheme.Text, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch(48, 48, 32, 32);
        label.WordWrap = true;
        label.LineSpacing = 1.3f;
        // No key is set here; the story receives the LookupText and chooses the line to show.
        story.caption = label.GameObject.AddComponent<LookupText>();
        story.captionGroup = group;

        var dots = new List<Image>();
        for (var i = 0; i < IntroStoryPlayer.LineKeys.Length; i++)
        {
            var dot = UiFactory.Icon(parent, "BeatDot", "circle", 22);
            // The 1.5 centres a row of four: the dots sit at -66, -22, 22 and 66. For another
            // number of LineKeys the middle is half of the count less one.
            dot.RectTransform.Place(new Vector2(0.5f, 0), new Vector2((i - 1.5f) * 44, 190), new Vector2(22, 22), new Vector2(0.5f, 0.5f));
            dot.Color = UiTheme.Line;
            dots.Add(dot);
        }

        // One dot per entry in LineKeys and in the same order, so a line's index also finds its
        // dot.
        story.beatDots = dots.ToArray();
    }
}
