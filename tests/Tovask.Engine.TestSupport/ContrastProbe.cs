using System.Numerics;
using tovask.Engine.Hosting;
using tovask.Engine.Rendering;
using tovask.Engine.Theme.Art;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask.Engine;

/// <summary>
/// A device that keeps one frame's drawing, in order and with the clip in force, to tell what a text is drawn over:
/// flat fills, gradients, circles and the generated art's sprites (their pixels, tinted, sliced and rotated as drawn) are
/// blended in drawing order under each sample point of a text. It says it has no window, so kept layers and kept frames
/// draw their objects as they are. Main thread; one frame.
/// </summary>
public sealed class ContrastProbe : IGraphics
{
    private readonly NullGraphics _null = new();
    private readonly List<Call> _calls = new();
    private readonly Dictionary<Texture, SpriteAtlas?> _atlases = new();
    private Color _clear = Color.Black;
    private int _targets;

    private enum Kind : byte
    {
        Fill,
        Gradient,
        Circle,
        Sprite,
        Nine,
        Text,
    }

    private readonly record struct Call(Kind Kind, Rect Rect, Color Color, Color Bottom, Rect? Clip, Texture? Texture = null, Rect Source = default,
        Vector4 Borders = default, bool Centre = true, float Rotation = 0f, Vector2 Origin = default, string? Text = null);

    /// <summary>What one drawn piece of a label's text is drawn over.</summary>
    public readonly record struct TextContrast(string Text, float Ratio, Color Foreground, Color Background);

    /// <summary>Draws one frame of every canvas on a probe and keeps it.</summary>
    public static ContrastProbe DrawFrame()
    {
        var probe = new ContrastProbe();
        FrameLoop.Draw(probe);
        return probe;
    }

