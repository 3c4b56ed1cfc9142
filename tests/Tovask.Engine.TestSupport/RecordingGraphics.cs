using System.Numerics;
using tovask.Engine.Hosting;
using tovask.Engine.Rendering;

namespace tovask.Engine;

/// <summary>
/// A device that draws nothing but says what it was asked to draw (resources come from the headless one). Like the
/// window's device it logs what is drawn into its canvas once the canvas was cleared, so kept layers are copied on it.
/// </summary>
public sealed class RecordingGraphics : IGraphics, ICanvasFrame
{
    private readonly NullGraphics _null;
    private readonly DrawLog _log = new();
    private readonly Texture _canvas;
    private int _targets;

    public RecordingGraphics(int canvasWidth = CanvasSize.Width, int canvasHeight = CanvasSize.Height)
    {
        _null = new NullGraphics(canvasWidth, canvasHeight);
        _canvas = _null.CreateRenderTarget(_null.CanvasWidth, _null.CanvasHeight).Texture;
    }

    /// <summary>What was drawn, one line a call (while <see cref="Listing"/>).</summary>
    public List<string> Calls { get; } = new();

    /// <summary>The rectangles of the flat fills, in drawing order (screen space; while <see cref="Listing"/>).</summary>
    public List<Rect> Fills { get; } = new();

    /// <summary>Off, nothing is listed (and nothing allocated for it).</summary>
    public bool Listing { get; set; } = true;

    public bool IsNull => false;

    public int CanvasWidth => _null.CanvasWidth;

    public int CanvasHeight => _null.CanvasHeight;

    public Rect? CurrentClip => _null.CurrentClip;

    DrawLog? IGraphics.TargetLog => _targets == 0 ? _log : null;

    Texture? IGraphics.TargetTexture => _targets == 0 ? _canvas : null;

    /// <summary>Starts a frame as the window does: the canvas cleared.</summary>
    public void BeginFrame() => Clear(Color.Black);

    public void Clear(Color color)
    {
        List("clear");
        if (_targets == 0)
        {
            _log.Restart(DrawCall.Clear(color));
        }
    }

    public void FillRect(Rect rect, Color color)
    {
        if (Listing)
        {
            Calls.Add(FormattableString.Invariant($"fill {rect.Y}"));
            Fills.Add(rect);
        }

        Log(DrawCall.Fill(rect, color, CurrentClip));
    }

    public void FillRectGradient(Rect rect, Color top, Color bottom)
    {
        List("gradient");
        Log(DrawCall.Gradient(rect, top, bottom, CurrentClip));
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        List("rounded");
        Log(DrawCall.Rounded(rect, radius, color, CurrentClip));
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color)
    {
        List("outline");
        Log(DrawCall.Outline(rect, thickness, color, CurrentClip));
    }

    public void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color)
    {
        List("outline");
        Log(DrawCall.RoundedOutline(rect, radius, thickness, color, CurrentClip));
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        List("line");
        Log(DrawCall.Line(from, to, thickness, color, CurrentClip));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        List("circle");
        Log(DrawCall.Circle(center, radius, color, CurrentClip));
    }

    public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0, Vector2 origin = default)
    {
        List("texture");
        Log(DrawCall.Sprite(texture, source, destination, tint, rotationDegrees, origin, CurrentClip));
    }

    public void CopyTexture(Texture texture, Rect source, Rect destination)
    {
        if (Listing)
        {
            Calls.Add(FormattableString.Invariant($"copy {destination.X},{destination.Y} {destination.Width}x{destination.Height}") +
                      (source == destination ? string.Empty : " from elsewhere") + (ReferenceEquals(texture, _canvas) ? " of the canvas" : string.Empty));
        }

        var call = DrawCall.Copy(texture, source, destination, CurrentClip);
        if (_targets == 0 && CurrentClip == null && destination.X <= 0 && destination.Y <= 0 && destination.XMax >= CanvasWidth &&
            destination.YMax >= CanvasHeight)
        {
            // A copy over the whole canvas replaces every pixel, as a clear does.
            _log.Restart(call);
            return;
        }

        Log(call);
    }

    public void DrawShapesWith(Texture? texture, Rect white)
    {
    }

    public void DrawTextureNineSlice(Texture texture, Rect source, Vector4 borders, Rect destination, Color tint, bool drawCentre = true)
    {
        List(drawCentre ? "nine" : "nine without middle");
        Log(DrawCall.NineSlice(texture, source, borders, destination, tint, drawCentre, CurrentClip));
    }

    public void DrawText(Font font, string text, Vector2 position, float fontSize, Color color, float spacing = 0)
    {
        if (Listing)
        {
            Calls.Add("text " + text);
            Texts.Add((font, text));
        }

        Log(DrawCall.Label(font, text, position, fontSize, color, spacing, MeasureText(font, text, fontSize, spacing), CurrentClip));
    }

    /// <summary>The face and the text of every text drawn, in drawing order (while <see cref="Listing"/>).</summary>
    public List<(Font Font, string Text)> Texts { get; } = new();

    /// <summary>How much wider than the headless measure the bold face measures (1: as wide, as headless).</summary>
    public float BoldWidth { get; set; } = 1f;

    public Vector2 MeasureText(Font font, string text, float fontSize, float spacing = 0)
    {
        var size = _null.MeasureText(font, text, fontSize, spacing);
        return ReferenceEquals(font, Fonts.Bold) ? size with { X = size.X * BoldWidth } : size;
    }

    public void PushClip(Rect rect) => _null.PushClip(rect);

    public void PopClip() => _null.PopClip();

    public RenderTarget CreateRenderTarget(int width, int height)
    {
        List("new target");
        return _null.CreateRenderTarget(width, height);
    }

    public void BeginRenderTarget(RenderTarget target)
    {
        List("target");
        target.Texture.Version++;
        _targets++;
        _null.BeginRenderTarget(target);
    }

    public void EndRenderTarget()
    {
        List("end target");
        _targets--;
        _null.EndRenderTarget();
    }

    public void DestroyRenderTarget(RenderTarget target) => _null.DestroyRenderTarget(target);

    public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string? name = null) => _null.CreateTexture(width, height, rgba, name);

    public Texture LoadTexture(byte[] encoded, string extension, string? name = null) => _null.LoadTexture(encoded, extension, name);

    public void DestroyTexture(Texture texture) => _null.DestroyTexture(texture);

    public Font LoadFont(byte[] ttf, int baseSize, IEnumerable<int> codepoints, string name) => _null.LoadFont(ttf, baseSize, codepoints, name);

    public void DestroyFont(Font font) => _null.DestroyFont(font);

    void ICanvasFrame.BeginCanvas() => _log.BeginFrame();

    void ICanvasFrame.EndCanvas() => _log.EndFrame();

    bool IGraphics.HoldsCopyAlready(Texture texture, int draws) =>
        _targets == 0 && CurrentClip == null && _log.TakeAsDrawn(DrawCall.Copy(texture, _canvas.Bounds, _canvas.Bounds, null), draws);

    /// <summary>Whether anything was drawn into the canvas since the last call, as the window asks before showing it.</summary>
    public bool TakeCanvasChanged() => _log.TakeChanged();

    /// <summary>Draws one frame of every canvas and drawer on this device, as the window's frame does.</summary>
    public void DrawFrame() => FrameLoop.Draw(this);

    private void List(string call)
    {
        if (Listing)
        {
            Calls.Add(call);
        }
    }

    private void Log(in DrawCall call)
    {
        if (_targets == 0)
        {
            _log.Add(call);
        }
    }
}
