using System.Globalization;
using tovask.Engine;

/// <summary>
/// Colours to and from hexadecimal texts ("RRGGBB", "RRGGBBAA").
/// </summary>
public static partial class Util
{
    /// <summary>
    /// A colour from hexadecimal text: "#" removed, an odd length padded with a leading "0", RRGGBB then AA when
    /// exactly eight digits remain; empty text is opaque white. Fewer than six digits or a non-hexadecimal digit fail.
    /// </summary>
    public static Color hexToColor(string? hex)
    {
        if (string.IsNullOrEmpty(hex))
        {
            return new Color(1f, 1f, 1f, 1f);
        }

        hex = hex.Replace("#", string.Empty, StringComparison.Ordinal);
        if (hex.Length % 2 == 1)
        {
            hex = "0" + hex;
        }

        if (hex.Length < 6)
        {
            throw new FormatException("A colour needs at least six hexadecimal digits: \"" + hex + "\"");
        }

        var r = HexByte(hex, 0);
        var g = HexByte(hex, 2);
        var b = HexByte(hex, 4);
        var a = hex.Length == 8 ? HexByte(hex, 6) : 255;
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    public static Color hexToColor(int hex) => hexToColor(string.Format(CultureInfo.InvariantCulture, "{0:x6}", hex));

    /// <summary>RRGGBBAA in upper-case hexadecimal, each channel × 255 truncated (the price labels' colour tags).</summary>
    public static string ColorToHex(Color color) =>
        string.Concat(HexChannel(color.R), HexChannel(color.G), HexChannel(color.B), HexChannel(color.A));

    private static string HexChannel(float value) => ((int)(value * 255)).ToString("X2", CultureInfo.InvariantCulture);

    private static int HexByte(string hex, int index) =>
        int.Parse(hex.AsSpan(index, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
}
