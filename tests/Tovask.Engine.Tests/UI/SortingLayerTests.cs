/*
 * Checks how sorting groups and layers order both the drawing and the pointer hits of UI objects.
 * Tests build a tree under the fixture's canvas through Node, whose objects carry a Mark that
 * writes its name, alpha and clip state to a shared list when drawn; stepping the host runs the
 * frame that fills the list. The constructor defines the layer table anew for each test, because
 * that table is static and some tests replace it.
 */
using System.Numerics;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Events;

namespace tovask.Tests.Engine.UI;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which these tests need as the layers and
/// the event system are static.
/// </summary>
[Collection("Global")]
public sealed class SortingLayerTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _drawn = new();

    public SortingLayerTests()
    {
        // Default stands second, so Background counts as -1, Characters as 1 and Effects as 2. The
        // fixture is a field initializer, so its engine reset has already run by now.
        SortingLayers.Define("Background", SortingLayers.Default, "Characters", "Effects");
    }

    public void Dispose() => _ui.Dispose();

    private sealed class Mark : Graphic
    {
        public List<string>? Into { get; set; }

        public override void OnDraw(UIDrawContext context) =>
            Into?.Add(Name + "@" + context.Alpha.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)
                      + ((context.Graphics as NullGraphics)?.CurrentClip != null ? "+clip" : string.Empty));
    }

    /// <summary>
    /// Places each node at the same spot in its parent, so siblings cover each other and only their
    /// order decides which one is hit. Without a layer the node gets no SortingGroup and follows
    /// the hierarchy.
    /// </summary>
    private GameObject Node(string name, GameObject parent, string? layer = null, int order = 0)
    {
        var o = UiFixture.Box(name, parent, new Vector2(500, 500), new Vector2(100, 100), image: false);
        o.AddComponent<Mark>().Into = _drawn;
        if (layer != null)
        {
            var group = o.AddComponent<SortingGroup>();
            group.SortingLayerName = layer;
            group.SortingOrder = order;
        }

        return o;
    }

    [Fact]
    public void LayersDrawBottomToTopThenByOrderThenByHierarchyWithChildrenKeptInTheirGroup()
    {
        var field = Node("Field", _ui.CanvasObject);
        // The half alpha must reach everything below Field, even groups that are drawn in other
        // layers.
        field.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // Hero comes before Enemy in the tree but has the higher order, so sorting has to reverse
        // them.
        var hero = Node("Hero", field, "Characters", 2);
        Node("HeroChild", hero);
        Node("Enemy", field, "Characters", 1);
        // A group nested in Hero's leaves it for its own layer; with order 0 it still draws before
        // Glow, which has order 1 in the same layer.
        Node("Spark", hero, "Effects");
        Node("Sky", field, "Background");
        Node("Plain", _ui.CanvasObject);
        Node("Unknown", _ui.CanvasObject, "NoSuchLayer");
        var window = Node("Window", _ui.CanvasObject);
        window.AddComponent<RectMask>();
        Node("Glow", window, "Effects", 1);

        _ui.Host.Step();

        // Groups keep the alpha and masks of the objects above them; an unknown layer sorts as Default after the
        // ungrouped rest.
        Assert.Equal(new[]
        {
            "Sky@0.5", "Field@0.5", "Plain@1", "Window@1", "Unknown@1", "Enemy@0.5", "Hero@0.5", "HeroChild@0.5", "Spark@0.5", "Glow@1+clip",
        }, _drawn);
    }

    [Fact]
    public void DisabledOrDestroyedGroupsDrawInHierarchyOrderAndThePointerHitsTheTopmostSortedObject()
    {
        var under = Node("Under", _ui.CanvasObject, "Effects");
        var over = Node("Over", _ui.CanvasObject);

        var hits = new List<RaycastResult>();
        // The first hit is the topmost object: Under precedes Over in the tree, yet its Effects
        // layer lifts it above.
        EventSystem.RaycastAll(new Vector2(500, 500), hits);
        Assert.Equal("Under", hits[0].GameObject!.Name);

        under.GetComponent<SortingGroup>()!.Enabled = false;
        _ui.Host.Step();
        Assert.Equal(new[] { "Under@1", "Over@1" }, _drawn);
        EventSystem.RaycastAll(new Vector2(500, 500), hits);
        Assert.Equal("Over", hits[0].GameObject!.Name);

        over.AddComponent<SortingGroup>().SortingLayerName = "Background";
        // Left in place, the group would put Over in Background, below Under; destroyed before the
        // step, it must have no effect on the order.
        GameObject.Destroy(over.GetComponent<SortingGroup>());
        _drawn.Clear();
        _ui.Host.Step();
        Assert.Equal(new[] { "Under@1", "Over@1" }, _drawn);
    }

    [Fact]
    public void ThePointerFollowsAGroupsOrderTheLayersAndTheAlphasOverGroupsWhileNothingElseChanges()
    {
        // Back and Front cover each other (each placed alike in a parent placed alike).
        var shade = Node("Shade", _ui.CanvasObject);
        var back = Node("Back", shade, "Characters", 1);
        Node("Front", Node("Side", _ui.CanvasObject), "Characters", 2);
        // Moving also steps a frame, which is when the hovered object is worked out.
        _ui.MoveTo(UiFixture.ScreenOf(back));
        string? Hovered() => EventSystem.Pointer.PointerCurrentRaycast.GameObject?.Name;
        Assert.Equal("Front", Hovered());

        // Each change below leaves the tree, every rectangle and the pointer where they were.
        back.GetComponent<SortingGroup>()!.SortingOrder = 3;
        _ui.Host.Step();
        Assert.Equal("Back", Hovered());

        back.GetComponent<SortingGroup>()!.SortingLayerName = "Background";
        _ui.Host.Step();
        Assert.Equal("Front", Hovered());

        // Now Characters counts as -1 and Background as 1, so Back, still in Background, rises
        // above Front without being touched itself.
        SortingLayers.Define("Characters", SortingLayers.Default, "Background");
        _ui.Host.Step();
        Assert.Equal("Back", Hovered());

        // A group under a faded object is not drawn, and the pointer passes it by for what lies below.
        var fade = shade.AddComponent<CanvasGroup>();
        // A frame with the new component at full alpha comes first, so that the next one differs
        // by the alpha alone.
        _ui.Host.Step();
        fade.Alpha = 0f;
        _ui.Host.Step();
        Assert.Equal("Front", Hovered());
        fade.Alpha = 1f;
        _ui.Host.Step();
        Assert.Equal("Back", Hovered());
    }

    /// <summary>
    /// The value is the distance from Default in the defined order: Effects is at index 3 and
    /// Default at 1, giving 2. Empty and unknown names count as Default.
    /// </summary>
    [Theory]
    [InlineData("Background", -1)]
    [InlineData("Default", 0)]
    [InlineData("", 0)]
    [InlineData("Missing", 0)]
    [InlineData("Effects", 2)]
    public void LayerValuesCountFromDefault(string name, int expected) => Assert.Equal(expected, SortingLayers.ValueOf(name));

    [Fact]
    public void DefaultIsAlwaysALayerAndSceneLayersStayInRange()
    {
        // Default is not named here, yet it must be in the list, ahead of Top.
        SortingLayers.Define("Top");
        Assert.Equal(new[] { SortingLayers.Default, "Top" }, SortingLayers.All);
        var o = new GameObject("Unit") { Layer = 13 };
        Assert.Equal(13, o.Layer);
        // Layer on a GameObject is a number apart from the sorting layers; 13 is kept and 32 is
        // refused with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = 32);
    }
}
