using System.Numerics;
using RL = Raylib_cs;

namespace tovask.Engine.Rendering;

/// <summary>
/// The windowed graphics device: draws with Raylib into the fixed-size canvas render target, which the host then shows
/// letterboxed in the window. Fonts grow their glyph set when a text needs codepoints they lack. Main thread only; needs
/// an open window.
/// One class over three files: the drawing here, text and fonts in RaylibGraphics.Text.cs, render targets in
/// RaylibGraphics.Targets.cs; they share the canvas target, the clip stack and the draw queue.
/// </summary>
public sealed partial class RaylibGraphics : IGraphics, ICanvasFrame
{
    private const int RoundedSegments = 12;

    private readonly Stack<Rect> _clips = new();
    private readonly Stack<(RenderTarget Target, int OuterClipsFrom)> _targets = new();

    // The clip stacks of the outer targets set aside while a target is bound, bottom first, each target's above the
    // one it is drawn into: one kept list, so that binding a target (a kept layer drawn again) makes nothing.
    private readonly List<Rect> _outerClips = new();
    private readonly RenderTarget _canvas;
    private readonly DrawQueue _queue = new();

    // What was drawn into the canvas since it was cleared, for the kept layers drawn over it.
    private readonly DrawLog _log = new();

    // The framebuffers of the render targets made here, by their textures (a copy between two of them is a blit).
    private readonly Dictionary<Texture, uint> _framebuffers = new();
    private Texture? _shapesTexture;
    private DrawQueue.Scissor _scissor;
    private bool _inCanvas;

    internal RaylibGraphics(int canvasWidth, int canvasHeight)
    {
        CanvasWidth = canvasWidth;
        CanvasHeight = canvasHeight;
        _canvas = CreateRenderTarget(canvasWidth, canvasHeight);
    }

    public bool IsNull => false;

    public int CanvasWidth { get; }

    public int CanvasHeight { get; }

    public Rect? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    /// <summary>The canvas every frame is drawn into.</summary>
    internal RenderTarget Canvas => _canvas;

    /// <summary>Separate draws handed to Raylib so far, each a change of texture or clip (diagnostics).</summary>
    internal long DrawGroupsIssued => _queue.GroupsIssued;

    DrawLog? IGraphics.TargetLog => Logging ? _log : null;

    Texture? IGraphics.TargetTexture => BoundTarget()?.Texture;

    /// <summary>Drawing goes to the canvas itself, whose calls are logged.</summary>
    private bool Logging => _inCanvas && _targets.Count == 0;

    public void Clear(Color color)
    {
        // Clearing does not go through the batch: what is kept so far is drawn first, or it would land on top.
        Flush();
        RL.Raylib.ClearBackground(ToRl(color));
        if (Logging)
        {
            _log.Restart(DrawCall.Clear(color));
        }
    }

    public void FillRect(Rect rect, Color color)
    {
        var c = ToRl(color);
        if (c.A == 255 && _clips.Count == 0 && CoversTarget(rect))
        {
            // An opaque fill over the whole target replaces every pixel: the same as clearing, which costs next to
            // nothing where a fill blends each pixel.
            Flush();
            RL.Raylib.ClearBackground(c);
            if (Logging)
            {
                _log.Restart(DrawCall.Clear(color));
            }

            return;
        }

        LogCall(DrawCall.Fill(rect, color, CurrentClip));
        _queue.Rect(ShapesTextureId, ToRl(rect), c, _scissor);
    }

    public void FillRectGradient(Rect rect, Color top, Color bottom)
    {
        LogCall(DrawCall.Gradient(rect, top, bottom, CurrentClip));
        _queue.Gradient((int)MathF.Round(rect.X), (int)MathF.Round(rect.Y), (int)MathF.Round(rect.Width),
            (int)MathF.Round(rect.Height), ToRl(top), ToRl(bottom), _scissor);
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        if (rect.IsEmpty)
        {
            return;
        }

        LogCall(DrawCall.Rounded(rect, radius, color, CurrentClip));
        _queue.Rounded(ShapesTextureId, ToRl(rect), Roundness(rect, radius), RoundedSegments, ToRl(color), _scissor);
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color)
    {
        LogCall(DrawCall.Outline(rect, thickness, color, CurrentClip));
        _queue.RectLines(ToRl(rect), thickness, ToRl(color), _scissor);
    }

