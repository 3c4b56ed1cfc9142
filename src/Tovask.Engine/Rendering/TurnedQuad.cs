using System.Numerics;

namespace tovask.Engine.Rendering;

/// <summary>Where a quad drawn turned lands: Raylib turns a quad of a destination rectangle by its rotation in degrees
/// about its position, the quad's own corner <c>origin</c> placed there.</summary>
internal static class TurnedQuad
{
    /// <summary>The box around the four corners of the quad of (<paramref name="x"/>, <paramref name="y"/>,
    /// <paramref name="width"/>, <paramref name="height"/>) turned by <paramref name="rotation"/> degrees about its
    /// position, less <paramref name="origin"/>.</summary>
    public static (float MinX, float MinY, float MaxX, float MaxY) Box(float x, float y, float width, float height, Vector2 origin, float rotation)
    {
        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var dx = ((i & 1) == 0 ? 0f : width) - origin.X;
            var dy = ((i & 2) == 0 ? 0f : height) - origin.Y;
            var cx = x + (dx * cos) - (dy * sin);
            var cy = y + (dx * sin) + (dy * cos);
            minX = Math.Min(minX, cx);
            minY = Math.Min(minY, cy);
            maxX = Math.Max(maxX, cx);
            maxY = Math.Max(maxY, cy);
        }

        return (minX, minY, maxX, maxY);
    }
}
