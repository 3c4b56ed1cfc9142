using System.Numerics;
using tovask.Engine.Assets;
using tovask.Engine.Rendering;

namespace tovask.Engine.UI.Text;

/// <summary>
/// The fonts labels draw with: the shipped regular and bold faces, loaded on first use from the built-in assets
/// ("fonts/NotoSansKR-Regular", "fonts/NotoSansKR-Bold"); a missing bold face draws the regular one twice, offset.
/// Measurement goes through the graphics device, so headless layout uses the same rules. Main thread.
/// </summary>
public static class UiFonts
{
    public const string RegularKey = "fonts/NotoSansKR-Regular";
    public const string BoldKey = "fonts/NotoSansKR-Bold";
    private const int BaseSize = 64;

    private static Font? _regular;
    private static Font? _bold;
    private static bool _loaded;

    public static Font Regular
    {
        get
        {
            EnsureLoaded();
            return _regular!;
        }
    }

    /// <summary>The bold face, or null when only the regular one ships.</summary>
    public static Font? Bold
    {
        get
        {
            EnsureLoaded();
            return _bold;
        }
    }

    public static float Width(string text, float fontSize, bool bold)
    {
        if (text.Length == 0) return 0;
        var font = bold && Bold != null ? Bold : Regular;
        float w = GraphicsDevice.Current.MeasureText(font, text, fontSize).X;
        return bold && _bold == null ? w + 1 : w;
    }

    public static float LineHeight(float fontSize) => fontSize * 1.25f;

    public static Vector2 Measure(string text, float fontSize, bool bold = false) => new(Width(text, fontSize, bold), LineHeight(fontSize));

    /// <summary>Loads the faces once; without the font asset a placeholder face (measured like the real one) is used.</summary>
    private static void EnsureLoaded()
    {
        if (_loaded && _regular != null && !_regular.IsDestroyed) return;
        _loaded = true;
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x60)).ToArray();
        _regular = Load(RegularKey, codepoints) ?? GraphicsDevice.Current.LoadFont(Array.Empty<byte>(), BaseSize, codepoints, "placeholder");
        _bold = Load(BoldKey, codepoints);
    }

    private static Font? Load(string key, int[] codepoints)
    {
        var bytes = AssetRegistry.LoadBytes(key);
        if (bytes == null) return null;
        try
        {
            return GraphicsDevice.Current.LoadFont(bytes, BaseSize, codepoints, key);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            Log.Exception(ex, "[UiFonts] Loading " + key + " failed");
            return null;
        }
    }

    internal static void Reset()
    {
        _regular = null;
        _bold = null;
        _loaded = false;
    }
}
