using System.Numerics;
using tovask.Engine;
using tovask.Engine.Rendering;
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

    private List<string> Frame()
    {
        _ui.Host.Step();
        _device.Calls.Clear();
        _ui.Canvas.Draw(_device);
        return new List<string>(_device.Calls);
    }

    [Fact]
    public void A_still_layer_is_copied_once_it_holds_still_and_drawn_again_after_a_change()
    {
        var (layer, sky, _) = Scenery();
        // Screen pixels, y down: the layer spans x 100..700 and y 1320..1720; the shade its lower half.
        const string copy = "copy 100,1320 600x400";
        string[] direct = ["fill 1320", "fill 1520"];

        Assert.Equal(direct, Frame());
        Assert.Equal(["new target", "target", .. direct, "end target", copy], Frame());
        Assert.Equal([copy], Frame());
        Assert.Equal([copy], Frame());

        // A change draws the layers as they are until they hold still again for a frame.
        sky.Color = new Color(0.2f, 0.1f, 0.3f);
        Assert.Equal(direct, Frame());
        Assert.Equal(["target", .. direct, "end target", copy], Frame());
        layer.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(100, 210);
        Assert.Equal(["fill 1310", "fill 1510"], Frame());
        Assert.Equal(["target", "fill 1310", "fill 1510", "end target", "copy 100,1310 600x400"], Frame());

        // Hidden, it draws nothing; shown again, it starts over.
        layer.SetActive(false);
        Assert.Empty(Frame());
        layer.SetActive(true);
        Assert.Equal(["fill 1310", "fill 1510"], Frame());
        Assert.Equal(["new target", "target", "fill 1310", "fill 1510", "end target", "copy 100,1310 600x400"], Frame());
    }

    public static TheoryData<string> LayersACopyCouldNotReproduce => new()
    {
        "translucent base",
        "base under a faded group",
        "rounded base",
        "base smaller than the layer",
        "image reaching out of the layer",
        "layer off whole pixels",
        "a label in the layer",
    };

    [Theory]
    [MemberData(nameof(LayersACopyCouldNotReproduce))]
    public void Layers_whose_copy_could_differ_are_always_drawn_directly(string @case)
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
            case "base smaller than the layer":
                sky.RectTransform.SizeDelta = new Vector2(598, 400);
                break;
            case "image reaching out of the layer":
                shade.RectTransform.SizeDelta = new Vector2(620, 200);
                break;
            case "layer off whole pixels":
                layer.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(100.5f, 200);
                break;
            case "a label in the layer":
                var label = new GameObject("Caption", layer);
                label.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(300, 200), new Vector2(200, 40));
                label.AddComponent<Label>().Text = "caption";
                break;
        }

        for (var i = 0; i < 4; i++)
        {
            var calls = Frame();
            Assert.DoesNotContain(calls, c => c.StartsWith("copy", StringComparison.Ordinal) || c == "target");
            Assert.Contains(calls, c => c.StartsWith("fill", StringComparison.Ordinal));
        }
    }
}
