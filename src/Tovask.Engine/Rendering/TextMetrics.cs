using System.Numerics;
using System.Text;

namespace tovask.Engine.Rendering;

/// <summary>Text measurement without a rasterised font (headless): a fixed advance per character class, close to the
/// shipped font's (Hangul and other wide glyphs a full em, Latin about half). Any thread.</summary>
internal static class TextMetrics
{
    public static Vector2 Measure(string text, float fontSize, float spacing)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }

        float widest = 0;
        float line = 0;
        var lines = 1;
        var glyphs = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = Math.Max(widest, line);
                line = 0;
                glyphs = 0;
                lines++;
                continue;
            }

            if (glyphs > 0)
            {
                line += spacing;
            }

            line += Advance(rune) * fontSize;
            glyphs++;
        }

        widest = Math.Max(widest, line);
        return new Vector2(widest, TextLayout.Height(lines, fontSize));
    }

    public static float Advance(Rune rune)
    {
        var v = rune.Value;
        if (v == ' ')
        {
            return 0.25f;
        }

        if (IsWide(v))
        {
            return 1f;
        }

        return v < 0x80 && char.IsUpper((char)v) ? 0.62f : 0.55f;
    }

    private static bool IsWide(int v) =>
        (v >= 0x1100 && v <= 0x11FF) || (v >= 0x2E80 && v <= 0xA4CF) || (v >= 0xAC00 && v <= 0xD7A3) ||
        (v >= 0xF900 && v <= 0xFAFF) || (v >= 0xFF00 && v <= 0xFF60) || v >= 0x1F300;
}
