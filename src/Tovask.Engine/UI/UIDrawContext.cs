using System.Numerics;
using tovask.Engine.Rendering;
using tovask.Engine.Theme.Art;

namespace tovask.Engine.UI;

/// <summary>
/// What a graphic draws with: the device and the alpha of the canvas groups above it, with helpers that take
/// interface rectangles (canvas units, y up) and convert them for the device. Main thread, draw phase.
/// </summary>
public sealed class UIDrawContext
{
    public UIDrawContext(IGraphics graphics)
    {
        Graphics = graphics;
    }

    public IGraphics Graphics { get; internal set; }

    /// <summary>Product of the canvas-group alphas over the graphic being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    public Color Fade(Color c) => c.WithAlpha(c.A * Alpha);

    /// <summary>Shifts everything drawn, in canvas units (the viewing camera's offset).</summary>
    public Vector2 Offset { get; internal set; }

    /// <summary>A canvas rectangle on the screen, shifted by <see cref="Offset"/>.</summary>
    public Rect ToScreen(Rect canvas) => CanvasSpace.ToScreen(new Rect(canvas.X + Offset.X, canvas.Y + Offset.Y, canvas.Width, canvas.Height));

    /// <summary>A canvas point on the screen, shifted by <see cref="Offset"/>.</summary>
    public Vector2 ToScreen(Vector2 canvas) => CanvasSpace.ToScreen(canvas + Offset);

    public void FillRect(Rect rect, Color color) => Graphics.FillRect(ToScreen(rect), Fade(color));

    public void FillRoundedRect(Rect rect, float radius, Color color) => Graphics.FillRoundedRect(ToScreen(rect), radius, Fade(color));

    public void FillCircle(Vector2 center, float radius, Color color) => Graphics.FillCircle(ToScreen(center), radius, Fade(color));

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) =>
        Graphics.DrawLine(ToScreen(a), ToScreen(b), thickness, Fade(color));

    /// <summary>Draws a sprite (or part of it: <paramref name="uv"/> as fractions, y up) into <paramref name="rect"/>.</summary>
    public void DrawSprite(SpriteRegion sprite, Rect rect, Color tint, Rect? uv = null, float rotation = 0f)
    {
        var texture = ArtLibrary.TextureOf(sprite.Atlas);
        var f = uv ?? new Rect(0, 0, 1, 1);
        // Texture rows run from the top; fractions are given from the bottom. A negative width mirrors the sprite.
        float left = f.Width < 0 ? f.X + f.Width : f.X;
        var source = new Rect(sprite.X + left * sprite.Width, sprite.Y + (1 - f.YMax) * sprite.Height, f.Width * sprite.Width, f.Height * sprite.Height);
        var dest = ToScreen(rect);
        if (rotation == 0f)
        {
            Graphics.DrawTexture(texture, source, dest, Fade(tint));
            return;
        }
        var origin = new Vector2(dest.Width / 2f, dest.Height / 2f);
        Graphics.DrawTexture(texture, source, new Rect(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height), Fade(tint), -rotation, origin);
    }

    /// <summary>Draws a sprite with its nine-slice borders kept at <paramref name="borderScale"/> times their pixel size;
    /// without <paramref name="drawCentre"/> its middle is left out (something drawn over it hides it).</summary>
    public void DrawSliced(SpriteRegion sprite, Rect rect, Color tint, float borderScale = 1f, bool drawCentre = true)
    {
        var texture = ArtLibrary.TextureOf(sprite.Atlas);
        var b = sprite.Border;
        float s = SliceScale(sprite, rect, borderScale);
        if (s >= 0.999f && s <= 1.001f)
        {
            Graphics.DrawTextureNineSlice(texture, new Rect(sprite.X, sprite.Y, sprite.Width, sprite.Height),
                new Vector4(b.Left, b.Top, b.Right, b.Bottom), ToScreen(rect), Fade(tint), drawCentre: drawCentre && !sprite.ClearCentre);
            return;
        }
        // Scaled borders: draw the nine parts one by one.
        Span<float> sx = stackalloc float[] { 0, b.Left, sprite.Width - b.Right, sprite.Width };
        Span<float> sy = stackalloc float[] { 0, b.Top, sprite.Height - b.Bottom, sprite.Height };
        // A transparent or hidden middle is left out (it would change no pixel).
        var skipCentre = !drawCentre || sprite.ClearCentre;
        // Borders that meet (a pill) leave no middle to stretch: stretch the centre line instead.
        if (sx[2] - sx[1] < 1)
        {
            (sx[1], sx[2]) = (sprite.Width / 2f - 0.5f, sprite.Width / 2f + 0.5f);
        }

        if (sy[2] - sy[1] < 1)
        {
            (sy[1], sy[2]) = (sprite.Height / 2f - 0.5f, sprite.Height / 2f + 0.5f);
        }

        var dr = ToScreen(rect);
        Span<float> dx = stackalloc float[] { dr.X, dr.X + b.Left * s, dr.XMax - b.Right * s, dr.XMax };
        Span<float> dy = stackalloc float[] { dr.Y, dr.Y + b.Top * s, dr.YMax - b.Bottom * s, dr.YMax };
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (skipCentre && i == 1 && j == 1)
                {
                    continue;
                }

                var src = new Rect(sprite.X + sx[i], sprite.Y + sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                var dst = new Rect(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                if (src.Width <= 0 || src.Height <= 0 || dst.Width <= 0 || dst.Height <= 0)
                {
                    continue;
                }

                Graphics.DrawTexture(texture, src, dst, Fade(tint));
            }
        }
    }

    /// <summary>The factor <see cref="DrawSliced"/> draws the borders of <paramref name="sprite"/> in <paramref name="rect"/>
    /// at: <paramref name="borderScale"/>, less where the rectangle is too small for the borders.</summary>
    public static float SliceScale(SpriteRegion sprite, Rect rect, float borderScale)
    {
        var b = sprite.Border;
        return Math.Min(borderScale, Math.Min(rect.Width / Math.Max(1f, b.Left + b.Right), rect.Height / Math.Max(1f, b.Top + b.Bottom)));
    }

    /// <summary>Draws one line of text with its top left at <paramref name="topLeft"/> (canvas units, y up).</summary>
    public void DrawText(Font font, string text, Vector2 topLeft, float fontSize, Color color) =>
        Graphics.DrawText(font, text, ToScreen(topLeft), fontSize, Fade(color));

    public void PushClip(Rect rect) => Graphics.PushClip(ToScreen(rect));

    public void PopClip() => Graphics.PopClip();
}