    /// <summary>The contrast ratio of two opaque colours, 1 to 21.</summary>
    public static float Ratio(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c)
    {
        static float Channel(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return (0.2126f * Channel(c.R)) + (0.7152f * Channel(c.G)) + (0.0722f * Channel(c.B));
    }

    /// <summary>Each piece of the label's text drawn this frame (its last stamp, over its shadow and outline), with the
    /// contrast of its colour against what lies under it: at six points across the piece, the second lowest, so one
    /// stray point of an edge does not decide. An outlined text is read against its outline; points that later drawing
    /// covers (a popup over the screen, its dim) are not read, and a piece covered at every point is left out.</summary>
    public List<TextContrast> Measure(Label label)
    {
        var found = new List<TextContrast>();
        var rect = CanvasSpace.ToScreen(label.RectTransform.WorldRect);
        var near = new Rect(rect.X - 12, rect.Y - 12, rect.Width + 24, rect.Height + 24);
        var visible = label.Text;
        for (var i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (call.Kind != Kind.Text || call.Text is not { Length: > 0 } text || !near.Contains(new Vector2(call.Rect.X, call.Rect.Y)) ||
                !visible.Contains(text, StringComparison.Ordinal))
            {
                continue;
            }

            // The last stamp of a run of the same text is the text; the stamps before it are its shadow and outline.
            if (i + 1 < _calls.Count && _calls[i + 1] is { Kind: Kind.Text } next && next.Text == text && Vector2.Distance(
                    new Vector2(next.Rect.X, next.Rect.Y), new Vector2(call.Rect.X, call.Rect.Y)) < 12f)
            {
                continue;
            }

            var first = i;
            while (first > 0 && _calls[first - 1] is { Kind: Kind.Text } before && before.Text == text)
            {
                first--;
            }

            var ratios = new List<(float Ratio, Color Fg, Color Bg)>();
            foreach (var (fx, fy) in SamplePoints)
            {
                var p = new Vector2(call.Rect.X + (call.Rect.Width * fx), call.Rect.Y + (call.Rect.Height * fy));
                if (call.Clip is { } clip && !clip.Contains(p))
                {
                    continue;
                }

                if (CoveredAfter(p, i) >= 0.3f)
                {
                    // Drawn over later (a popup's panel or its dim): not what the player reads there.
                    continue;
                }

                var under = Under(p, first);
                if (label.Outline is { } outline)
                {
                    under = Over(under, outline.WithAlpha(outline.A * call.Color.A));
                }

                var fg = Over(under, call.Color);
                ratios.Add((Ratio(fg, under), fg, under));
            }

            if (ratios.Count == 0)
            {
                continue;
            }

            ratios.Sort((a, b) => a.Ratio.CompareTo(b.Ratio));
            var pick = ratios[Math.Min(1, ratios.Count - 1)];
            found.Add(new TextContrast(text, pick.Ratio, pick.Fg, pick.Bg));
        }

        return found;
    }

    private static readonly (float X, float Y)[] SamplePoints =
        { (0.2f, 0.45f), (0.5f, 0.45f), (0.8f, 0.45f), (0.2f, 0.65f), (0.5f, 0.65f), (0.8f, 0.65f) };

    /// <summary>The opaque colour drawn at the point by the calls before <paramref name="end"/>, texts left out.</summary>
    private Color Under(Vector2 p, int end)
    {
        var c = _clear.WithAlpha(1f);
        for (var i = 0; i < end; i++)
        {
            var call = _calls[i];
            if (call.Kind == Kind.Text || (call.Clip is { } clip && !clip.Contains(p)))
            {
                continue;
            }

            if (ColourAt(call, p) is { } top)
            {
                c = Over(c, top);
            }
        }

        return c;
    }

    /// <summary>How much of the point the calls after <paramref name="start"/> cover, 0 to 1, texts left out.</summary>
    private float CoveredAfter(Vector2 p, int start)
    {
        var through = 1f;
        for (var i = start + 1; i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (call.Kind == Kind.Text || (call.Clip is { } clip && !clip.Contains(p)))
            {
                continue;
            }

            if (ColourAt(call, p) is { } top)
            {
                through *= 1f - Math.Clamp(top.A, 0f, 1f);
            }
        }

        return 1f - through;
    }

    private static Color Over(Color under, Color top)
    {
        var a = Math.Clamp(top.A, 0f, 1f);
        return new Color(under.R + ((top.R - under.R) * a), under.G + ((top.G - under.G) * a), under.B + ((top.B - under.B) * a), 1f);
    }

    private Color? ColourAt(in Call call, Vector2 p)
    {
        switch (call.Kind)
        {
            case Kind.Fill:
                return call.Rect.Contains(p) ? call.Color : null;
            case Kind.Gradient:
                if (!call.Rect.Contains(p))
                {
                    return null;
                }

                var t = call.Rect.Height > 0 ? (p.Y - call.Rect.Y) / call.Rect.Height : 0f;
                return new Color(call.Color.R + ((call.Bottom.R - call.Color.R) * t), call.Color.G + ((call.Bottom.G - call.Color.G) * t),
                    call.Color.B + ((call.Bottom.B - call.Color.B) * t), call.Color.A + ((call.Bottom.A - call.Color.A) * t));
            case Kind.Circle:
                return Vector2.Distance(p, new Vector2(call.Rect.X, call.Rect.Y)) <= call.Rect.Width ? call.Color : null;
            case Kind.Sprite:
                return SpriteAt(call, p);
            case Kind.Nine:
                return NineAt(call, p);
            default:
                return null;
        }
    }

    private Color? SpriteAt(in Call call, Vector2 p)
    {
        var d = call.Rect;
        var local = p - new Vector2(d.X, d.Y);
        if (call.Rotation != 0f)
        {
            var r = -call.Rotation * MathF.PI / 180f;
            local = new Vector2((local.X * MathF.Cos(r)) - (local.Y * MathF.Sin(r)), (local.X * MathF.Sin(r)) + (local.Y * MathF.Cos(r)));
        }

        local += call.Origin;
        if (local.X < 0 || local.Y < 0 || local.X >= d.Width || local.Y >= d.Height)
        {
            return null;
        }

        var s = call.Source;
        var u = s.Width >= 0 ? s.X + (local.X / d.Width * s.Width) : s.X - s.Width - (local.X / d.Width * -s.Width);
        var v = s.Height >= 0 ? s.Y + (local.Y / d.Height * s.Height) : s.Y - s.Height - (local.Y / d.Height * -s.Height);
        return Texel(call.Texture!, u, v, call.Color);
    }

    private Color? NineAt(in Call call, Vector2 p)
    {
        var d = call.Rect;
        if (!d.Contains(p))
        {
            return null;
        }

        var s = call.Source;
        var b = call.Borders;
        var (u, middleX) = Slice(p.X - d.X, d.Width, Math.Abs(s.Width), b.X, b.Z);
        var (v, middleY) = Slice(p.Y - d.Y, d.Height, Math.Abs(s.Height), b.Y, b.W);
        if (middleX && middleY && !call.Centre)
        {
            return null;
        }

        return Texel(call.Texture!, s.X + u, s.Y + v, call.Color);
    }

    /// <summary>The source offset of a destination offset along one axis of a nine-slice, and whether it is in the middle.</summary>
    private static (float Source, bool Middle) Slice(float at, float length, float source, float start, float end)
    {
        var scale = start + end > length && start + end > 0 ? length / (start + end) : 1f;
        var a = start * scale;
        var z = end * scale;
        if (at < a)
        {
            return (at / scale, false);
        }

        if (at >= length - z)
        {
            return (source - ((length - at) / scale), false);
        }

        var middle = length - a - z;
        return (start + ((at - a) / Math.Max(1f, middle) * (source - start - end)), true);
    }

    private Color? Texel(Texture texture, float u, float v, Color tint)
    {
        if (!_atlases.TryGetValue(texture, out var atlas))
        {
            atlas = null;
            foreach (var a in ArtLibrary.Atlases)
            {
                if (ReferenceEquals(a.GpuHandle, texture))
                {
                    atlas = a;
                    break;
                }
            }

            _atlases[texture] = atlas;
        }

        if (atlas == null || !atlas.HoldsPixels)
        {
            return null;
        }

        var x = Math.Clamp((int)u, 0, atlas.Width - 1);
        var y = Math.Clamp((int)v, 0, atlas.Height - 1);
        var pixels = atlas.Pixels;
        var i = ((y * atlas.Width) + x) * 4;
        return new Color(pixels[i] / 255f * tint.R, pixels[i + 1] / 255f * tint.G, pixels[i + 2] / 255f * tint.B, pixels[i + 3] / 255f * tint.A);
    }

    private void Keep(in Call call)
    {
        if (_targets == 0)
        {
            _calls.Add(call);
        }
    }

    public bool IsNull => true;

    public int CanvasWidth => _null.CanvasWidth;

    public int CanvasHeight => _null.CanvasHeight;

    public Rect? CurrentClip => _null.CurrentClip;

    public void Clear(Color color)
    {
        if (_targets == 0)
        {
            _calls.Clear();
            _clear = color;
        }
    }

    public void FillRect(Rect rect, Color color) => Keep(new Call(Kind.Fill, rect, color, color, CurrentClip));

    public void FillRectGradient(Rect rect, Color top, Color bottom) => Keep(new Call(Kind.Gradient, rect, top, bottom, CurrentClip));

    public void FillRoundedRect(Rect rect, float radius, Color color) => Keep(new Call(Kind.Fill, rect, color, color, CurrentClip));

    public void DrawRectOutline(Rect rect, float thickness, Color color)
    {
    }

    public void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color)
    {
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
    }

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Keep(new Call(Kind.Circle, new Rect(center.X, center.Y, radius, radius), color, color, CurrentClip));

