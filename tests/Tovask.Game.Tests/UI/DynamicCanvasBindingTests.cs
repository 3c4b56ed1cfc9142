/*
 * Checks that tagged parts of a window can be moved to another canvas and still sit where the
 * window's layout puts them. Window builds the scene, and BindToDynamicOnce reparents each tagged
 * part and by default leaves a placeholder in its old place. A follower on each part then copies
 * the rectangle of its reference, on changes and during short warm-ups. The tests move the panel,
 * the placeholder or the screen size, step the loop and compare world rectangles, since the two
 * parents have different local spaces.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;

namespace tovask.Tests.Game.UI;

/// <summary>Moving parts of a window into the dynamic canvas: placeholders, following, warm-ups and re-fits.</summary>
public sealed class DynamicCanvasBindingTests : WidgetTest
{
    /// <summary>
    /// Set by each call to Window, so a test must call that before it reads this field, even when
    /// the binder is given no root.
    /// </summary>
    private RectTransform _dynamicRoot = null!;

    /// <summary>A window panel on the test canvas with two tagged parts, and a dynamic canvas drawn above it.</summary>
    private (UIDynamicCanvasBinder Binder, RectTransform Panel, RectTransform First, RectTransform Second) Window(
        bool withRoot = true, Action<UIDynamicGroupTag, UIDynamicGroupTag>? tags = null)
    {
        // The window stays inactive until the tags, the binder and its root are set, so that
        // whatever runs on activation meets finished settings. The tags callback comes before the
        // binder is added, which lets a test change a tag in time.
        return Do(() =>
        {
            _dynamicRoot = UiFactory.Canvas("DynamicCanvas", 50).RectTransform;
            var window = UiFactory.Rect(Canvas, "Window", Vector2.Zero).Stretch();
            window.GameObject.SetActive(false);
            var panel = UiFactory.Rect(window.GameObject, "Panel", new Vector2(600, 400));
            panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(600, 400));
            var first = UiFactory.Rect(panel.GameObject, "Ribbon", new Vector2(200, 60));
            first.Place(new Vector2(1, 1), new Vector2(-20, 10), new Vector2(200, 60));
            var second = UiFactory.Rect(panel.GameObject, "Badge", new Vector2(80, 80));
            second.Place(new Vector2(0, 1), new Vector2(0, 0), new Vector2(80, 80));
            var t1 = first.GameObject.AddComponent<UIDynamicGroupTag>();
            var t2 = second.GameObject.AddComponent<UIDynamicGroupTag>();
            // The orders run against the order of creation, so a binder that merely kept the child
            // order would fail the sorting check.
            t1.order = 2;
            t2.order = 1;
            tags?.Invoke(t1, t2);
            var binder = window.GameObject.AddComponent<UIDynamicCanvasBinder>();
            binder.dynamicCanvasRoot = withRoot ? _dynamicRoot : null;
            window.GameObject.SetActive(true);
            return (binder, panel, first, second);
        });
    }

    /// <summary>
    /// Compares to two decimals, because the rectangles are computed through different parents and
    /// may differ by rounding.
    /// </summary>
    private static void AssertSameRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    [Fact]
    public void Binding_moves_the_parts_by_order_over_placeholders_of_their_exact_rectangle_and_they_follow_a_resize()
    {
        var (binder, panel, ribbon, badge) = Window();
        var ribbonWas = ribbon.WorldRect;
        Assert.Equal([badge, ribbon], binder.dynamicGroups); // order 1 before order 2

        Do(binder.BindToDynamicOnce);
        Assert.True(binder.IsBound);
        Assert.Same(_dynamicRoot.GameObject, ribbon.GameObject.Parent);
        Assert.Equal(["Badge", "Ribbon"], Enumerable.Range(0, _dynamicRoot.GameObject.ChildCount).Select(i => _dynamicRoot.GameObject.GetChild(i).Name));
        var placeholder = binder.PlaceholderOf(ribbon)!;
        Assert.Equal("Ribbon_Reference", placeholder.GameObject.Name);
        Assert.Same(panel.GameObject, placeholder.GameObject.Parent);
        AssertSameRect(ribbonWas, placeholder.WorldRect);
        AssertSameRect(ribbonWas, ribbon.WorldRect);

        // The place it left grows with its panel: the part follows (event-driven, the default).
        OnLoop(() => panel.SizeDelta = new Vector2(800, 500));
        Step(2);
        AssertSameRect(placeholder.WorldRect, ribbon.WorldRect);
        // Guards the comparison above: if the resize had moved nothing, the two rectangles would
        // match without any following.
        Assert.NotEqual(ribbonWas.X, ribbon.WorldRect.X);

        Do(binder.BindToDynamicOnce); // once only
        // The search includes inactive objects, so a second placeholder could not hide from the
        // count.
        Assert.Single(panel.GameObject.GetComponentsInChildren<RectTransform>(true), r => r.GameObject.Name == "Ribbon_Reference");
    }

    /// <summary>
    /// A bind that fails for want of a root does not use up the single bind: two tries give two
    /// warnings, and the third, with a root, moves the part.
    /// </summary>
    [Fact]
    public void Without_a_dynamic_root_each_show_warns_and_leaves_the_parts_until_a_root_is_set()
    {
        var (binder, panel, ribbon, _) = Window(withRoot: false);
        Do(binder.BindToDynamicOnce);
        Do(binder.BindToDynamicOnce);
        Assert.Equal(2, Lines.Count(l => l.Level == LogLevel.Warn && l.Text == "Window: dynamicCanvasRoot missing"));
        Assert.Same(panel.GameObject, ribbon.GameObject.Parent);
        Assert.False(binder.IsBound);

        binder.dynamicCanvasRoot = _dynamicRoot;
        Do(binder.BindToDynamicOnce);
        Assert.Same(_dynamicRoot.GameObject, ribbon.GameObject.Parent);
    }

    /// <summary>
    /// With itself as reference, the part has no link to the panel any more, so growing the panel
    /// to 900 by 600 leaves its world rectangle as it was.
    /// </summary>
    [Fact]
    public void A_part_without_a_placeholder_follows_itself_at_the_rectangle_it_had()
    {
        var (binder, panel, ribbon, badge) = Window(tags: (t1, _) => t1.createReferencePlaceholder = false);
        var was = ribbon.WorldRect;
        Do(binder.BindToDynamicOnce);
        Assert.Null(binder.PlaceholderOf(ribbon));
        Assert.NotNull(binder.PlaceholderOf(badge));
        Assert.Same(ribbon, ribbon.GameObject.GetComponent<UIDynamicCanvasFollower>()!.reference);
        OnLoop(() => panel.SizeDelta = new Vector2(900, 600));
        Step(2);
        AssertSameRect(was, ribbon.WorldRect);
    }

    /// <summary>
    /// Throttle 0 becomes 1, a longest run of 100 becomes 60, a still count of 0 becomes 1 and a
    /// tolerance of -1 becomes 0.
    /// </summary>
    [Fact]
    public void Follower_settings_are_brought_into_range()
    {
        var (follower, reference) = Do(() =>
        {
            var r = UiFactory.Rect(Canvas, "Place", new Vector2(50, 50));
            var part = UiFactory.Rect(Canvas, "Part", new Vector2(10, 10));
            return (part.GameObject.AddComponent<UIDynamicCanvasFollower>(), r);
        });
        Do(() => follower.Setup(reference, Canvas.GetComponent<RectTransform>(), Canvas.GetComponent<Canvas>(), FollowUpdateMode.PerFrame, 0, true, 100, 0, -1f));
        Assert.Equal((1, 60, 1, 0f), (follower.throttleFrames, follower.warmupMaxRenders, follower.warmupStableRenders, follower.warmupEpsilonPx));
    }

    [Fact]
    public void A_warm_up_ends_after_its_longest_run_while_the_place_keeps_moving_and_early_once_it_is_still()
    {
        var (binder, panel, ribbon, _) = Window();
        Do(binder.BindToDynamicOnce);
        var follower = ribbon.GameObject.GetComponent<UIDynamicCanvasFollower>()!;
        var placeholder = binder.PlaceholderOf(ribbon)!;
        // Lets the warm-up started by the bind finish, so the one requested below is counted from
        // its own beginning.
        Step(4);
        Assert.False(follower.IsWarmingUp); // still: two still renders end it

        Do(follower.RequestWarmup);
        var renders = 0;
        // The place moves three units on each pass, so it is never still and only the longest run
        // can end the warm-up, at the eighth render. The limit of 12 stops the loop if the warm-up
        // never ends, and the count of 8 then fails.
        while (follower.IsWarmingUp && renders < 12)
        {
            OnLoop(() => placeholder.AnchoredPosition += new Vector2(3, 0));
            renders++;
        }

        Assert.Equal(8, renders);
        AssertSameRect(placeholder.WorldRect, ribbon.WorldRect);
    }

    [Fact]
    public void A_new_screen_size_refits_every_part_and_a_resize_of_the_window_alone_does_not()
    {
        var (binder, _, ribbon, badge) = Window();
        Do(binder.BindToDynamicOnce);
        // The warm-ups from the bind must be over first, or the check after the same-screen call
        // would see them still running.
        Step(6);
        var ribbonFollower = ribbon.GameObject.GetComponent<UIDynamicCanvasFollower>()!;
        var badgeFollower = badge.GameObject.GetComponent<UIDynamicCanvasFollower>()!;
        // ScreenSize is a static delegate shared with other tests, so the old one is kept here and
        // put back in the finally block even when an assertion fails.
        var screen = UIDynamicCanvasBinder.ScreenSize;
        try
        {
            Do(binder.OnOwnSizeChanged); // same screen
            Assert.False(ribbonFollower.IsWarmingUp || badgeFollower.IsWarmingUp);

            UIDynamicCanvasBinder.ScreenSize = () => (1920, 1080);
            // Moves the ribbon while its placeholder stays put, so the rectangles can match again
            // only if the re-fit really places the part.
            Do(() => ribbon.AnchorMin = ribbon.AnchorMax = Vector2.Zero); // knocked out of place
            Do(binder.OnOwnSizeChanged);
            Assert.True(ribbonFollower.IsWarmingUp && badgeFollower.IsWarmingUp);
            AssertSameRect(binder.PlaceholderOf(ribbon)!.WorldRect, ribbon.WorldRect);
        }
        finally
        {
            UIDynamicCanvasBinder.ScreenSize = screen;
        }
    }

    [Fact]
    public void The_gallery_s_sliding_card_keeps_its_ribbon_over_it_from_the_dynamic_canvas_outside_its_clip()
    {
        // The section is registered before the gallery is built, so that its tab and sliding card
        // are there to be found by name.
        CanvasUtilitiesGallerySection.Register();
        var gallery = Do(() => Engine.UI.Gallery.GalleryScene.Build());
        Do(() => gallery.FindChild("PopupsTab")!.GetComponent<Engine.UI.Widgets.Button>()!.Press());
        Step(3);
        var ribbon = GameObject.Find("CardRibbon")!.GetComponent<RectTransform>()!;
        var placeholder = GameObject.Find("CardRibbon_Reference")!.GetComponent<RectTransform>()!;
        Assert.Equal("DynamicCanvas", ribbon.GameObject.Parent!.Name);
        Assert.Equal("SlidingCard", placeholder.GameObject.Parent!.Name);
        // Compares at four moments of the slide, because a single match could come from the first
        // placement alone.
        for (var i = 0; i < 4; i++)
        {
            Step(4); // the card slides on: the ribbon goes with it
            AssertSameRect(placeholder.WorldRect, ribbon.WorldRect);
        }
    }
}
