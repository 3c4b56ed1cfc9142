using System.Numerics;
using tovask.Engine.Rendering;

namespace tovask.Engine.UI.Text;

/// <summary>
/// Text measurement for labels with the shipped faces (<see cref="Fonts"/>), through the graphics device so headless
/// layout follows the same rules. Main thread.
/// </summary>
public static class UiFonts
{
    public static Font Regular => Fonts.Regular;

    public static Font Bold => Fonts.Bold;

    public static float Width(string text, float fontSize, bool bold) =>
        text.Length == 0 ? 0 : GraphicsDevice.Current.MeasureText(bold ? Bold : Regular, text, fontSize).X;

    public static float LineHeight(float fontSize) => fontSize * 1.25f;

    public static Vector2 Measure(string text, float fontSize, bool bold = false) => new(Width(text, fontSize, bold), LineHeight(fontSize));
}
