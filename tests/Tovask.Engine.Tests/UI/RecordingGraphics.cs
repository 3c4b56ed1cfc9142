/*
 * Stands in for a graphics device in UI tests: drawing calls append a short text to one ordered
 * list, so a test can assert what was drawn and in which sequence. Flat fills also keep their
 * rectangle. Canvas size, clips, text measures, textures, fonts and render targets are forwarded
 * to a private NullGraphics, which therefore holds the clip and target state.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Rendering;

namespace tovask.Tests.Engine.UI;

/// <summary>A device that draws nothing but says what it was asked to draw (resources come from the headless one).</summary>
internal sealed class RecordingGraphics : IGraphics
{
    private readonly NullGraphics _null = new();

    /// <summary>
    /// Entries of successive frames pile up, since nothing here clears the list; a test that wants
    /// one frame alone must clear it first.
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>The rectangles of the flat fills, in drawing order (screen space).</summary>
    public List<Rect> Fills { get; } = new();

    /// <summary>
    /// Answers false although the work goes to a NullGraphics, so code that branches on this flag
    /// treats the recorder as a drawing device.
    /// </summary>
    public bool IsNull => false;

    public int CanvasWidth => _null.CanvasWidth;

    public int CanvasHeight => _null.CanvasHeight;

    public Rect? CurrentClip => _null.CurrentClip;

    public void Clear(Color color) => Calls.Add("clear");

    public void FillRect(Rect rect, Color color)
    {
        // Invariant formatting keeps the decimal point the same under any machine culture: a
        // rectangle at Y 12.5 gives "fill 12.5".
        Calls.Add(FormattableString.Invariant($"fill {rect.Y}"));
        Fills.Add(rect);
    }

    public void FillRectGradient(Rect rect, Color top, Color bottom) => Calls.Add("gradient");

    public void FillRoundedRect(Rect rect, float radius, Color color) => Calls.Add("rounded");

    public void DrawRectOutline(Rect rect, float thickness, Color color) => Calls.Add("outline");

    /// <summary>
    /// Logs the same word as the square outline, so a test cannot tell the two apart by the entry.
    /// </summary>
    public void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color) => Calls.Add("outline");

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls.Add("line");

    public void FillCircle(Vector2 center, float radius, Color color) => Calls.Add("circle");

    public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0, Vector2 origin = default) =>
        Calls.Add("texture");

    /// <summary>
    /// The suffix appears only when the two rectangles differ: copying a region onto its own place
    /// gives "copy 0,0 10x20", from another place "copy 0,0 10x20 from elsewhere".
    /// </summary>
    public void CopyTexture(Texture texture, Rect source, Rect destination) =>
        Calls.Add(FormattableString.Invariant($"copy {destination.X},{destination.Y} {destination.Width}x{destination.Height}") +
                  (source == destination ? string.Empty : " from elsewhere"));

    public void DrawShapesWith(Texture? texture, Rect white)
    {
    }

    public void DrawTextureNineSlice(Texture texture, Rect source, Vector4 borders, Rect destination, Color tint, bool drawCentre = true) =>
        Calls.Add(drawCentre ? "nine" : "nine without middle");

    public void DrawText(Font font, string text, Vector2 position, float fontSize, Color color, float spacing = 0) => Calls.Add("text");

    public Vector2 MeasureText(Font font, string text, float fontSize, float spacing = 0) => _null.MeasureText(font, text, fontSize, spacing);

    /// <summary>
    /// Leaves no entry, but must be forwarded: CurrentClip is read from the same inner device.
    /// </summary>
    public void PushClip(Rect rect) => _null.PushClip(rect);

    public void PopClip() => _null.PopClip();

    public RenderTarget CreateRenderTarget(int width, int height)
    {
        Calls.Add("new target");
        return _null.CreateRenderTarget(width, height);
    }

    public void BeginRenderTarget(RenderTarget target)
    {
        Calls.Add("target");
        _null.BeginRenderTarget(target);
    }

    public void EndRenderTarget()
    {
        Calls.Add("end target");
        _null.EndRenderTarget();
    }

    public void DestroyRenderTarget(RenderTarget target) => _null.DestroyRenderTarget(target);

    public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string? name = null) => _null.CreateTexture(width, height, rgba, name);

    public Texture LoadTexture(byte[] encoded, string extension, string? name = null) => _null.LoadTexture(encoded, extension, name);

    public void DestroyTexture(Texture texture) => _null.DestroyTexture(texture);

    public Font LoadFont(byte[] ttf, int baseSize, IEnumerable<int> codepoints, string name) => _null.LoadFont(ttf, baseSize, codepoints, name);

    public void DestroyFont(Font font) => _null.DestroyFont(font);
}
