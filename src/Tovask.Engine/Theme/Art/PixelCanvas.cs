using System.Numerics;

namespace tovask.Engine.Theme.Art;

/// <summary>
/// A straight-alpha RGBA image rasterised from shapes with signed distances (one pixel of anti-aliasing), composited
/// source-over. Coordinates are pixels, x right, y down, as the art descriptions are written. Pure CPU; any thread.
/// </summary>
public sealed class PixelCanvas
{
    private readonly float[] _px;

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "Image size must be positive.");
        }

        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public Color Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
    }

    /// <summary>Fills where <paramref name="distance"/> is negative; <paramref name="fill"/> gives the colour at a point.</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> fill, RectangleF bounds) =>
        ForEachCovered(distance, bounds, (x, y, p, cover) => Blend(x, y, fill(p), cover));

    /// <summary>Makes the pixels transparent where <paramref name="distance"/> is negative (holes).</summary>
    public void Cut(Func<Vector2, float> distance, RectangleF bounds) =>
        ForEachCovered(distance, bounds, (x, y, _, cover) => _px[(y * Width + x) * 4 + 3] *= 1f - cover);

    /// <summary>
    /// Visits every pixel of <paramref name="bounds"/> (two pixels wider for the soft edge) that the shape covers,
    /// with the pixel's centre and its coverage in (0, 1]: a pixel whose centre lies on the edge is half covered.
    /// </summary>
    private void ForEachCovered(Func<Vector2, float> distance, RectangleF bounds, Action<int, int, Vector2, float> visit)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(bounds.X - 2)), y0 = Math.Max(0, (int)MathF.Floor(bounds.Y - 2));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(bounds.Right + 2)), y1 = Math.Min(Height, (int)MathF.Ceiling(bounds.Bottom + 2));
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cover = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (cover <= 0)
                {
                    continue;
                }

                visit(x, y, p, cover);
            }
        }
    }

    private void Blend(int x, int y, Color c, float cover)
    {
        int i = (y * Width + x) * 4;
        float sa = Math.Clamp(c.A * cover, 0f, 1f);
        float da = _px[i + 3];
        float oa = sa + da * (1 - sa);
        if (oa <= 0)
        {
            return;
        }

        _px[i] = (c.R * sa + _px[i] * da * (1 - sa)) / oa;
        _px[i + 1] = (c.G * sa + _px[i + 1] * da * (1 - sa)) / oa;
        _px[i + 2] = (c.B * sa + _px[i + 2] * da * (1 - sa)) / oa;
        _px[i + 3] = oa;
    }

    /// <summary>Lays <paramref name="top"/> over this canvas with its corner at (<paramref name="left"/>,
    /// <paramref name="up"/>), its colours times <paramref name="tint"/>; with a <paramref name="clip"/> [x, y, w, h,
    /// radius] only inside that rounded box of this canvas (with its soft edge). What falls outside this canvas is left out.</summary>
    public void Lay(PixelCanvas top, int left, int up, Color tint, float[]? clip = null)
    {
        var box = clip is { Length: 5 } c ? new RectangleF(c[0], c[1], c[2], c[3]) : (RectangleF?)null;
        for (int ty = 0; ty < top.Height; ty++)
        {
            int y = ty + up;
            if (y < 0 || y >= Height)
            {
                continue;
            }

            for (int tx = 0; tx < top.Width; tx++)
            {
                int x = tx + left;
                if (x < 0 || x >= Width)
                {
                    continue;
                }

                int i = (ty * top.Width + tx) * 4;
                float a = top._px[i + 3];
                if (a <= 0)
                {
                    continue;
                }

                float cover = 1f;
                if (box is { } b)
                {
                    cover = Math.Clamp(0.5f - Sdf.RoundRect(new Vector2(x + 0.5f, y + 0.5f), b, clip![4]), 0f, 1f);
                    if (cover <= 0)
                    {
                        continue;
                    }
                }

                Blend(x, y, new Color(top._px[i] * tint.R, top._px[i + 1] * tint.G, top._px[i + 2] * tint.B, a * tint.A), cover);
            }
        }
    }

    /// <summary>The pixels as 8-bit RGBA, rows top to bottom.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[_px.Length];
        for (int i = 0; i < _px.Length; i++)
        {
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(_px[i] * 255f), 0, 255);
        }

        return bytes;
    }
}
