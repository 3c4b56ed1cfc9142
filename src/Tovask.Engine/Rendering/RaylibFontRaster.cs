using System.Collections.Concurrent;
using tovask.Engine.Async;
using RL = Raylib_cs;

namespace tovask.Engine.Rendering;

/// <summary>
/// A font's glyph atlas for the window device in two halves, as Raylib's own loading from memory makes it: the glyphs
/// rasterised and packed into one image (<see cref="Rasterise"/>: no graphics state, so any thread), then that image
/// uploaded as the font's texture with its mipmaps (<see cref="Upload"/>: the main thread, with the window open).
/// <see cref="Prepare"/> runs the first half ahead on a worker (the start-up does it for the shipped fonts while the
/// window opens); the device's next load of that font, size and glyph set takes the result, waiting for it if need be,
/// so what is drawn is the same whenever the worker finished.
/// </summary>
internal static class RaylibFontRaster
{
    // Raylib's padding around each glyph of an atlas made from a font file.
    private const int GlyphPadding = 4;

    // An atlas's grey and alpha.
    private const int GreyAlphaChannels = 2;

    private static readonly ConcurrentDictionary<(string Name, int Size), Prepared> Ahead = new();

    /// <summary>Starts rasterising <paramref name="ttf"/> at <paramref name="size"/> with <paramref name="codepoints"/>
    /// on a worker, for the device's next load of the font <paramref name="name"/> at that size.</summary>
    public static void Prepare(string name, byte[] ttf, int size, IReadOnlyCollection<int> codepoints)
    {
        var sorted = Sorted(codepoints);
        var prepared = new Prepared(ttf, sorted, WorkerResult<RasterisedFont?>.Start(() => Rasterise(ttf, size, sorted)));
        if (!Ahead.TryAdd((name, size), prepared))
        {
            // Prepared twice: the first stays; the second's glyphs are let go.
            Free(prepared.Glyphs.Take());
        }
    }

    /// <summary>The font's atlas on the device: the one prepared ahead when it was made from the same file and glyph
    /// set, else rasterised now. Main thread. Throws <see cref="InvalidDataException"/> when the file gives no glyphs.</summary>
    public static RL.Font Load(byte[] ttf, int size, IEnumerable<int> codepointSet, string name)
    {
        var codepoints = Sorted(codepointSet);
        var glyphs = TakePrepared(name, size, ttf, codepoints) ?? Rasterise(ttf, size, codepoints);
        if (glyphs == null)
        {
            throw new InvalidDataException("The font " + name + " could not be loaded.");
        }

        return Upload(glyphs.Value);
    }

    /// <summary>The font's atlas on the device, rasterised now from <paramref name="ttf"/> (nothing prepared ahead is
    /// taken). Main thread. Throws <see cref="InvalidDataException"/> when the file gives no glyphs.</summary>
    public static RL.Font Load(ReadOnlySpan<byte> ttf, int size, IEnumerable<int> codepointSet, string name)
    {
        var glyphs = Rasterise(ttf, size, Sorted(codepointSet));
        if (glyphs == null)
        {
            throw new InvalidDataException("The font " + name + " could not be loaded.");
        }

        return Upload(glyphs.Value);
    }

    /// <summary>What was prepared for the font and size, waiting for it, when it was made from the same file and the
    /// same glyphs (sorted); else null, and what was prepared is let go. Either way it is taken only once.</summary>
    internal static RasterisedFont? TakePrepared(string name, int size, byte[] ttf, int[] codepoints)
    {
        if (!Ahead.TryRemove((name, size), out var prepared))
        {
            return null;
        }

        var ready = prepared.Glyphs.Take();
        if ((ReferenceEquals(prepared.Ttf, ttf) || prepared.Ttf.AsSpan().SequenceEqual(ttf)) && prepared.Codepoints.AsSpan().SequenceEqual(codepoints))
        {
            return ready;
        }

        Free(ready);
        return null;
    }

