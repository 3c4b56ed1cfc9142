using System.Numerics;
using tovask.Engine.Rendering;

namespace tovask.Engine.UI;

/// <summary>
/// The one conversion between the interface's coordinates (canvas units, y up, origin bottom left) and the screen
/// (canvas pixels, y down, origin top left) that drawing and pointer input use. Pure; main thread.
/// </summary>
public static class CanvasSpace
{
    public static float Height => CanvasSize.Height;

    public static Vector2 FromScreen(Vector2 screen) => new(screen.X, Height - screen.Y);

    public static Vector2 ToScreen(Vector2 canvas) => new(canvas.X, Height - canvas.Y);

    public static Rect ToScreen(Rect canvas) => new(canvas.X, Height - canvas.YMax, canvas.Width, canvas.Height);

    public static Rect FromScreen(Rect screen) => new(screen.X, Height - screen.YMax, screen.Width, screen.Height);
}