    public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0, Vector2 origin = default) =>
        Keep(new Call(Kind.Sprite, destination, tint, tint, CurrentClip, texture, source, Rotation: rotationDegrees, Origin: origin));

    public void CopyTexture(Texture texture, Rect source, Rect destination) =>
        Keep(new Call(Kind.Sprite, destination, Color.White, Color.White, CurrentClip, texture, source));

    public void DrawShapesWith(Texture? texture, Rect white)
    {
    }

    public void DrawTextureNineSlice(Texture texture, Rect source, Vector4 borders, Rect destination, Color tint, bool drawCentre = true) =>
        Keep(new Call(Kind.Nine, destination, tint, tint, CurrentClip, texture, source, borders, drawCentre));

    public void DrawText(Font font, string text, Vector2 position, float fontSize, Color color, float spacing = 0)
    {
        var size = MeasureText(font, text, fontSize, spacing);
        Keep(new Call(Kind.Text, new Rect(position.X, position.Y, Math.Max(1f, size.X), Math.Max(1f, size.Y)), color, color, CurrentClip, Text: text));
    }

    public Vector2 MeasureText(Font font, string text, float fontSize, float spacing = 0) => _null.MeasureText(font, text, fontSize, spacing);

    public void PushClip(Rect rect) => _null.PushClip(rect);

    public void PopClip() => _null.PopClip();

    public RenderTarget CreateRenderTarget(int width, int height) => _null.CreateRenderTarget(width, height);

    public void BeginRenderTarget(RenderTarget target)
    {
        _targets++;
        _null.BeginRenderTarget(target);
    }

    public void EndRenderTarget()
    {
        _targets--;
        _null.EndRenderTarget();
    }

    public void DestroyRenderTarget(RenderTarget target) => _null.DestroyRenderTarget(target);

    public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string? name = null) => _null.CreateTexture(width, height, rgba, name);

    public Texture LoadTexture(byte[] encoded, string extension, string? name = null) => _null.LoadTexture(encoded, extension, name);

    public void DestroyTexture(Texture texture) => _null.DestroyTexture(texture);

    public Font LoadFont(byte[] ttf, int baseSize, IEnumerable<int> codepoints, string name) => _null.LoadFont(ttf, baseSize, codepoints, name);

    public void DestroyFont(Font font) => _null.DestroyFont(font);
}