    public void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color)
    {
        if (rect.IsEmpty)
        {
            return;
        }

        LogCall(DrawCall.RoundedOutline(rect, radius, thickness, color, CurrentClip));
        _queue.RoundedLines(ToRl(rect), Roundness(rect, radius), RoundedSegments, thickness, ToRl(color), _scissor);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        LogCall(DrawCall.Line(from, to, thickness, color, CurrentClip));
        _queue.Line(from, to, thickness, ToRl(color), _scissor);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        LogCall(DrawCall.Circle(center, radius, color, CurrentClip));
        _queue.Circle(center, radius, ToRl(color), _scissor);
    }

    public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0, Vector2 origin = default)
    {
        var native = NativeOf(texture);
        LogCall(DrawCall.Sprite(texture, source, destination, tint, rotationDegrees, origin, CurrentClip));
        _queue.Texture(native, SourceRect(texture, source), ToRl(destination), origin, rotationDegrees, ToRl(tint), _scissor);
    }

    public void CopyTexture(Texture texture, Rect source, Rect destination)
    {
        var native = NativeOf(texture);
        var call = DrawCall.Copy(texture, source, destination, CurrentClip);
        if (Logging && _clips.Count == 0 && CoversTarget(destination))
        {
            // A copy over the whole canvas replaces every pixel, as a clear does.
            _log.Restart(call);
        }
        else
        {
            LogCall(call);
        }

        Flush();
        if (_targets.Count > 0 && _clips.Count == 0 && source.Width == destination.Width && source.Height == destination.Height &&
            OnWholePixels(source) && OnWholePixels(destination) && _framebuffers.TryGetValue(texture, out var from) && BoundTarget() is { } into)
        {
            // Into a render target of its own (a kept copy being made), one size on whole pixels: a blit of the
            // framebuffer. Not into the canvas: the software renderer finishes every call queued before a blit first, on
            // one thread, so a blit in the middle of a frame costs more than the quad it saves.
            RL.Rlgl.DrawRenderBatchActive();
            DrawStats.BlitCopies++;
            var h = (int)source.Height;
            FramebufferBlit.Copy(from, ((RL.RenderTexture2D)into.Native!).Id, (int)source.X, texture.Height - (int)source.Y - h, (int)destination.X,
                into.Texture.Height - (int)destination.Y - h, (int)source.Width, h);
            return;
        }

        ApplyScissor();
        DrawStats.QuadCopies++;
        // One to one on whole pixels every pixel samples a texel's centre, so the nearest texel is what filtering would
        // give, for less work; the texture's own filter is put back once the copy is drawn.
        RL.Raylib.SetTextureFilter(native, RL.TextureFilter.Point);
        RL.Rlgl.DisableColorBlend();
        RL.Raylib.DrawTexturePro(native, SourceRect(texture, source), ToRl(destination), Vector2.Zero, 0, RL.Color.White);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableColorBlend();
        RL.Raylib.SetTextureFilter(native, RL.TextureFilter.Bilinear);
        RL.Raylib.EndScissorMode();
    }

    private static bool OnWholePixels(Rect r) =>
        r.X == MathF.Floor(r.X) && r.Y == MathF.Floor(r.Y) && r.Width == MathF.Floor(r.Width) && r.Height == MathF.Floor(r.Height);

    /// <summary>The render target drawing goes to now (the canvas during a frame), or null for the window itself.</summary>
    private RenderTarget? BoundTarget() => _targets.Count > 0 ? _targets.Peek().Target : _inCanvas ? _canvas : null;

    public void DrawShapesWith(Texture? texture, Rect white)
    {
        // Kept shapes are drawn with the texture they were given.
        Flush();
        if (texture == null || texture.IsDestroyed)
        {
            _shapesTexture = null;
            var own = new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            RL.Raylib.SetShapesTexture(own, new RL.Rectangle(0, 0, 1, 1));
            return;
        }

        _shapesTexture = texture;
        RL.Raylib.SetShapesTexture(NativeOf(texture), ToRl(white));
    }

    public void DrawTextureNineSlice(Texture texture, Rect source, Vector4 borders, Rect destination, Color tint, bool drawCentre = true)
    {
        var native = NativeOf(texture);
        var info = new RL.NPatchInfo
        {
            Source = SourceRect(texture, source),
            Left = (int)borders.X,
            Top = (int)borders.Y,
            Right = (int)borders.Z,
            Bottom = (int)borders.W,
            Layout = RL.NPatchLayout.NinePatch,
        };
        LogCall(DrawCall.NineSlice(texture, source, borders, destination, tint, drawCentre, CurrentClip));
        _queue.NinePatch(native, info, ToRl(destination), ToRl(tint), drawCentre, _scissor);
    }

    public void PushClip(Rect rect)
    {
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        _clips.Push(clip);
        ApplyClip();
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        }

        _clips.Pop();
        ApplyClip();
    }

    public unsafe Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string? name = null)
    {
        NullGraphics.CheckSize(width, height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Expected " + (width * height * 4) + " bytes of RGBA pixels, got " + rgba.Length + ".", nameof(rgba));
        }

        fixed (byte* data = rgba)
        {
            var image = new RL.Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            return Upload(image, name);
        }
    }

    public Texture LoadTexture(byte[] encoded, string extension, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        var image = RL.Raylib.LoadImageFromMemory(extension, encoded);
        unsafe
        {
            if (image.Data == null || image.Width <= 0)
            {
                throw new InvalidDataException("The image " + (name ?? extension) + " could not be decoded.");
            }
        }

        try
        {
            return Upload(image, name);
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }

    public void DestroyTexture(Texture texture)
    {
        if (texture.IsDestroyed || texture.Native == null)
        {
            return;
        }

        if (ReferenceEquals(texture, _shapesTexture))
        {
            DrawShapesWith(null, default);
        }

        texture.IsDestroyed = true;
        Flush();
        RL.Raylib.UnloadTexture((RL.Texture2D)texture.Native);
    }

    /// <summary>Writes the canvas as a PNG file; false (logged) when it cannot be written.</summary>
    public bool SaveCanvasPng(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            try
            {
                Directory.CreateDirectory(dir);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error("[Graphics] Could not write the screenshot " + full + ": its folder cannot be made (" + ex.Message + ")");
                return false;
            }
        }

        Flush();
        var image = RL.Raylib.LoadImageFromTexture(((RL.RenderTexture2D)_canvas.Native!).Texture);
        try
        {
            RL.Raylib.ImageFlipVertical(ref image);
            // The canvas keeps the alpha its blending left behind; a screenshot shows what the window shows, opaque.
            RL.Raylib.ImageFormat(ref image, RL.PixelFormat.UncompressedR8G8B8);
            if (!RL.Raylib.ExportImage(image, full))
            {
                Log.Error("[Graphics] Could not write the screenshot " + full);
                return false;
            }
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }

        Log.Info("[Graphics] Screenshot written to " + full);
        return true;
    }

    void ICanvasFrame.BeginCanvas()
    {
        _inCanvas = true;
        _log.BeginFrame();
        RL.Raylib.BeginTextureMode((RL.RenderTexture2D)_canvas.Native!);
    }

    void ICanvasFrame.EndCanvas()
    {
        Flush();
        if (_clips.Count > 0 || _targets.Count > 0)
        {
            Log.Error("[Graphics] A frame ended with " + _clips.Count + " clip(s) and " + _targets.Count + " render target(s) still open.");
            while (_targets.Count > 0)
            {
                EndRenderTarget();
            }

            _clips.Clear();
            ApplyClip();
        }

        RL.Raylib.EndTextureMode();
        _log.EndFrame();
        _inCanvas = false;
    }

    bool IGraphics.HoldsCopyAlready(Texture texture, int draws)
    {
        var whole = new Rect(0, 0, CanvasWidth, CanvasHeight);
        return Logging && _clips.Count == 0 && _log.TakeAsDrawn(DrawCall.Copy(texture, whole, whole, null), draws);
    }

    /// <summary>Whether anything was drawn into the canvas since the last call: a canvas unchanged since it was last
    /// shown in the window need not be shown again.</summary>
    internal bool TakeCanvasChanged() => _log.TakeChanged();

    /// <summary>Draws the canvas into the window, scaled to fit and centred. Between BeginDrawing and EndDrawing.</summary>
    internal void PresentCanvas(Rect windowArea)
    {
        var native = (RL.RenderTexture2D)_canvas.Native!;
        var source = new RL.Rectangle(0, 0, CanvasWidth, -CanvasHeight);
        RL.Raylib.DrawTexturePro(native.Texture, source, ToRl(windowArea), Vector2.Zero, 0, RL.Color.White);
    }

    internal void Dispose()
    {
        DestroyRenderTarget(_canvas);
        RaylibFontRaster.Clear();
    }

    private static unsafe Texture Upload(RL.Image image, string? name)
    {
        var native = RL.Raylib.LoadTextureFromImage(image);
        if (native.Id == 0)
        {
            throw new InvalidDataException("The graphics driver refused the texture " + (name ?? string.Empty) + ".");
        }

        RL.Raylib.SetTextureFilter(native, RL.TextureFilter.Bilinear);
        DrawStats.TexturesUploaded++;
        DrawStats.PixelsUploaded += (long)image.Width * image.Height;
        return new Texture(image.Width, image.Height, name, native);
    }

    /// <summary>Logs a call drawn into the canvas itself.</summary>
    private void LogCall(in DrawCall call)
    {
        if (Logging)
        {
            _log.Add(call);
        }
    }

    /// <summary>Draws what the queue kept, to the end of Raylib's batch; no scissor is on afterwards.</summary>
    private void Flush()
    {
        DrawStats.Flushes++;
        _queue.Flush();
        RL.Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The scissor of the clip in force, given to every draw from now on.</summary>
    private void ApplyClip()
    {
        if (_clips.Count == 0)
        {
            _scissor = DrawQueue.Scissor.None;
            return;
        }

        var c = _clips.Peek();
        var x = (int)MathF.Floor(c.X);
        var y = (int)MathF.Floor(c.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(c.XMax) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(c.YMax) - y);
        _scissor = new DrawQueue.Scissor(true, x, y, w, h);
    }

    /// <summary>Turns the scissor of the clip in force on, for a draw made at once rather than kept.</summary>
    private void ApplyScissor()
    {
        if (_scissor.On)
        {
            RL.Raylib.BeginScissorMode(_scissor.X, _scissor.Y, _scissor.Width, _scissor.Height);
        }
    }

    private uint ShapesTextureId => _shapesTexture is { IsDestroyed: false } t ? ((RL.Texture2D)t.Native!).Id : RL.Rlgl.GetTextureIdDefault();

    /// <summary>A nine-patch as Raylib draws one (the same vertices and texture coordinates), without its middle quad.</summary>
    internal static void DrawNinePatchWithoutCentre(RL.Texture2D texture, RL.NPatchInfo patch, RL.Rectangle dest, RL.Color tint)
    {
        var source = patch.Source;
        if (texture.Id == 0)
        {
            return;
        }

        float width = texture.Width;
        float height = texture.Height;
        var patchWidth = (int)dest.Width <= 0 ? 0f : dest.Width;
        var patchHeight = (int)dest.Height <= 0 ? 0f : dest.Height;
        if (source.Width < 0)
        {
            source.X -= source.Width;
        }

        if (source.Height < 0)
        {
            source.Y -= source.Height;
        }

        var drawCentre = true;
        var drawMiddle = true;
        float left = patch.Left;
        float top = patch.Top;
        float right = patch.Right;
        float bottom = patch.Bottom;
        if (patchWidth <= left + right)
        {
            drawCentre = false;
            left = left / (left + right) * patchWidth;
            right = patchWidth - left;
        }

        if (patchHeight <= top + bottom)
        {
            drawMiddle = false;
            top = top / (top + bottom) * patchHeight;
            bottom = patchHeight - top;
        }

        // Corners of the patch (outer left/top, inner left/top, inner right/bottom, outer right/bottom) and their
        // texture coordinates.
        Span<float> vx = [0f, left, patchWidth - right, patchWidth];
        Span<float> vy = [0f, top, patchHeight - bottom, patchHeight];
        Span<float> tx = [source.X / width, (source.X + left) / width, (source.X + source.Width - right) / width, (source.X + source.Width) / width];
        Span<float> ty = [source.Y / height, (source.Y + top) / height, (source.Y + source.Height - bottom) / height, (source.Y + source.Height) / height];

        RL.Rlgl.SetTexture(texture.Id);
        RL.Rlgl.PushMatrix();
        RL.Rlgl.Translatef(dest.X, dest.Y, 0f);
        RL.Rlgl.Rotatef(0f, 0f, 0f, 1f);
        RL.Rlgl.Translatef(0f, 0f, 0f);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        RL.Rlgl.Normal3f(0f, 0f, 1f);
        for (var row = 0; row < 3; row++)
        {
            if (row == 1 && !drawMiddle)
            {
                continue;
            }

            for (var column = 0; column < 3; column++)
            {
                if (column == 1 && (row == 1 || !drawCentre))
                {
                    continue;
                }

                RL.Rlgl.TexCoord2f(tx[column], ty[row + 1]);
                RL.Rlgl.Vertex2f(vx[column], vy[row + 1]);
                RL.Rlgl.TexCoord2f(tx[column + 1], ty[row + 1]);
                RL.Rlgl.Vertex2f(vx[column + 1], vy[row + 1]);
                RL.Rlgl.TexCoord2f(tx[column + 1], ty[row]);
                RL.Rlgl.Vertex2f(vx[column + 1], vy[row]);
                RL.Rlgl.TexCoord2f(tx[column], ty[row]);
                RL.Rlgl.Vertex2f(vx[column], vy[row]);
            }
        }

        RL.Rlgl.End();
        RL.Rlgl.PopMatrix();
        RL.Rlgl.SetTexture(0);
    }

    private bool CoversTarget(Rect rect)
    {
        if (!_inCanvas && _targets.Count == 0)
        {
            return false;
        }

        var target = _targets.Count > 0 ? _targets.Peek().Target.Texture : _canvas.Texture;
        return rect.X <= 0 && rect.Y <= 0 && rect.XMax >= target.Width && rect.YMax >= target.Height;
    }

    private static RL.Texture2D NativeOf(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.IsDestroyed)
        {
            throw new ObjectDisposedException(texture.ToString(), "The texture was destroyed.");
        }

        return texture.Native is RL.Texture2D t ? t : throw new InvalidOperationException(texture + " was not made by this device.");
    }

    private static RL.Rectangle SourceRect(Texture texture, Rect source) => texture.FlippedVertically
        ? new RL.Rectangle(source.X, texture.Height - source.Y - source.Height, source.Width, -source.Height)
        : ToRl(source);

    private static float Roundness(Rect rect, float radius) =>
        Math.Clamp(radius * 2f / Math.Min(rect.Width, rect.Height), 0f, 1f);

    private static RL.Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static RL.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RL.Color(r, g, b, a);
    }

}