    /// <summary>Forgets what was prepared and not taken (a device closing).</summary>
    public static void Clear()
    {
        foreach (var key in Ahead.Keys)
        {
            if (Ahead.TryRemove(key, out var prepared))
            {
                Free(prepared.Glyphs.Take());
            }
        }
    }

    internal static int[] Sorted(IEnumerable<int> codepoints) => codepoints.Where(c => c >= 32).Distinct().OrderBy(c => c).ToArray();

    /// <summary>The glyphs of the font file rasterised at <paramref name="size"/> and packed into one image, with each
    /// glyph's own image cut from it; null when the file gives none. Any thread.</summary>
    internal static unsafe RasterisedFont? Rasterise(ReadOnlySpan<byte> ttf, int size, int[] codepoints)
    {
        if (ttf.Length == 0 || codepoints.Length == 0)
        {
            return null;
        }

        RL.GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* points = codepoints)
        {
            glyphs = RL.Raylib.LoadFontData(data, ttf.Length, size, points, codepoints.Length, RL.FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        RL.Rectangle* recs = null;
        var atlas = RL.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        for (var i = 0; i < codepoints.Length; i++)
        {
            // Text is drawn from the atlas by the glyphs' rectangles and metrics alone: no glyph keeps its own bitmap,
            // which only Raylib's drawing of text into an image would read.
            RL.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        if (GlAlphaTexture.Available)
        {
            KeepAlphaOnly(ref atlas);
        }

        AddMipmaps(ref atlas);
        var font = new RL.Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Glyphs = glyphs,
            Recs = recs,
        };
        return new RasterisedFont(font, atlas);
    }

    /// <summary>
    /// The atlas's smaller levels, down to one pixel, each pixel the mean of the four below it (each row's pair
    /// averaged, then the two averages, every step rounded half up): the chain the graphics driver made from the uploaded
    /// texture (Mesa's software renderer to the bit), made here off the main thread. The image's data becomes the whole
    /// chain (Raylib's layout of an image with mipmaps: the levels one after another). Any thread.
    /// </summary>
    internal static unsafe void AddMipmaps(ref RL.Image atlas)
    {
        var channels = ChannelsOf(atlas.Format);
        if (channels == 0 || atlas.Width < 1 || atlas.Height < 1)
        {
            return;
        }

        var (levels, total) = MipmapChain(atlas.Width, atlas.Height, channels);
        var chain = (byte*)RL.Raylib.MemAlloc((uint)total);
        var top = atlas.Width * atlas.Height * channels;
        new ReadOnlySpan<byte>(atlas.Data, top).CopyTo(new Span<byte>(chain, top));
        FillMipmaps(new Span<byte>(chain, (int)total), atlas.Width, atlas.Height, channels);
        RL.Raylib.MemFree(atlas.Data);
        atlas.Data = chain;
        atlas.Mipmaps = levels;
    }

    /// <summary>The bytes of a pixel of a font atlas's format: grey and alpha, or alpha alone; 0 for any other.</summary>
    internal static int ChannelsOf(RL.PixelFormat format) => format switch
    {
        RL.PixelFormat.UncompressedGrayAlpha => GreyAlphaChannels,
        RL.PixelFormat.UncompressedGrayscale => 1,
        _ => 0,
    };

    /// <summary>
    /// A grey-and-alpha atlas whose grey is white everywhere (as Raylib packs glyphs) made its alpha channel alone, in
    /// half the memory; shown through <see cref="GlAlphaTexture"/> it samples as the two channels did, level by level,
    /// since each channel of the mipmap chain is made on its own. An atlas with any other grey is left as it is. Any thread.
    /// </summary>
    internal static unsafe void KeepAlphaOnly(ref RL.Image atlas)
    {
        if (atlas.Format != RL.PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1 || atlas.Width < 1 || atlas.Height < 1)
        {
            return;
        }

        var pixels = atlas.Width * atlas.Height;
        var source = new ReadOnlySpan<byte>(atlas.Data, pixels * GreyAlphaChannels);
        for (var i = 0; i < source.Length; i += GreyAlphaChannels)
        {
            if (source[i] != byte.MaxValue)
            {
                return;
            }
        }

        var alpha = (byte*)RL.Raylib.MemAlloc((uint)pixels);
        for (var i = 0; i < pixels; i++)
        {
            alpha[i] = source[(i * GreyAlphaChannels) + 1];
        }

        RL.Raylib.MemFree(atlas.Data);
        atlas.Data = alpha;
        atlas.Format = RL.PixelFormat.UncompressedGrayscale;
    }

    /// <summary>The number of levels of an image's mipmap chain down to one pixel, and the bytes of the whole chain.</summary>
    internal static (int Levels, long Bytes) MipmapChain(int width, int height, int channels)
    {
        var levels = 1;
        long total = (long)width * height * channels;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            total += (long)width * height * channels;
            levels++;
        }

        return (levels, total);
    }

