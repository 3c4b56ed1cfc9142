using System.Numerics;

namespace tovask.Engine.UI;

/// <summary>Rectangle helpers of the interface layer. Pure; any thread.</summary>
public static class RectExtensions
{
    /// <summary>The rectangle shrunk by the padding on each side (y up: bottom is the lower edge).</summary>
    public static Rect Inset(this Rect r, float left, float right, float top, float bottom) =>
        new(r.X + left, r.Y + bottom, Math.Max(0, r.Width - left - right), Math.Max(0, r.Height - top - bottom));

    /// <summary>Containment with both edges inside (pointer hits on a border count).</summary>
    public static bool ContainsInclusive(this Rect r, Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;
}
