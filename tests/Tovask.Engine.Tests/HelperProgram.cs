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
            new ReadOnlySpan<byte>(a.Atlas.Data, (int)RaylibFontRaster.MipmapChain(a.Atlas.Width, a.Atlas.Height, 2).Bytes)
                .SequenceEqual(new ReadOnlySpan<byte>(b.Atlas.Data, (int)RaylibFontRaster.MipmapChain(b.Atlas.Width, b.Atlas.Height, 2).Bytes)))
        {
            steps.Add("taken same");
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
