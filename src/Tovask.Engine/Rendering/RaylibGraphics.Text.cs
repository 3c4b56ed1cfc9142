using System.Numerics;
using System.Text;
using RL = Raylib_cs;

namespace tovask.Engine.Rendering;

/// <summary>The window device's text: drawing and measuring it, and the fonts' glyph atlases, grown as texts need.</summary>
public sealed partial class RaylibGraphics
{
    // Text drawn larger than this factor of a font's base size uses a separate, larger atlas so it stays sharp.
    private const float LargeTextFactor = 1.5f;
    private readonly Dictionary<Font, LargeAtlas> _largeAtlases = new();

    public void DrawText(Font font, string text, Vector2 position, float fontSize, Color color, float spacing = 0)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var native = NativeFontFor(font, text, fontSize);
        if (Logging && _log.Known)
        {
            LogCall(DrawCall.Label(font, text, position, fontSize, color, spacing, MeasureText(font, text, fontSize, spacing), CurrentClip));
        }
        else if (Logging)
        {
            _log.Drawn();
        }

        if (!text.Contains('\n'))
        {
            // Most labels are one line: draw them without splitting the text every frame.
            _queue.Text(native, text, position, fontSize, spacing, ToRl(color), _scissor);
            return;
        }

        var y = position.Y;
        foreach (var line in text.Split('\n'))
        {
            if (line.Length > 0)
            {
                _queue.Text(native, line, new Vector2(position.X, y), fontSize, spacing, ToRl(color), _scissor);
            }

            y += fontSize * TextLayout.LineAdvance;
        }
    }

    public Vector2 MeasureText(Font font, string text, float fontSize, float spacing = 0)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }

        var native = NativeFontFor(font, text, fontSize);
        if (!text.Contains('\n'))
        {
            return new Vector2(RL.Raylib.MeasureTextEx(native, text, fontSize, spacing).X, TextLayout.Height(1, fontSize));
        }

        var lines = text.Split('\n');
        float widest = 0;
        foreach (var line in lines)
        {
            if (line.Length > 0)
            {
                widest = Math.Max(widest, RL.Raylib.MeasureTextEx(native, line, fontSize, spacing).X);
            }
        }

        return new Vector2(widest, TextLayout.Height(lines.Length, fontSize));
    }

    public Font LoadFont(byte[] ttf, int baseSize, IEnumerable<int> codepoints, string name)
    {
        ArgumentNullException.ThrowIfNull(ttf);
        var font = new Font(name, baseSize, codepoints, ttf, null);
        font.Native = RaylibFontRaster.Load(ttf, font.BaseSize, font.CodepointSet, font.Name);
        return font;
    }

    public void DestroyFont(Font font)
    {
        if (font.IsDestroyed)
        {
            return;
        }

        font.IsDestroyed = true;
        Flush();
        if (font.Native is RL.Font native)
        {
            RL.Raylib.UnloadFont(native);
        }

        if (_largeAtlases.Remove(font, out var large) && large.Native is { } largeNative)
        {
            RL.Raylib.UnloadFont(largeNative);
        }
    }

    /// <summary>The font's glyphs for <paramref name="codepointSet"/> at <paramref name="size"/>, from its file; null when
    /// the file cannot be read any more (logged: the atlas drawn so far stays, without the new glyphs).</summary>
    private static RL.Font? Rasterise(Font font, int size, IEnumerable<int> codepointSet) =>
        font.UseFile(file => RaylibFontRaster.Load(file, size, codepointSet, font.Name));

    /// <summary>Starts rasterising a font's glyphs on a worker for this device's next load of it (see
    /// <see cref="RaylibFontRaster"/>); any thread, also before the window opens.</summary>
    public static void PrepareFont(string name, byte[] ttf, int baseSize, IReadOnlyCollection<int> codepoints) =>
        RaylibFontRaster.Prepare(name, ttf, baseSize, codepoints);

    /// <summary>The atlas to draw <paramref name="text"/> at <paramref name="fontSize"/> with: the font's own, or for large
    /// sizes a second, larger one holding only the glyphs large text used so far. Either grows when the text needs
    /// glyphs it lacks.</summary>
    private RL.Font NativeFontFor(Font font, string text, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (font.IsDestroyed)
        {
            throw new ObjectDisposedException(font.ToString(), "The font was destroyed.");
        }

        if (font.Native is not RL.Font native)
        {
            return RL.Raylib.GetFontDefault();
        }

        if (fontSize > font.BaseSize * LargeTextFactor)
        {
            if (!_largeAtlases.TryGetValue(font, out var large))
            {
                large = new LargeAtlas(Enumerable.Range(32, 95));
                _largeAtlases[font] = large;
            }

            if (large.Native is { } ready && !Grow(large.Codepoints, text))
            {
                return ready;
            }

            Grow(large.Codepoints, text);
            Flush();
            if (Rasterise(font, (int)(font.BaseSize * LargeTextFactor * 1.5f), large.Codepoints) is not { } bigger)
            {
                return large.Native ?? native;
            }

            if (large.Native is { } old)
            {
                RL.Raylib.UnloadFont(old);
            }

            large.Native = bigger;
            font.Version++;
            return bigger;
        }

        if (!Grow(font.CodepointSet, text))
        {
            return native;
        }

        // A text with glyphs the atlas lacks (a typed name, say): rasterise the font again with them added.
        Flush();
        if (Rasterise(font, font.BaseSize, font.CodepointSet) is not { } grown)
        {
            return native;
        }

        RL.Raylib.UnloadFont(native);
        font.Native = grown;
        font.Version++;
        Log.Debug("[Graphics] Font " + font.Name + " grew to " + font.CodepointSet.Count + " glyphs");
        return grown;
    }

    /// <summary>Adds the printable codepoints of <paramref name="text"/> missing from <paramref name="set"/>; true if any.</summary>
    private static bool Grow(HashSet<int> set, string text)
    {
        var grew = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && !Rune.IsControl(rune) && set.Add(rune.Value))
            {
                grew = true;
            }
        }

        return grew;
    }

    private sealed class LargeAtlas(IEnumerable<int> codepoints)
    {
        public HashSet<int> Codepoints { get; } = new(codepoints);

        public RL.Font? Native { get; set; }
    }
}
