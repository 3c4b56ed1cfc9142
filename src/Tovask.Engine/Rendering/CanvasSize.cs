namespace tovask.Engine.Rendering;

/// <summary>The fixed portrait canvas every screen is laid out on; the window shows it letterboxed.</summary>
public static class CanvasSize
{
    public const int Width = 1080;
    public const int Height = 1920;
}
