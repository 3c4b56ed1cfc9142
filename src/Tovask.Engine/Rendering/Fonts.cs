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

    private static readonly Dictionary<string, Font> Fallbacks = new(StringComparer.Ordinal);
    private static IGraphics? _fallbackDevice;

    private static Resolved _regular;
    private static Resolved _bold;

    /// <summary>The regular face; resolved once per device and asset index, not per access.</summary>
    public static Font Regular => Cached(ref _regular, RegularKey);

    /// <summary>The bold face; resolved once per device and asset index, not per access.</summary>
    public static Font Bold => Cached(ref _bold, BoldKey);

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

    /// <summary>Forgets the fallback fonts (tests).</summary>
    internal static void Reset()
    {
        Fallbacks.Clear();
        _fallbackDevice = null;
        _regular = default;
        _bold = default;
    }

    private static Font Cached(ref Resolved slot, string key)
    {
        var device = GraphicsDevice.Current;
        var generation = AssetRegistry.FontGeneration;
        if (slot.Font is { IsDestroyed: false } font && ReferenceEquals(slot.Device, device) && slot.Generation == generation)
        {
            return font;
        }

        font = Get(key);
        slot = new Resolved(font, device, generation);
        return font;
    }

    /// <summary>A face as resolved for one device and one asset index.</summary>
    private readonly record struct Resolved(Font? Font, IGraphics? Device, int Generation);

    private static Font Get(string key)
    {
        var font = AssetRegistry.LoadFont(key, BaseSize);
        if (font != null)
        {
            return font;
        }

        // Missing or unreadable: the device's default font draws instead; said once per device.
        var device = GraphicsDevice.Current;
        if (_fallbackDevice != device)
        {
            Fallbacks.Clear();
            _fallbackDevice = device;
        }

        if (!Fallbacks.TryGetValue(key, out var fallback))
        {
            Log.Error("[Fonts] The font asset \"" + key + "\" is missing or unreadable; text uses the device's default font.");
            fallback = new Font(key, BaseSize, Enumerable.Range(32, 95), Array.Empty<byte>(), null);
            Fallbacks[key] = fallback;
        }

        return fallback;
    }
}
