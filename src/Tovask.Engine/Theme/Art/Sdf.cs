/*
 * Gives each shape as a function from a point to its distance from the outline in pixels, so a
 * caller can turn the value into soft edge coverage. Polygon builds on Segment for its edge
 * distances, while StarPoints makes vertices that Polygon can take and Bounds gives the box around
 * such a list.
 */
using System.Numerics;

namespace tovask.Engine.Theme.Art;

/// <summary>Signed distances of the basic shapes (negative inside). Pure; any thread.</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// Exact only when both radii are equal: the point is scaled to a unit circle and the result
    /// scaled back by the smaller radius. With radii (10, 5), a point 20 right of the centre gives
    /// (2 - 1) * 5 = 5, though the outline is 10 away. The sign is still right; both radii must be
    /// non-zero.
    /// </summary>
    public static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var q = (p - c) / r;
        return (q.Length() - 1f) * MathF.Min(r.X, r.Y);
    }

    public static float RoundRect(Vector2 p, RectangleF rect, float radius)
    {
        // Capped at half the shorter side, so the inner box below never gets a negative half size:
        // a 10 by 4 box with radius 5 uses 2.
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f);
        var center = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        var half = new Vector2(rect.Width / 2f - radius, rect.Height / 2f - radius);
        var d = Vector2.Abs(p - center) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var pa = p - a;
        var ba = b - a;
        // A segment of no length has no direction to project on, so it becomes a disc around its
        // start instead of dividing by zero.
        float h = ba.LengthSquared() <= 0 ? 0 : Math.Clamp(Vector2.Dot(pa, ba) / ba.LengthSquared(), 0f, 1f);
        return (pa - ba * h).Length() - width / 2f;
    }

    /// <summary>Distance to a closed polygon, inside by the even-odd rule.</summary>
    public static float Polygon(Vector2 p, IReadOnlyList<Vector2> pts)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
        {
            var a = pts[j];
            var b = pts[i];
            d = MathF.Min(d, Segment(p, a, b, 0));
            // One end counts as above only when strictly so, which makes a vertex shared by two
            // edges count once; it also rules out level edges, so the division is never by zero.
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X)
            {
                inside = !inside;
            }
        }
        return inside ? -d : d;
    }

    /// <summary>The points of a star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static Vector2[] StarPoints(Vector2 c, float outer, float inner, int points)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Starts at minus a quarter turn because y points down. Five tips give ten points, 36
            // degrees apart, outer and inner in turn.
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>
    /// Needs at least one point; Min and Max throw on an empty list.
    /// </summary>
    public static RectangleF Bounds(IReadOnlyList<Vector2> pts)
    {
        float x0 = pts.Min(p => p.X), y0 = pts.Min(p => p.Y), x1 = pts.Max(p => p.X), y1 = pts.Max(p => p.Y);
        return new RectangleF(x0, y0, x1 - x0, y1 - y0);
    }
}
