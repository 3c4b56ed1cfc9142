using tovask.Engine.Assets;

namespace tovask.Engine.Rendering;

/// <summary>
/// The shipped fonts (Noto Sans KR regular and bold), loaded on first use on the current graphics device with the
/// codepoints the game's texts use: printable ASCII plus the "fonts/charset" asset the build collects from the data.
/// The windowed device adds any other glyph the first time a text needs it. Main thread.
/// </summary>
public static class Fonts
{
    public const string RegularKey = "fonts/NotoSansKR-Regular";
    public const string BoldKey = "fonts/NotoSansKR-Bold";
    public const string CharsetKey = "fonts/charset";

    /// <summary>Pixel size glyphs are rasterised at; text is scaled from it.</summary>
    public const int BaseSize = 64;

    private static Font? _regular;
    private static Font? _bold;
    private static IGraphics? _device;

    public static Font Regular => Get(ref _regular, RegularKey);

    public static Font Bold => Get(ref _bold, BoldKey);

    /// <summary>The codepoints fonts are loaded with.</summary>
    public static IReadOnlyCollection<int> Charset()
    {
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++)
        {
            set.Add(c);
        }

        var text = AssetRegistry.LoadText(CharsetKey);
        if (text != null)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value >= 32)
                {
                    set.Add(rune.Value);
                }
            }
        }

        return set;
    }

    /// <summary>Forgets loaded fonts (the device went away, or tests).</summary>
    internal static void Reset()
    {
        _regular = null;
        _bold = null;
        _device = null;
    }

    private static Font Get(ref Font? slot, string key)
    {
        var device = GraphicsDevice.Current;
        if (_device != device)
        {
            Reset();
            _device = device;
        }

        if (slot != null && !slot.IsDestroyed)
        {
            return slot;
        }

        if (device.IsNull)
        {
            // The headless device only measures; it needs no glyph data, so the font file is not read.
            if (!AssetRegistry.Contains(key))
            {
                Log.Warn("[Fonts] The font asset \"" + key + "\" is missing.");
            }

            slot = device.LoadFont(Array.Empty<byte>(), BaseSize, Enumerable.Range(32, 95), key);
            return slot;
        }

        var bytes = AssetRegistry.LoadBytes(key);
        if (bytes == null)
        {
            Log.Error("[Fonts] The font asset \"" + key + "\" is missing; text falls back to the device's default font.");
            slot = new Font(key, BaseSize, Enumerable.Range(32, 95), Array.Empty<byte>(), null);
            return slot;
        }

        try
        {
            slot = device.LoadFont(bytes, BaseSize, Charset(), key);
        }
        catch (InvalidDataException ex)
        {
            Log.Error("[Fonts] " + ex.Message + " Text falls back to the device's default font.");
            slot = new Font(key, BaseSize, Enumerable.Range(32, 95), bytes, null);
        }

        return slot;
    }
}
