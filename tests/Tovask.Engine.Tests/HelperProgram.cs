using System.Globalization;
using tovask.Engine.Rendering;
using tovask.Engine.Storage;

namespace tovask.Tests.Engine;

/// <summary>
/// Entry point of the test assembly when run as a program: child processes that tests start and kill.
/// "kv-writer FILE" saves batches forever: every batch sets all keys to the batch number, then reports it.
/// "font-prepared TTF" prepares the font's glyphs ahead and takes them back as the window device does, saying what it
/// was given at each step (no window needed: only the native library's image functions run).
/// </summary>
public static class HelperProgram
{
    public const int KeysPerBatch = 200;

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "kv-writer")
        {
            return WriteForever(args[1]);
        }

        if (args.Length == 2 && args[0] == "font-prepared")
        {
            return FontPrepared(File.ReadAllBytes(args[1]));
        }

        Console.Error.WriteLine("usage: kv-writer FILE | font-prepared TTF");
        return 2;
    }

    private static unsafe int FontPrepared(byte[] ttf)
    {
        var glyphs = RaylibFontRaster.Sorted([66, 65, 0xAC00, 65]);
        var steps = new List<string>();
        RaylibFontRaster.Prepare("test-font", ttf, 24, glyphs);
        var taken = RaylibFontRaster.TakePrepared("test-font", 24, (byte[])ttf.Clone(), glyphs);
        var direct = RaylibFontRaster.Rasterise(ttf, 24, glyphs);
        if (taken is { } a && direct is { } b && a.Font.GlyphCount == 3 && a.Atlas.Mipmaps > 1 &&
            (a.Atlas.Width, a.Atlas.Height, a.Atlas.Mipmaps) == (b.Atlas.Width, b.Atlas.Height, b.Atlas.Mipmaps) &&
            new ReadOnlySpan<byte>(a.Atlas.Data, ChainBytes(a.Atlas))
                .SequenceEqual(new ReadOnlySpan<byte>(b.Atlas.Data, ChainBytes(b.Atlas))))
        {
            steps.Add("taken same");
        }

        if (direct is { } d)
        {
            steps.Add(AlphaOfRaylibsAtlas(ttf, 24, glyphs, d.Atlas));
        }

        RaylibFontRaster.Free(taken);
        RaylibFontRaster.Free(direct);
        steps.Add(RaylibFontRaster.TakePrepared("test-font", 24, ttf, glyphs) == null ? "taken once" : "taken twice");

        RaylibFontRaster.Prepare("test-font", ttf, 24, glyphs);
        steps.Add(RaylibFontRaster.TakePrepared("test-font", 24, ttf, [65, 66]) == null ? "other glyphs refused" : "other glyphs taken");
        steps.Add(RaylibFontRaster.TakePrepared("test-font", 24, ttf, glyphs) == null ? "then gone" : "then still there");
        RaylibFontRaster.Prepare("test-font", ttf, 24, glyphs);
        steps.Add(RaylibFontRaster.TakePrepared("test-font", 24, [1, 2, 3], glyphs) == null ? "other file refused" : "other file taken");
        RaylibFontRaster.Prepare("test-font", ttf, 24, glyphs);
        steps.Add(RaylibFontRaster.TakePrepared("test-font", 32, ttf, glyphs) == null ? "other size refused" : "other size taken");
        RaylibFontRaster.Clear();
        Console.Out.WriteLine(string.Join("; ", steps));
        return 0;
    }

    private static unsafe int ChainBytes(Raylib_cs.Image atlas) =>
        (int)RaylibFontRaster.MipmapChain(atlas.Width, atlas.Height, RaylibFontRaster.ChannelsOf(atlas.Format)).Bytes;

    /// <summary>Whether the atlas made for the window is Raylib's own grey-and-alpha atlas of the same glyphs: its alpha
    /// alone, byte for byte, with that atlas's grey all white, where the driver's swizzle can be set; else the same two
    /// channels.</summary>
    private static unsafe string AlphaOfRaylibsAtlas(byte[] ttf, int size, int[] codepoints, Raylib_cs.Image made)
    {
        Raylib_cs.GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib_cs.Raylib.LoadFontData(data, ttf.Length, size, points, codepoints.Length, Raylib_cs.FontType.Default);
        }

        Raylib_cs.Rectangle* recs = null;
        var raw = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, 4, 0);
        try
        {
            var expected = GlAlphaTexture.Available ? Raylib_cs.PixelFormat.UncompressedGrayscale : Raylib_cs.PixelFormat.UncompressedGrayAlpha;
            if (made.Format != expected || raw.Format != Raylib_cs.PixelFormat.UncompressedGrayAlpha || (made.Width, made.Height) != (raw.Width, raw.Height))
            {
                return "atlas not made as Raylib's";
            }

            var pixels = raw.Width * raw.Height;
            var two = new ReadOnlySpan<byte>(raw.Data, pixels * 2);
            if (!GlAlphaTexture.Available)
            {
                return two.SequenceEqual(new ReadOnlySpan<byte>(made.Data, pixels * 2)) ? "glyphs as Raylib's" : "grey and alpha differ";
            }

            var one = new ReadOnlySpan<byte>(made.Data, pixels);
            for (var i = 0; i < pixels; i++)
            {
                if (two[2 * i] != 255 || two[(2 * i) + 1] != one[i])
                {
                    return "alpha differs at " + i.ToString(CultureInfo.InvariantCulture);
                }
            }

            return "glyphs as Raylib's";
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(raw);
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib_cs.Raylib.MemFree(recs);
        }
    }

    private static int WriteForever(string file)
    {
        using var store = SqliteKeyValueStore.Open(file);
        var padding = new string('x', 400);
        for (var batch = 1; ; batch++)
        {
            for (var k = 0; k < KeysPerBatch; k++)
            {
                store.SetInt("n" + k.ToString(CultureInfo.InvariantCulture), batch);
                store.SetString("s" + k.ToString(CultureInfo.InvariantCulture), batch.ToString(CultureInfo.InvariantCulture) + padding);
            }

            store.Save();
            Console.Out.WriteLine("saved " + batch.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
