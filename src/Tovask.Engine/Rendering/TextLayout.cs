namespace tovask.Engine.Rendering;

/// <summary>Line metrics shared by both graphics devices, so layout is the same in a window and headless.</summary>
public static class TextLayout
{
    /// <summary>Distance between the tops of two lines, as a factor of the font size.</summary>
    public const float LineAdvance = 1.3f;

    /// <summary>Height of <paramref name="lines"/> lines of text at <paramref name="fontSize"/>.</summary>
    public static float Height(int lines, float fontSize) => lines <= 0 ? 0 : fontSize + ((lines - 1) * fontSize * LineAdvance);
}
