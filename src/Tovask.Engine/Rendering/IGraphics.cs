using System.Numerics;

namespace tovask.Engine.Rendering;

/// <summary>
/// Drawing primitives on the game canvas (1080x1920, origin at the top left, y down, in canvas pixels). The windowed
/// device draws with Raylib; the headless device accepts every call and draws nothing, but still creates textures,
/// fonts and render targets with their sizes and measures text, so layout code runs the same in both. Main thread;
/// draw calls only in the draw phase.
/// </summary>
public interface IGraphics
{
    /// <summary>True for the headless device.</summary>
    bool IsNull { get; }

    int CanvasWidth { get; }

    int CanvasHeight { get; }

    void Clear(Color color);

    void FillRect(Rect rect, Color color);

    /// <summary>A rectangle filled with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    void FillRectGradient(Rect rect, Color top, Color bottom);

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> canvas pixels.</summary>
    void FillRoundedRect(Rect rect, float radius, Color color);

    void DrawRectOutline(Rect rect, float thickness, Color color);

    void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>Draws the <paramref name="source"/> part of <paramref name="texture"/> (texture pixels, an atlas frame)
    /// into <paramref name="destination"/>, tinted, rotated by <paramref name="rotationDegrees"/> about
    /// <paramref name="origin"/> (relative to the destination's position).</summary>
    void DrawTexture(Texture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0, Vector2 origin = default);

    /// <summary>Replaces the pixels of <paramref name="destination"/> with those of <paramref name="source"/> in
    /// <paramref name="texture"/> (a render target's), without blending: colour and alpha as they are. Both rectangles
    /// are the same size and on whole pixels.</summary>
    void CopyTexture(Texture texture, Rect source, Rect destination);

    /// <summary>Draws flat shapes (fills, rounded rectangles, outlines, lines, circles) with <paramref name="texture"/>,
    /// whose <paramref name="white"/> area (texture pixels, with a pixel of white around it) is opaque white, instead of
    /// a texture of their own: the same pixels, and shapes drawn between sprites of that texture need no switch of
    /// textures. Null goes back to the device's own.</summary>
    void DrawShapesWith(Texture? texture, Rect white);

    /// <summary>Draws a nine-slice: <paramref name="borders"/> (left, top, right, bottom, texture pixels) keep their size,
    /// the middle stretches; without <paramref name="drawCentre"/> the middle part is left out (a sprite whose middle is
    /// transparent).</summary>
    void DrawTextureNineSlice(Texture texture, Rect source, Vector4 borders, Rect destination, Color tint, bool drawCentre = true);

    /// <summary>Draws <paramref name="text"/> (may contain '\n') with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(Font font, string text, Vector2 position, float fontSize, Color color, float spacing = 0);

    /// <summary>The size <paramref name="text"/> takes when drawn.</summary>
    Vector2 MeasureText(Font font, string text, float fontSize, float spacing = 0);

    /// <summary>Restricts drawing to <paramref name="rect"/> intersected with the current clip, until <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);

    void PopClip();

    /// <summary>The clip in force, or null when drawing is unrestricted.</summary>
    Rect? CurrentClip { get; }

    RenderTarget CreateRenderTarget(int width, int height);

    /// <summary>Redirects drawing into <paramref name="target"/> (its own coordinates) until <see cref="EndRenderTarget"/>.</summary>
    void BeginRenderTarget(RenderTarget target);

    void EndRenderTarget();

    void DestroyRenderTarget(RenderTarget target);

    /// <summary>A texture from raw RGBA8 pixels, rows top to bottom.</summary>
    Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string? name = null);

    /// <summary>A texture from an encoded image (PNG); throws <see cref="InvalidDataException"/> when it cannot be decoded.</summary>
    Texture LoadTexture(byte[] encoded, string extension, string? name = null);

    void DestroyTexture(Texture texture);

    /// <summary>A font from TrueType bytes, rasterised at <paramref name="baseSize"/> for <paramref name="codepoints"/>.</summary>
    Font LoadFont(byte[] ttf, int baseSize, IEnumerable<int> codepoints, string name);

    void DestroyFont(Font font);

    /// <summary>What was drawn into the target drawing goes to now since it was last cleared whole (kept layers compare
    /// what lies under them with it); null when the device does not keep it (headless, inside another render target).</summary>
    internal DrawLog? TargetLog => null;

    /// <summary>The texture of the render target drawing goes to now (the canvas's during a frame), or null.</summary>
    internal Texture? TargetTexture => null;

    /// <summary>Whether the target drawing goes to (the canvas, nothing drawn into it in this frame yet) holds the pixels
    /// of a copy of <paramref name="texture"/> over all of it already, but for what the caller drew over it: the last
    /// frame started from that copy, the texture unchanged since, and drew <paramref name="draws"/> calls in all (see
    /// <see cref="DrawLog.DrawsInFrame"/>). Then the copy counts as drawn (logged as such) without being drawn. False where
    /// the device does not know it: the copy is drawn.</summary>
    internal bool HoldsCopyAlready(Texture texture, int draws) => false;
}
