/*
 * Stands in for a drawing device when there is no window: a draw call only raises a counter, after
 * a null or destroyed check where it takes a texture or font. Textures, fonts and render targets
 * are plain objects carrying a size and a destroyed flag, which later draw calls consult. Clips
 * and render targets sit on two stacks, so each push or begin needs its own pop or end before the
 * frame closes. EndCanvas enforces that by throwing if either stack still holds something.
 */
using System.Numerics;

namespace tovask.Engine.Rendering;

/// <summary>The headless graphics device: accepts every call and draws nothing; resources carry their sizes and text is
/// measured with <see cref="TextMetrics"/>. Keeps the clip stack and render-target nesting honest so misuse shows up
/// in tests. Main thread.</summary>
public sealed class NullGraphics : IGraphics, ICanvasFrame
{
    /// <summary>
    /// Each entry is already intersected with the ones beneath it, so the top alone is the clip in
    /// force and popping restores the previous one.
    /// </summary>
    private readonly Stack<Rect> _clips = new();
    private readonly Stack<RenderTarget> _targets = new();

    public NullGraphics(int canvasWidth = CanvasSize.Width, int canvasHeight = CanvasSize.Height)
    {
        CanvasWidth = canvasWidth;
        CanvasHeight = canvasHeight;
    }

    public bool IsNull => true;

    public int CanvasWidth { get; }

    public int CanvasHeight { get; }

    public Rect? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    /// <summary>Draw calls received since the device was created (tests may assert that something was drawn).</summary>
    public long DrawCalls { get; private set; }

    public void Clear(Color color) => DrawCalls++;

    public void FillRect(Rect rect, Color color) => DrawCalls++;

    public void FillRectGradient(Rect rect, Color top, Color bottom) => DrawCalls++;

    public void FillRoundedRect(Rect rect, float radius, Color color) => DrawCalls++;

    public void DrawRectOutline(Rect rect, float thickness, Color color) => DrawCalls++;

    public void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color) => DrawCalls++;

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => DrawCalls++;

    public void FillCircle(Vector2 center, float radius, Color color) => DrawCalls++;

    public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0, Vector2 origin = default)
    {
        // The check comes before the count, so a rejected call leaves DrawCalls unchanged.
        ThrowIfDestroyed(texture);
        DrawCalls++;
    }

    public void CopyTexture(Texture texture, Rect source, Rect destination)
    {
        ThrowIfDestroyed(texture);
        DrawCalls++;
    }

    /// <summary>
    /// Not counted as a draw call, since it only selects a texture for later shapes. Null is valid
    /// here and means the device's own texture, so only a real texture is checked.
    /// </summary>
    public void DrawShapesWith(Texture? texture, Rect white)
    {
        if (texture != null)
        {
            ThrowIfDestroyed(texture);
        }
    }

    public void DrawTextureNineSlice(Texture texture, Rect source, Vector4 borders, Rect destination, Color tint, bool drawCentre = true)
    {
        ThrowIfDestroyed(texture);
        DrawCalls++;
    }

    public void DrawText(Font font, string text, Vector2 position, float fontSize, Color color, float spacing = 0)
    {
        ArgumentNullException.ThrowIfNull(font);
        DrawCalls++;
    }

    /// <summary>
    /// The font plays no part in the result: the same text, size and spacing measure the same in
    /// any font.
    /// </summary>
    public Vector2 MeasureText(Font font, string text, float fontSize, float spacing = 0) =>
        TextMetrics.Measure(text, fontSize, spacing);

    /// <summary>
    /// With a clip spanning x 0 to 100 in force, pushing one spanning 50 to 200 stores 50 to 100.
    /// </summary>
    public void PushClip(Rect rect) => _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect);

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        }

        _clips.Pop();
    }

    public RenderTarget CreateRenderTarget(int width, int height)
    {
        CheckSize(width, height);
        return new RenderTarget(new Texture(width, height, "render target", null, true), null);
    }

    public void BeginRenderTarget(RenderTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _targets.Push(target);
    }

    public void EndRenderTarget()
    {
        if (_targets.Count == 0)
        {
            throw new InvalidOperationException("EndRenderTarget without a matching BeginRenderTarget.");
        }

        _targets.Pop();
    }

    public void DestroyRenderTarget(RenderTarget target)
    {
        // The target's texture is marked as well, so drawing with it afterwards throws just as for
        // a texture destroyed directly.
        target.IsDestroyed = true;
        target.Texture.IsDestroyed = true;
    }

    public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string? name = null)
    {
        // Must run before the length check: with sides capped at 16384 the byte count is at most
        // 1,073,741,824, which fits an int. A 2x3 texture needs exactly 24 bytes.
        CheckSize(width, height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Expected " + (width * height * 4) + " bytes of RGBA pixels, got " + rgba.Length + ".", nameof(rgba));
        }

        return new Texture(width, height, name, null);
    }

    public Texture LoadTexture(byte[] encoded, string extension, string? name = null)
    {
        // Only the PNG header is read, so damaged pixel data goes unnoticed; data without a valid
        // header throws InvalidDataException.
        var (w, h) = ImageHeader.ReadSize(encoded, extension);
        return new Texture(w, h, name, null);
    }

    public void DestroyTexture(Texture texture) => texture.IsDestroyed = true;

    public Font LoadFont(byte[] ttf, int baseSize, IEnumerable<int> codepoints, string name) =>
        new(name, baseSize, codepoints, ttf, null);

    public void DestroyFont(Font font) => font.IsDestroyed = true;

    void ICanvasFrame.BeginCanvas()
    {
    }

    /// <summary>Checks that every clip and render target opened in a frame was closed.</summary>
    void ICanvasFrame.EndCanvas()
    {
        if (_clips.Count > 0 || _targets.Count > 0)
        {
            // The counts are put into the message before the stacks are emptied, and the stacks
            // are emptied before the throw, so one unbalanced frame does not make the next one
            // fail too.
            var open = _clips.Count + " clip(s), " + _targets.Count + " render target(s)";
            _clips.Clear();
            _targets.Clear();
            throw new InvalidOperationException("A frame ended with " + open + " still open.");
        }
    }

    private static void ThrowIfDestroyed(Texture texture)
    {
        // Null is reported as a bad argument, separately from a texture used after its
        // destruction.
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.IsDestroyed)
        {
            throw new ObjectDisposedException(texture.ToString(), "The texture was destroyed.");
        }
    }

    internal static void CheckSize(int width, int height)
    {
        // Both limits are inclusive: 1 and 16384 pass, 0 and 16385 throw.
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width + "x" + height + " is not a valid texture size.");
        }
    }
}
