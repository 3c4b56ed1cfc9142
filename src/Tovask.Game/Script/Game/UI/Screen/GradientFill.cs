using tovask.Engine;
using tovask.Engine.UI;

namespace tovask;

/// <summary>A full rectangle filled with a vertical gradient from <see cref="Top"/> to <see cref="Bottom"/>; backdrops
/// of the start-up screens. Drawn on the main thread.</summary>
public sealed class GradientFill : Graphic
{
    public Color Top { get; set; } = Color.Black;

    public Color Bottom { get; set; } = Color.Black;

    public override void OnDraw(UIDrawContext context) =>
        context.Graphics.FillRectGradient(context.ToScreen(RectTransform.WorldRect), context.Fade(Top), context.Fade(Bottom));
}