    /// <summary>Fills the levels after the first of a chain laid out one level after another (see
    /// <see cref="MipmapChain"/>): each pixel the mean of the two row pairs' means of the four pixels above it, every
    /// mean rounded half up; an odd edge repeats its last row or column.</summary>
    internal static void FillMipmaps(Span<byte> chain, int width, int height, int channels)
    {
        var source = 0;
        while (width > 1 || height > 1)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            var target = source + (width * height * channels);
            for (var y = 0; y < h; y++)
            {
                var row0 = source + (Math.Min(2 * y, height - 1) * width * channels);
                var row1 = source + (Math.Min((2 * y) + 1, height - 1) * width * channels);
                var to = target + (y * w * channels);
                for (var x = 0; x < w; x++)
                {
                    var x0 = Math.Min(2 * x, width - 1) * channels;
                    var x1 = Math.Min((2 * x) + 1, width - 1) * channels;
                    for (var c = 0; c < channels; c++)
                    {
                        var upper = (chain[row0 + x0 + c] + chain[row0 + x1 + c] + 1) >> 1;
                        var lower = (chain[row1 + x0 + c] + chain[row1 + x1 + c] + 1) >> 1;
                        chain[to + (x * channels) + c] = (byte)((upper + lower + 1) >> 1);
                    }
                }
            }

            source = target;
            width = w;
            height = h;
        }
    }

    /// <summary>The atlas image (with its mipmaps) made the font's texture, with trilinear filtering; the image is let
    /// go. Main thread.</summary>
    private static RL.Font Upload(RasterisedFont glyphs)
    {
        var font = glyphs.Font;
        font.Texture = RL.Raylib.LoadTextureFromImage(glyphs.Atlas);
        DrawStats.AtlasesMade++;
        RL.Raylib.UnloadImage(glyphs.Atlas);
        if (font.Texture.Id == 0)
        {
            RL.Raylib.UnloadFont(font);
            throw new InvalidDataException("The graphics driver refused a font's glyph atlas.");
        }

        if (font.Texture.Format == RL.PixelFormat.UncompressedGrayscale)
        {
            // The atlas holds only the glyphs' alpha: it is read as white with that alpha.
            GlAlphaTexture.ReadAsAlpha(font.Texture.Id);
        }

        Log.Debug("[Graphics] Font atlas " + font.BaseSize + " px, " + font.GlyphCount + " glyphs");
        if (font.Texture.Mipmaps <= 1)
        {
            RL.Raylib.GenTextureMipmaps(ref font.Texture);
        }

        RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Trilinear);
        return font;
    }

    internal static unsafe void Free(RasterisedFont? glyphs)
    {
        if (glyphs is { } g)
        {
            RL.Raylib.UnloadImage(g.Atlas);
            RL.Raylib.UnloadFontData(g.Font.Glyphs, g.Font.GlyphCount);
            RL.Raylib.MemFree(g.Font.Recs);
        }
    }

    internal readonly record struct RasterisedFont(RL.Font Font, RL.Image Atlas);

    private sealed record Prepared(byte[] Ttf, int[] Codepoints, WorkerResult<RasterisedFont?> Glyphs);
}
