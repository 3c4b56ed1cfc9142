using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Engine.UI;

/// <summary>A kept layer whose frame is drawn under its copy every frame: a popup's panel with a soft shadow over a
/// screen that moves, its contents kept over an opaque fill of the panel's colour.</summary>
[Collection("Global")]
public sealed class CachedLayerUnderlayTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly RecordingGraphics _device = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>A twinkling star of the screen under the panel's shadow, then the 600x400 panel at (100, 200) from the
    /// bottom left: its translucent shadow reaching past it and its title, both underlays, then the opaque base inset
    /// 20 and a row of contents on it.</summary>
    private (GameObject Panel, Image Star, Image Shadow, Image Title, Image Row) Popup()
    {
        var star = UiFixture.Box("Star", _ui.CanvasObject, new Vector2(95, 300), new Vector2(20, 20)).GetComponent<Image>()!;
        var panel = new GameObject("Panel", _ui.CanvasObject);
        panel.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 200), new Vector2(600, 400), Vector2.Zero);
        panel.AddComponent<CachedLayer>();
        var shadow = UiFixture.Box("Shadow", panel, new Vector2(300, 190), new Vector2(640, 440)).GetComponent<Image>()!;
        shadow.Color = new Color(0, 0, 0, 0.3f);
        shadow.GameObject.AddComponent<LayerUnderlay>();
        var title = UiFixture.Box("Title", panel, new Vector2(300, 390), new Vector2(400, 16)).GetComponent<Image>()!;
        title.Color = new Color(1f, 1f, 1f, 0.8f);
        title.GameObject.AddComponent<LayerUnderlay>();
        var fill = UiFixture.Box("Base", panel, new Vector2(300, 190), new Vector2(560, 340)).GetComponent<Image>()!;
        fill.Color = new Color(0.15f, 0.17f, 0.25f);
        var row = UiFixture.Box("Row", panel, new Vector2(300, 200), new Vector2(500, 80)).GetComponent<Image>()!;
        row.Color = new Color(0.3f, 0.3f, 0.4f, 0.9f);
        return (panel, star, shadow, title, row);
    }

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
    public void The_frame_is_drawn_under_the_kept_contents_every_frame_whatever_moves_under_it()
    {
        var (panel, star, shadow, title, row) = Popup();
        var kept = panel.GetComponent<CachedLayer>()!;
        // Screen pixels, y down: the panel spans y 1320..1720, the shadow 1310..1750, the title band 1322..1338.
        const string copy = "copy 120,1360 560x340 from elsewhere";
        Frame();
        Frame();
        for (var i = 0; i < 3; i++)
        {
            // The star twinkles under the shadow: the frame is drawn over it again, the contents come from the copy.
            star.RectTransform.SizeDelta = new Vector2(20 + i, 20 + i);
            var calls = Frame();
            Assert.Equal(["fill 1310", "fill 1322", copy], calls[^3..]);
        }

        Assert.Equal(1, kept.Renders);

        // A change of the frame shows in the next frame without drawing the contents again.
        title.Color = new Color(1f, 0.9f, 0.5f, 0.8f);
        shadow.RectTransform.SizeDelta = new Vector2(650, 440);
        Assert.Equal(["fill 1310", "fill 1322", copy], Frame()[^3..]);
        Assert.Equal(1, kept.Renders);

        // A change of the contents draws them as they are, then keeps them again.
        row.Color = new Color(0.4f, 0.3f, 0.4f, 0.9f);
        Assert.DoesNotContain(Frame(), IsCopy);
        Frame();
        Assert.Equal(copy, Frame()[^1]);
        Assert.Equal(2, kept.Renders);
    }

    [Fact]
    public void A_panels_background_is_drawn_under_the_copy_without_the_middle_the_copy_paints_over()
    {
        // A popup's panel: its shadow and rounded background under the copy, the base over its middle (the sprite's
        // border in from its edges), a row on the base.
        var panel = UiFactory.Panel(_ui.CanvasObject, "Panel", new Vector2(600, 400));
        panel.Place(Vector2.Zero, new Vector2(540, 960), new Vector2(600, 400), new Vector2(0.5f, 0.5f));
        panel.GameObject.AddComponent<CachedLayer>();
        var background = panel.GameObject.FindChild("Background")!;
        panel.GameObject.FindChild("Shadow")!.AddComponent<LayerUnderlay>();
        background.AddComponent<LayerUnderlay>();
        var border = background.GetComponent<Image>()!.Sprite!.Border.Left;
        var fill = UiFactory.Fill(panel.GameObject, "Base", UiTheme.Panel);
        fill.RectTransform.Stretch(border, border, border, border);
        UiFixture.Box("Row", panel.GameObject, new Vector2(300, 200), new Vector2(400, 80)).GetComponent<Image>()!.Color = UiTheme.PanelHigh;

        Assert.Contains("nine", Frame());
        Frame();
        Assert.Equal(["nine without middle", "nine without middle", "copy"], Frame().ConvertAll(c => c.StartsWith("copy", StringComparison.Ordinal) ? "copy" : c));

        // Its base drawn a pixel further in, the background's middle shows beside it and is drawn whole.
        fill.RectTransform.Stretch(border + 1, border, border, border);
        Frame();
        Frame();
        Assert.Equal(["nine without middle", "nine", "copy"], Frame().ConvertAll(c => c.StartsWith("copy", StringComparison.Ordinal) ? "copy" : c));
    }

    public static TheoryData<string> FramesThatCannotBeKeptUnder => new()
    {
        "translucent base",
        "contents reaching past the base",
        "an underlay drawn over the contents",
    };

    [Theory]
    [MemberData(nameof(FramesThatCannotBeKeptUnder))]
    public void A_layer_with_underlays_is_drawn_as_it_is_unless_its_kept_part_starts_opaque_over_all_of_it_and_they_stay_off_it(string @case)
    {
        var (panel, star, _, _, row) = Popup();
        switch (@case)
        {
            case "translucent base":
                panel.FindChild("Base")!.GetComponent<Image>()!.Color = new Color(0.15f, 0.17f, 0.25f, 0.95f);
                break;
            case "contents reaching past the base":
                row.RectTransform.SizeDelta = new Vector2(580, 80);
                break;
            case "an underlay drawn over the contents":
                var badge = UiFixture.Box("Badge", panel, new Vector2(300, 200), new Vector2(40, 40));
                badge.AddComponent<LayerUnderlay>();
                break;
        }

        for (var i = 0; i < 4; i++)
        {
            star.RectTransform.SizeDelta = new Vector2(20 + i, 20 + i);
            var calls = Frame();
            Assert.DoesNotContain(calls, IsCopy);
            Assert.DoesNotContain("target", calls);
        }
    }
}
