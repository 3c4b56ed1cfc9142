/*
 * Holds a colour as four floats and converts it to and from bytes and hex text. Parsing goes from
 * TryParseHex through TryHex to FromBytes, and formatting from ToHex through ToBytes to ToByte.
 * Only those conversions to bytes clamp the channels; the constructor, WithAlpha and the product
 * keep whatever values they are given.
 */
using System.Globalization;

namespace tovask.Engine;

/// <summary>An RGBA colour with float channels in [0, 1] (not premultiplied). Immutable; usable from any thread.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>A colour from 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional); false when the text is not one of those.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // On failure the caller gets the default value, whose alpha is 0: the constructor's
        // default alpha of 1 doesn't apply to it.
        color = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var s = text[0] == '#' ? text.AsSpan(1) : text.AsSpan();
        if (s.Length == 3)
        {
            if (!TryHex(s.Slice(0, 1), out var r) || !TryHex(s.Slice(1, 1), out var g) || !TryHex(s.Slice(2, 1), out var b))
            {
                return false;
            }

            // Multiplying by 17 doubles the digit, as the short form requires: A is 10, and 10 *
            // 17 = 170 = 0xAA; F gives 255.
            color = FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
            return true;
        }

        if (s.Length != 6 && s.Length != 8)
        {
            return false;
        }

        if (!TryHex(s.Slice(0, 2), out var rr) || !TryHex(s.Slice(2, 2), out var gg) || !TryHex(s.Slice(4, 2), out var bb))
        {
            return false;
        }

        // Six digits mean opaque: the length test below short-circuits, so TryHex overwrites this
        // 255 only when there are eight digits.
        var aa = 255;
        if (s.Length == 8 && !TryHex(s.Slice(6, 2), out aa))
        {
            return false;
        }

        color = FromBytes((byte)rr, (byte)gg, (byte)bb, (byte)aa);
        return true;
    }

    /// <summary>Like <see cref="TryParseHex"/> but throws <see cref="FormatException"/> on bad text.</summary>
    public static Color FromHex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException("Not a hex colour: \"" + text + "\"");

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>Channel-wise product (tinting).</summary>
    public static Color operator *(Color x, Color y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping keeps the result between the two colours: a t of 1.5 gives b, not a colour
        // beyond it.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    /// <summary>Channels as bytes, clamped and rounded.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Alpha is included even when opaque, so the text has eight digits and TryParseHex can read it
    /// back.
    /// </summary>
    public string ToHex()
    {
        var (r, g, b, a) = ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}{a:X2}");
    }

    /// <summary>
    /// Rounds before clamping: 0.5 gives 127.5 and then 128, 1.2 gives 306 and then 255, and a
    /// negative channel gives 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// AllowHexSpecifier alone admits no sign, white space or 0x prefix. Callers pass one or two
    /// digits, so the value stays within 0..255 and their byte casts lose nothing.
    /// </summary>
    private static bool TryHex(ReadOnlySpan<char> s, out int value) =>
        int.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
}
