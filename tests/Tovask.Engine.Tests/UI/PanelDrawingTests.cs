/*
 * Checks which parts of a UI the canvas leaves undrawn because an opaque panel covers them, and
 * that nothing visible is lost. RecordingGraphics takes the place of a real device and keeps the
 * draw calls in Calls and the filled rectangles in Fills. Each test builds a panel, applies one
 * named change, steps a frame so that the change and the layout take effect, draws, and compares
 * the record. The case named "opaque" is the one where the saving applies in full, and most of the
 * others break one condition for it.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Engine.UI;

[Collection("Global")]
public sealed class PanelDrawingTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly RecordingGraphics _device = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The first call is the shadow and the second the panel's background. Where a condition fails
    /// the shadow is drawn whole, since its middle could show. With the background hidden only the
    /// shadow is left.
    /// </summary>
    [Theory]
    [InlineData("opaque", new[] { "nine without middle", "nine" })]
    [InlineData("translucent panel", new[] { "nine", "nine" })]
    [InlineData("faded group", new[] { "nine", "nine" })]
    [InlineData("panel hidden", new[] { "nine" })]
    [InlineData("panel moved off its shadow", new[] { "nine", "nine" })]
    [InlineData("panel drawn first", new[] { "nine", "nine" })]
    public void A_panel_hides_the_middle_of_its_shadow_only_while_it_is_drawn_opaque_over_it(string @case, string[] drawn)
    {
        var panel = UiFactory.Panel(_ui.CanvasObject, "Panel", new Vector2(600, 400));
        panel.Place(Vector2.Zero, new Vector2(540, 960), new Vector2(600, 400), new Vector2(0.5f, 0.5f));
        var background = panel.GameObject.FindChild("Background")!.GetComponent<Image>()!;
        switch (@case)
        {
            case "translucent panel":
                // Even an alpha of 0.98 lets a little of the shadow through, so nothing short of
                // full opacity counts.
                background.Color = background.Color.WithAlpha(0.98f);
                break;
            case "faded group":
                // The background's own colour stays opaque here, so the alpha inherited from the
                // group has to be taken into account as well.
                panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
                break;
            case "panel hidden":
                background.GameObject.SetActive(false);
                break;
            case "panel moved off its shadow":
                // Moved up by 40, the background no longer covers the whole middle of the shadow.
                background.RectTransform.AnchoredPosition = new Vector2(0, 40);
                break;
            case "panel drawn first":
                // As the first sibling the background is drawn before the shadow, so it lies under
                // it and cannot hide it.
                background.GameObject.SetSiblingIndex(0);
                break;
        }

        _ui.Host.Step();
        _ui.Canvas.Draw(_device);
        Assert.Equal(drawn, _device.Calls);
    }

    [Theory]
    [InlineData("opaque", true)]
    [InlineData("translucent panel", false)]
    [InlineData("faded popup", false)]
    [InlineData("popup masked", false)]
    [InlineData("popup drawn first", false)]
    [InlineData("panel hidden", false)]
    [InlineData("panel kept", false)]
    [InlineData("panel kept, drawn under its copy", true)]
    public void A_dimming_fill_leaves_out_only_what_a_later_opaque_panel_covers(string @case, bool cut)
    {
        // The popup layer: the dimming fill, then the popup with its panel over it.
        var dim = UiFactory.Fill(_ui.CanvasObject, "Backboard", Color.Black.WithAlpha(0.6f));
        var popup = UiFactory.Rect(_ui.CanvasObject, "Popup", Vector2.Zero).Stretch().GameObject;
        var panel = UiFactory.Panel(popup, "Panel", new Vector2(600, 400), shadow: false);
        // The fractional position puts the panel's edges between pixels: across it spans 240.3 to
        // 840.3, and down the screen 759.4 to 1159.4. The hole has to be rounded inwards, or a
        // sliver beside the panel would stay undimmed.
        panel.Place(Vector2.Zero, new Vector2(540.3f, 960.6f), new Vector2(600, 400), new Vector2(0.5f, 0.5f));
        var background = panel.GameObject.FindChild("Background")!.GetComponent<Image>()!;
        // The link is set in all cases. It only names the panel that may cut the fill, and the
        // state at drawing time decides whether it does.
        dim.CutOutBy = background;
        switch (@case)
        {
            case "translucent panel":
                background.Color = background.Color.WithAlpha(0.98f);
                break;
            case "faded popup":
                popup.AddComponent<CanvasGroup>().Alpha = 0.9f;
                break;
            case "popup masked":
                panel.GameObject.AddComponent<RectMask>();
                break;
            case "popup drawn first":
                popup.SetSiblingIndex(0);
                break;
            case "panel hidden":
                background.GameObject.SetActive(false);
                break;
            case "panel kept":
                // A CachedLayer on the panel alone turns the cut off. The next case adds a
                // LayerUnderlay to the background, which allows it again.
                panel.GameObject.AddComponent<CachedLayer>();
                break;
            case "panel kept, drawn under its copy":
                panel.GameObject.AddComponent<CachedLayer>();
                background.GameObject.AddComponent<LayerUnderlay>();
                break;
        }

        _ui.Host.Step();
        _ui.Canvas.Draw(_device);

        var whole = new Rect(0, 0, CanvasSize.Width, CanvasSize.Height);
        if (!cut)
        {
            // Without a cut there must be exactly one fill over the full canvas, so a needless
            // split into strips fails too.
            Assert.Equal([whole], _device.Fills);
            return;
        }

        // Strips on whole pixels that cover the fill but for one hole inside the panel, each pixel once.
        Assert.InRange(_device.Fills.Count, 2, 4);
        var panelRect = CanvasSpace.ToScreen(background.RectTransform.WorldRect);
        // Counts how often each pixel is filled, stored row by row, so the pixel x, y is at y *
        // width + x.
        var covered = new int[CanvasSize.Width * CanvasSize.Height];
        foreach (var strip in _device.Fills)
        {
            Assert.Equal(strip.X, MathF.Floor(strip.X));
            Assert.Equal(strip.Y, MathF.Floor(strip.Y));
            Assert.Equal(strip.Width, MathF.Floor(strip.Width));
            Assert.Equal(strip.Height, MathF.Floor(strip.Height));
            // The upper ends are exclusive, so strips that share an edge do not count a pixel
            // twice.
            for (var y = (int)strip.Y; y < (int)strip.YMax; y++)
            {
                for (var x = (int)strip.X; x < (int)strip.XMax; x++)
                {
                    covered[(y * CanvasSize.Width) + x]++;
                }
            }
        }

        for (var y = 0; y < CanvasSize.Height; y++)
        {
            for (var x = 0; x < CanvasSize.Width; x++)
            {
                // What is left out lies inside the panel, clear of its rounded corners' rows and columns.
                var insidePanel = x >= panelRect.X + 1 && x < panelRect.XMax - 1 && y >= panelRect.Y + 1 && y < panelRect.YMax - 1;
                var count = covered[(y * CanvasSize.Width) + x];
                // A pixel filled twice would be darkened twice, as the fill is translucent, so two
                // is wrong everywhere. Zero is allowed only inside the panel.
                Assert.True(count == 1 || (count == 0 && insidePanel), "pixel " + x + "," + y + " filled " + count + " times");
            }
        }

        // Without this the loop above would also pass if the strips covered everything and nothing
        // was left out.
        Assert.Contains(covered, c => c == 0);
    }

    /// <summary>
    /// A fill is recorded with the top of its rectangle on the screen. The centred box under the
    /// panel spans 760 to 1160 and so reads "fill 760", and the one beside it reads "fill -40". The
    /// "nine" is the panel's background, drawn last.
    /// </summary>
    [Theory]
    [InlineData("opaque", new[] { "fill -40", "nine" })]
    [InlineData("translucent panel", new[] { "fill 760", "fill -40", "nine" })]
    [InlineData("faded popup", new[] { "fill 760", "fill -40", "nine" })]
    [InlineData("panel masked", new[] { "fill 760", "fill -40", "nine" })]
    [InlineData("popup canvas drawn first", new[] { "fill 760", "fill -40", "nine" })]
    [InlineData("not marked", new[] { "fill 760", "fill -40", "nine" })]
    [InlineData("panel kept", new[] { "fill 760", "fill -40", "nine" })]
    [InlineData("panel kept, drawn under its copy", new[] { "fill -40", "nine" })]
    [InlineData("under the middle's columns only", new[] { "fill -40", "nine" })]
    [InlineData("under the middle's rows only", new[] { "fill -40", "nine" })]
    [InlineData("in the panel's corner", new[] { "fill 362", "fill -40", "nine" })]
    public void A_popups_opaque_panel_leaves_out_the_images_of_lower_canvases_wholly_under_it(string @case, string[] drawn)
    {
        // The screen's canvas: a box wholly under the panel and one partly beside it; the popup's canvas above it.
        var popupCanvas = new GameObject("PopupCanvas").AddComponent<Canvas>();
        popupCanvas.SortingOrder = 10;
        popupCanvas.OverrideSorting = true;
        // The canvases are drawn in the same order in all cases, so this case shows that the
        // sorting order decides which canvas counts as the lower one.
        _ui.Canvas.SortingOrder = @case == "popup canvas drawn first" ? 20 : 0;
        var popup = UiFactory.Rect(popupCanvas.GameObject, "Popup", Vector2.Zero).Stretch().GameObject;
        var panel = UiFactory.Panel(popup, "Panel", new Vector2(800, 1200), shadow: false);
        panel.Place(Vector2.Zero, new Vector2(540, 960), new Vector2(800, 1200), new Vector2(0.5f, 0.5f));
        var background = panel.GameObject.FindChild("Background")!.GetComponent<Image>()!;
        // Being opaque is not enough: the image also has to be marked as occluding.
        background.Occludes = @case != "not marked";
        // The panel spans 140..940 by 360..1560 on the screen, its middle's columns 170..910 from the top and bottom
        // edges' third row, its rows 390..1530 from the sides' third column.
        var (under, size) = @case switch
        {
            "under the middle's columns only" => (new Vector2(540, 1920 - 366 - 50), new Vector2(200, 100)),
            "under the middle's rows only" => (new Vector2(195, 1920 - 950), new Vector2(100, 100)),
            "in the panel's corner" => (new Vector2(192, 1920 - 412), new Vector2(100, 100)),
            _ => (new Vector2(540, 960), new Vector2(400, 400)),
        };
        UiFixture.Box("Under", _ui.CanvasObject, under, size);
        // Its screen rows run from -40 to 360, ending where the panel begins, so it is drawn in
        // each case.
        UiFixture.Box("Beside", _ui.CanvasObject, new Vector2(540, 1760), new Vector2(400, 400));
        switch (@case)
        {
            case "translucent panel":
                background.Color = background.Color.WithAlpha(0.98f);
                break;
            case "faded popup":
                popup.AddComponent<CanvasGroup>().Alpha = 0.9f;
                break;
            case "panel masked":
                popup.AddComponent<RectMask>();
                break;
            case "panel kept":
                panel.GameObject.AddComponent<CachedLayer>();
                break;
            case "panel kept, drawn under its copy":
                panel.GameObject.AddComponent<CachedLayer>();
                background.GameObject.AddComponent<LayerUnderlay>();
                break;
        }

        _ui.Host.Step();
        // The lower canvas is drawn before the popup's, so it has to know about the panel above it
        // before that panel has been drawn in this pass.
        _ui.Canvas.Draw(_device);
        popupCanvas.Draw(_device);
        Assert.Equal(drawn, _device.Calls);
    }
}
