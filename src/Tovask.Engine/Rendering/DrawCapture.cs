using System.Numerics;

namespace tovask.Engine.Rendering;

/// <summary>
/// A device that keeps the drawing calls made on it, in order and with the clip in force, instead of drawing them; the
/// rest (measuring, resources, clips, drawing inside a render target of its own) goes to the device under it. A kept
/// layer draws its objects on one to learn what they would draw this frame. Main thread; allocates nothing once its
/// list has grown to a frame's calls.
/// </summary>
internal sealed class DrawCapture : IGraphics
{
    private static readonly NullGraphics Idle = new();
    private IGraphics _inner = Idle;
    private int _nestedTargets;

    /// <summary>The calls kept since <see cref="Begin"/>.</summary>
    public List<DrawCall> Calls { get; } = new(FrameKeeper.CallsAhead);

    /// <summary>Above 0 while objects drawn over the layer's copy are drawn: their calls are marked
    /// <see cref="DrawCall.Over"/>.</summary>
    public int OverDepth { get; set; }

    /// <summary>Above 0 while objects drawn under the layer's copy are drawn: their calls are marked
    /// <see cref="DrawCall.Under"/>.</summary>
    public int UnderDepth { get; set; }

    public void Begin(IGraphics inner)
    {
        _inner = inner;
        Calls.Clear();
        OverDepth = 0;
        UnderDepth = 0;
        _nestedTargets = 0;
    }

    public void End() => _inner = Idle;

    public bool IsNull => false;

    public int CanvasWidth => _inner.CanvasWidth;

    public int CanvasHeight => _inner.CanvasHeight;

    public Rect? CurrentClip => _inner.CurrentClip;

    public void Clear(Color color)
    {
        if (!Forwarded())
        {
            Keep(DrawCall.Clear(color));
        }
        else
        {
            _inner.Clear(color);
        }
    }

    public void FillRect(Rect rect, Color color)
    {
        if (Forwarded())
        {
            _inner.FillRect(rect, color);
            return;
        }

        Keep(DrawCall.Fill(rect, color, CurrentClip));
    }

    public void FillRectGradient(Rect rect, Color top, Color bottom)
    {
        if (Forwarded())
        {
            _inner.FillRectGradient(rect, top, bottom);
            return;
        }

        Keep(DrawCall.Gradient(rect, top, bottom, CurrentClip));
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        if (Forwarded())
        {
            _inner.FillRoundedRect(rect, radius, color);
            return;
        }

        Keep(DrawCall.Rounded(rect, radius, color, CurrentClip));
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color)
    {
        if (Forwarded())
        {
            _inner.DrawRectOutline(rect, thickness, color);
            return;
        }

        Keep(DrawCall.Outline(rect, thickness, color, CurrentClip));
    }

    public void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color)
    {
        if (Forwarded())
        {
            _inner.DrawRoundedRectOutline(rect, radius, thickness, color);
            return;
        }

        Keep(DrawCall.RoundedOutline(rect, radius, thickness, color, CurrentClip));
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (Forwarded())
        {
            _inner.DrawLine(from, to, thickness, color);
            return;
        }

        Keep(DrawCall.Line(from, to, thickness, color, CurrentClip));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (Forwarded())
        {
            _inner.FillCircle(center, radius, color);
            return;
        }

        Keep(DrawCall.Circle(center, radius, color, CurrentClip));
    }

    public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0, Vector2 origin = default)
    {
        if (Forwarded())
        {
            _inner.DrawTexture(texture, source, destination, tint, rotationDegrees, origin);
            return;
        }

        Keep(DrawCall.Sprite(texture, source, destination, tint, rotationDegrees, origin, CurrentClip));
    }

    public void CopyTexture(Texture texture, Rect source, Rect destination)
    {
        if (Forwarded())
        {
            _inner.CopyTexture(texture, source, destination);
            return;
        }

        Keep(DrawCall.Copy(texture, source, destination, CurrentClip));
    }

    public void DrawShapesWith(Texture? texture, Rect white) => _inner.DrawShapesWith(texture, white);

    public void DrawTextureNineSlice(Texture texture, Rect source, Vector4 borders, Rect destination, Color tint, bool drawCentre = true)
    {
        if (Forwarded())
        {
            _inner.DrawTextureNineSlice(texture, source, borders, destination, tint, drawCentre);
            return;
        }

        Keep(DrawCall.NineSlice(texture, source, borders, destination, tint, drawCentre, CurrentClip));
    }

    public void DrawText(Font font, string text, Vector2 position, float fontSize, Color color, float spacing = 0)
    {
        if (Forwarded())
        {
            _inner.DrawText(font, text, position, fontSize, color, spacing);
            return;
        }

        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        // Measuring first grows the font by any glyph the text lacks, as drawing it would.
        var measured = _inner.MeasureText(font, text, fontSize, spacing);
        Keep(DrawCall.Label(font, text, position, fontSize, color, spacing, measured, CurrentClip));
    }

    public Vector2 MeasureText(Font font, string text, float fontSize, float spacing = 0) => _inner.MeasureText(font, text, fontSize, spacing);

    public void PushClip(Rect rect) => _inner.PushClip(rect);

    public void PopClip() => _inner.PopClip();

    public RenderTarget CreateRenderTarget(int width, int height) => _inner.CreateRenderTarget(width, height);

    public void BeginRenderTarget(RenderTarget target)
    {
        // Drawing into a target of its own is done at once: the layer then draws that target's texture.
        _inner.BeginRenderTarget(target);
        _nestedTargets++;
    }

    public void EndRenderTarget()
    {
        _inner.EndRenderTarget();
        _nestedTargets = Math.Max(0, _nestedTargets - 1);
    }

    public void DestroyRenderTarget(RenderTarget target) => _inner.DestroyRenderTarget(target);

    public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string? name = null) => _inner.CreateTexture(width, height, rgba, name);

    public Texture LoadTexture(byte[] encoded, string extension, string? name = null) => _inner.LoadTexture(encoded, extension, name);

    public void DestroyTexture(Texture texture) => _inner.DestroyTexture(texture);

    public Font LoadFont(byte[] ttf, int baseSize, IEnumerable<int> codepoints, string name) => _inner.LoadFont(ttf, baseSize, codepoints, name);

    public void DestroyFont(Font font) => _inner.DestroyFont(font);

    private bool Forwarded() => _nestedTargets > 0;

    private void Keep(DrawCall call)
    {
        if (call.Bounds.IsEmpty)
        {
            // Clipped away or of no size: it draws no pixel.
            return;
        }

        Calls.Add(OverDepth > 0 ? call with { Over = true } : UnderDepth > 0 ? call with { Under = true } : call);
    }
}
