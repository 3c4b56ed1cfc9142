using System.Numerics;

namespace tovask.Engine.Hosting;

/// <summary>Where the fixed canvas sits in a window of any size: scaled to fit whole and centred, bars on the rest.
/// Immutable; any thread.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float CanvasWidth, float CanvasHeight)
{
    /// <summary>The canvas area in window pixels.</summary>
    public Rect WindowArea => new(OffsetX, OffsetY, CanvasWidth * Scale, CanvasHeight * Scale);

    public static Letterbox Fit(float windowWidth, float windowHeight, float canvasWidth, float canvasHeight)
    {
        var scale = Math.Max(1e-4f, Math.Min(windowWidth / canvasWidth, windowHeight / canvasHeight));
        var ox = (windowWidth - (canvasWidth * scale)) / 2f;
        var oy = (windowHeight - (canvasHeight * scale)) / 2f;
        return new Letterbox(scale, ox, oy, canvasWidth, canvasHeight);
    }

    public Vector2 ToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public bool Contains(Vector2 window) => WindowArea.Contains(window);
}
