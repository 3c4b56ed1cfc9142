namespace tovask.Engine;

/// <summary>
/// Screen settings as the game sees them: the fixed portrait canvas is the screen, all of it safe to draw on; the real
/// window may be any size and shows the canvas letterboxed. Read on the main thread.
/// </summary>
public static class Screen
{
    /// <summary>Width of the screen in canvas pixels.</summary>
    public static int Width => Rendering.CanvasSize.Width;

    /// <summary>Height of the screen in canvas pixels.</summary>
    public static int Height => Rendering.CanvasSize.Height;

    /// <summary>The area free of notches and rounded corners: the whole canvas on the desktop.</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);

    /// <summary>Seconds of inactivity before the display may sleep; a negative value keeps it awake. The desktop's own
    /// power settings decide, so this is only kept.</summary>
    public static int SleepTimeout { get; set; } = -1;
}
