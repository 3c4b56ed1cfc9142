namespace tovask.Engine.Rendering;

/// <summary>
/// Running counts of what the window's device and the kept frame did, for tracing what a slow frame does that a steady
/// one does not (the frame benchmark's --trace reads them before and after each frame). Plain counters on the main
/// thread: counting costs an increment, and nothing reads them in play.
/// </summary>
public static class DrawStats
{
    /// <summary>Separate draws handed to Raylib (each a change of texture or clip).</summary>
    public static long Groups { get; internal set; }

    /// <summary>Times the draw queue was drawn out before the frame's end (a clear, a copy, a change of render target or of
    /// the shapes' texture, a font growing), the frame's end included.</summary>
    public static long Flushes { get; internal set; }

    /// <summary>Textures uploaded to the device (art sheets, pictures; render targets and glyph atlases apart).</summary>
    public static long TexturesUploaded { get; internal set; }

    /// <summary>Pixels of the textures uploaded.</summary>
    public static long PixelsUploaded { get; internal set; }

    /// <summary>Render targets made.</summary>
    public static long TargetsMade { get; internal set; }

    /// <summary>Glyph atlases made or made again with more glyphs.</summary>
    public static long AtlasesMade { get; internal set; }

    /// <summary>Unblended copies of a texture drawn as a quad (a kept layer's or frame's copy shown).</summary>
    public static long QuadCopies { get; internal set; }

    /// <summary>Copies made as a framebuffer blit (into a kept copy).</summary>
    public static long BlitCopies { get; internal set; }

    /// <summary>Frames shown from the kept frame's copy.</summary>
    public static long FramesFromCopy { get; internal set; }

    /// <summary>Frames shown from the kept frame's copy whose canvas held the copy already (not drawn again).</summary>
    public static long CopiesHeld { get; internal set; }

    /// <summary>Frames whose canvas did not change since the window last showed it, so the window was not shown again.</summary>
    public static long ShowsLeft { get; internal set; }

    /// <summary>Times the kept frame's whole copy was made.</summary>
    public static long FrameCopiesMade { get; internal set; }

    /// <summary>Boxes drawn again over the kept frame's copy.</summary>
    public static long BoxesDrawn { get; internal set; }

    /// <summary>Captured frames whose calls were compared with the kept ones and drawn as they came (too much moved).</summary>
    public static long FramesDrawnWhole { get; internal set; }

    /// <summary>Kept layers' copies made (a <c>CachedLayer</c> drawn into its render texture).</summary>
    public static long LayerCopiesMade { get; internal set; }
}
