using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Engine.UI;

[Collection("Global")]
public sealed class CachedLayerTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly RecordingGraphics _device = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>A 600x400 layer at (100, 200) from the bottom left: an opaque sky filling it, a translucent shade over
    /// half of it.</summary>
    private (GameObject Layer, Image Sky, Image Shade) Scenery()
    {
        var layer = new GameObject("Scenery", _ui.CanvasObject);
        layer.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 200), new Vector2(600, 400), Vector2.Zero);
        layer.AddComponent<CachedLayer>();
        var sky = UiFixture.Box("Sky", layer, new Vector2(300, 200), new Vector2(600, 400)).GetComponent<Image>()!;
        sky.Color = new Color(0.1f, 0.1f, 0.3f);
        var shade = UiFixture.Box("Shade", layer, new Vector2(300, 100), new Vector2(600, 200)).GetComponent<Image>()!;
        shade.Color = new Color(0, 0, 0, 0.3f);
        return (layer, sky, shade);
    }

    /// <summary>A frame as the window draws it: the canvas cleared, then the interface.</summary>
    private List<string> Frame()
    {
        _ui.Host.Step();
        _device.BeginFrame();
        _device.Calls.Clear();
        _ui.Canvas.Draw(_device);
        return new List<string>(_device.Calls);
    }

    private static bool IsCopy(string call) => call.StartsWith("copy", StringComparison.Ordinal) && !call.EndsWith("of the canvas", StringComparison.Ordinal);

    [Fact]
    public void A_still_layer_is_copied_once_it_holds_still_and_drawn_again_after_a_change()
    {
        var (layer, sky, _) = Scenery();
        // Screen pixels, y down: the layer spans x 100..700 and y 1320..1720; the shade its lower half.
        const string copy = "copy 100,1320 600x400 from elsewhere";
        string[] direct = ["fill 1320", "fill 1520"];
        string[] keep = ["target", "copy 0,0 600x400 from elsewhere of the canvas", "end target"];

        Assert.Equal(direct, Frame());
        // Held still for a frame: drawn once more, and its pixels on the canvas kept in a texture of its size.
        Assert.Equal([.. direct, "new target", .. keep], Frame());
        Assert.Equal([copy], Frame());
        Assert.Equal([copy], Frame());

        // A change draws the layers as they are until they hold still again for a frame.
        sky.Color = new Color(0.2f, 0.1f, 0.3f);
        Assert.Equal(direct, Frame());
        Assert.Equal([.. direct, .. keep], Frame());
        layer.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(100, 210);
        Assert.Equal(["fill 1310", "fill 1510"], Frame());
        Assert.Equal(["fill 1310", "fill 1510", .. keep], Frame());
        Assert.Equal(["copy 100,1310 600x400 from elsewhere"], Frame());

        // Hidden, it draws nothing; shown again, it starts over.
        layer.SetActive(false);
        Assert.Empty(Frame());
        layer.SetActive(true);
        Assert.Equal(["fill 1310", "fill 1510"], Frame());
        Assert.Equal(["fill 1310", "fill 1510", "new target", .. keep], Frame());
    }

    public static TheoryData<string> LayersKeptOverWhatIsUnderThem => new()
    {
        "translucent base",
        "base under a faded group",
        "rounded base",
        "image reaching out of the layer",
        "layer off whole pixels",
        "a label over the base",
    };

    [Theory]
    [MemberData(nameof(LayersKeptOverWhatIsUnderThem))]
    public void A_layer_is_kept_whatever_it_draws_and_whether_or_not_what_is_under_it_shows_through(string @case)
    {
        var (layer, sky, shade) = Scenery();
        switch (@case)
        {
            case "translucent base":
                sky.Color = sky.Color.WithAlpha(0.99f);
                break;
            case "base under a faded group":
                layer.AddComponent<CanvasGroup>().Alpha = 0.9f;
                break;
            case "rounded base":
                sky.CornerRadius = 8;
                break;
            case "image reaching out of the layer":
                shade.RectTransform.SizeDelta = new Vector2(620, 200);
                break;
            case "layer off whole pixels":
                layer.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(100.5f, 200);
                break;
            case "a label over the base":
                var label = new GameObject("Caption", layer);
                label.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(300, 200), new Vector2(200, 40));
                label.AddComponent<Label>().Text = "caption";
                break;
        }

        Assert.DoesNotContain(Frame(), IsCopy);
        var render = Frame();
        Assert.DoesNotContain(render, IsCopy);
        Assert.Contains(render, c => c.EndsWith("of the canvas", StringComparison.Ordinal));
        var copied = Frame();
        Assert.Single(copied);
        Assert.True(IsCopy(copied[0]));
    }

    [Fact]
    public void A_label_whose_text_changes_is_drawn_anew_in_the_next_frame_and_then_kept_again()
    {
        var (layer, _, _) = Scenery();
        var caption = new GameObject("Caption", layer);
        caption.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(300, 300), new Vector2(300, 40));
        var label = caption.AddComponent<Label>();
        label.Text = "Chapter 1";
        Frame();
        Frame();
        Assert.Equal(["copy 100,1320 600x400 from elsewhere"], Frame());

        label.Text = "Chapter 2";
        var next = Frame();
        Assert.Contains("text Chapter 2", next);
        Assert.DoesNotContain(next, IsCopy);
        var render = Frame();
        Assert.Contains("text Chapter 2", render);
        Assert.Equal("end target", render[^1]);
        Assert.Equal(["copy 100,1320 600x400 from elsewhere"], Frame());
        Assert.Equal(2, layer.GetComponent<CachedLayer>()!.Renders);
    }

    [Fact]
    public void A_camera_shake_moves_the_kept_copy_by_whole_pixels_and_the_layer_goes_on_from_it_after()
    {
        var camera = new GameObject("Camera").AddComponent<tovask.Engine.Rendering.Camera>();
        _ui.Canvas.WorldCamera = camera;
        var (layer, sky, _) = Scenery();
        var kept = layer.GetComponent<CachedLayer>()!;
        Frame();
        Frame();
        Assert.Equal(["copy 100,1320 600x400 from elsewhere"], Frame());

        // Shaken (canvas units, y up; rounded to whole pixels): the copy moves with the shake, nothing is kept anew.
        camera.Offset = new Vector2(6.4f, -3.6f);
        Assert.Equal(["copy 106,1324 600x400 from elsewhere"], Frame());
        camera.Offset = new Vector2(-2, 5);
        Assert.Equal(["copy 98,1315 600x400 from elsewhere"], Frame());

        // A change while shaken draws the layer as it comes, moved; once the shake is over it is kept again.
        sky.Color = new Color(0.2f, 0.1f, 0.3f);
        Assert.Equal(["fill 1315", "fill 1515"], Frame());
        camera.Offset = Vector2.Zero;
        Assert.Equal(["fill 1320", "fill 1520"], Frame());
        Assert.Contains("copy 0,0 600x400 from elsewhere of the canvas", Frame());
        Assert.Equal(["copy 100,1320 600x400 from elsewhere"], Frame());
        Assert.Equal(2, kept.Renders);

        // Under a translucent base what lies under the layer shows through its copy, which a shake would move with it:
        // drawn as it comes while shaken.
        sky.Color = sky.Color.WithAlpha(0.5f);
        Frame();
        Frame();
        Assert.Single(Frame(), IsCopy);
        camera.Offset = new Vector2(4, 0);
        Assert.DoesNotContain(Frame(), IsCopy);
        GameObject.Destroy(camera.GameObject);
    }

    [Fact]
    public void A_change_under_the_layer_draws_it_again_and_a_change_beside_it_does_not()
    {
        // A backdrop drawn before the layer, under all of it, and a star drawn before it beside it.
        var backdrop = UiFixture.Box("Backdrop", _ui.CanvasObject, new Vector2(400, 400), new Vector2(700, 500)).GetComponent<Image>()!;
        backdrop.Color = new Color(0.3f, 0.2f, 0.1f);
        var star = UiFixture.Box("Star", _ui.CanvasObject, new Vector2(900, 1500), new Vector2(20, 20)).GetComponent<Image>()!;
        var (layer, sky, _) = Scenery();
        sky.Color = sky.Color.WithAlpha(0.5f);
        var kept = layer.GetComponent<CachedLayer>()!;
        Frame();
        Frame();
        for (var i = 0; i < 3; i++)
        {
            star.RectTransform.SizeDelta = new Vector2(20 + i, 20 + i);
            Assert.Single(Frame(), IsCopy);
        }

        backdrop.Color = new Color(0.3f, 0.25f, 0.1f);
        Assert.DoesNotContain(Frame(), IsCopy);
        Assert.DoesNotContain(Frame(), IsCopy);
        Assert.Single(Frame(), IsCopy);
        Assert.Equal(2, kept.Renders);
    }

    [Fact]
    public void An_overlay_moves_over_the_kept_copy_unless_the_layer_draws_over_it()
    {
        var (layer, _, _) = Scenery();
        var button = UiFixture.Box("Button", layer, new Vector2(300, 300), new Vector2(100, 40)).GetComponent<Image>()!;
        button.GameObject.AddComponent<LayerOverlay>();
        var kept = layer.GetComponent<CachedLayer>()!;
        Frame();
        Frame();
        for (var i = 0; i < 4; i++)
        {
            // Breathing: its size changes every frame, the layer's copy stays.
            button.RectTransform.SizeDelta = new Vector2(100 + i, 40 + i);
            var calls = Frame();
            Assert.Equal(["copy 100,1320 600x400 from elsewhere", FormattableString.Invariant($"fill {1420 - ((40 + i) / 2f)}")], calls[^2..]);
        }

        Assert.Equal(1, kept.Renders);

        // A part of the layer drawn after the overlay and over it: drawing the overlay last would hide that part.
        var cover = UiFixture.Box("Cover", layer, new Vector2(300, 300), new Vector2(60, 20)).GetComponent<Image>()!;
        for (var i = 0; i < 3; i++)
        {
            Assert.DoesNotContain(Frame(), IsCopy);
        }

        // Beside the overlay it is kept again.
        cover.RectTransform.AnchoredPosition = new Vector2(300, 100);
        Frame();
        Frame();
        Assert.Single(Frame(), IsCopy);
    }

    [Fact]
    public void A_layer_leaving_out_what_a_later_canvas_hides_copies_around_an_opaque_popup_panel_and_not_the_overlays_under_it()
    {
        var (layer, _, _) = Scenery();
        var kept = layer.GetComponent<CachedLayer>()!;
        // Two breathing overlays: one under the popup's panel, one beside it.
        UiFixture.Box("Under", layer, new Vector2(300, 200), new Vector2(40, 40)).AddComponent<LayerOverlay>();
        UiFixture.Box("Beside", layer, new Vector2(50, 350), new Vector2(20, 20)).AddComponent<LayerOverlay>();
        // A popup's canvas drawn after the screen's: an opaque panel over the layer's middle (screen x 300..500, y 1420..1620).
        var popupCanvas = new GameObject("PopupCanvas").AddComponent<Canvas>();
        popupCanvas.SortingOrder = 10;
        popupCanvas.OverrideSorting = true;
        var panel = UiFixture.Box("Panel", popupCanvas.GameObject, new Vector2(400, 400), new Vector2(200, 200)).GetComponent<Image>()!;
        panel.Occludes = true;

        List<string> Frame()
        {
            _ui.Host.Step();
            _device.BeginFrame();
            _device.Calls.Clear();
            _ui.Canvas.Draw(_device);
            popupCanvas.Draw(_device);
            return new List<string>(_device.Calls);
        }

        string[] whole = ["copy 100,1320 600x400 from elsewhere", "fill 1500", "fill 1360", "fill 1420"];
        Frame();
        Frame();
        Assert.Equal(whole, Frame());

        kept.LeavesOutHidden = true;
        string[] around =
        [
            "copy 100,1320 600x100 from elsewhere", "copy 100,1620 600x100 from elsewhere", "copy 100,1420 200x200 from elsewhere",
            "copy 500,1420 200x200 from elsewhere", "fill 1360", "fill 1420",
        ];
        Assert.Equal(around, Frame());
        Assert.Equal(around, Frame());

        // A panel that no longer hides them (translucent, or gone) leaves the copy whole.
        panel.Color = panel.Color.WithAlpha(0.98f);
        Assert.Equal(whole, Frame());
        panel.GameObject.SetActive(false);
        Assert.Equal(whole[..^1], Frame());
        Assert.Equal(1, kept.Renders);
    }

    [Fact]
    public void A_layer_is_drawn_directly_where_the_pixels_under_it_are_not_known()
    {
        var clip = new GameObject("Clip", _ui.CanvasObject);
        clip.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(0, 0), new Vector2(800, 800), Vector2.Zero);
        clip.AddComponent<RectMask>();
        var (layer, sky, _) = Scenery();
        sky.Color = sky.Color.WithAlpha(0.5f);
        layer.SetParent(clip);
        for (var i = 0; i < 3; i++)
        {
            var calls = Frame();
            Assert.False(calls.Exists(c => c.StartsWith("copy", StringComparison.Ordinal) || c == "target"), string.Join(", ", calls));
        }

        // A canvas that was not cleared: its pixels are last frame's, which nothing describes (they show through the
        // translucent sky).
        layer.SetParent(_ui.CanvasObject);
        for (var i = 0; i < 3; i++)
        {
            _ui.Host.Step();
            _device.Calls.Clear();
            ((tovask.Engine.Rendering.ICanvasFrame)_device).BeginCanvas();
            _ui.Canvas.Draw(_device);
            Assert.DoesNotContain(_device.Calls, c => c.StartsWith("copy", StringComparison.Ordinal) || c == "target");
        }
    }

    [Fact]
    public void A_kept_layer_with_a_moving_overlay_allocates_nothing_per_frame()
    {
        var (layer, _, _) = Scenery();
        var caption = new GameObject("Caption", layer);
        caption.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(300, 300), new Vector2(300, 40));
        caption.AddComponent<Label>().Text = "Chapter 1";
        var button = UiFixture.Box("Button", layer, new Vector2(300, 100), new Vector2(100, 40)).GetComponent<Image>()!;
        button.GameObject.AddComponent<LayerOverlay>();
        _device.Listing = false;

        long Over(int frames)
        {
            long total = 0;
            for (var i = 0; i < frames; i++)
            {
                button.RectTransform.SizeDelta = new Vector2(100 + (i % 7), 40);
                _ui.Host.Step();
                var before = GC.GetAllocatedBytesForCurrentThread();
                _device.BeginFrame();
                _ui.Canvas.Draw(_device);
                total += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            return total;
        }

        Over(100);
        var kept = layer.GetComponent<CachedLayer>()!;
        var copies = kept.FramesFromCopy;
        Assert.Equal(0, Over(1000));
        Assert.Equal(copies + 1000, kept.FramesFromCopy);
    }
}
