using System.Numerics;
using tovask.Engine;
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
                background.Color = background.Color.WithAlpha(0.98f);
                break;
            case "faded group":
                panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
                break;
            case "panel hidden":
                background.GameObject.SetActive(false);
                break;
            case "panel moved off its shadow":
                background.RectTransform.AnchoredPosition = new Vector2(0, 40);
                break;
            case "panel drawn first":
                background.GameObject.SetSiblingIndex(0);
                break;
        }

        _ui.Host.Step();
        _ui.Canvas.Draw(_device);
        Assert.Equal(drawn, _device.Calls);
    }
}
