using System.Globalization;
using System.Text;

/// <summary>
/// Texts measured in bytes or weight units: byte length, cutting a long text with "...", byte-wise substrings that
/// never split a two-byte character.
/// </summary>
public static partial class Util
{
    public static int TextByteLength(string text) => Encoding.UTF8.GetByteCount(text);

    /// <summary>
    /// Cuts a text that is longer than <paramref name="byteLength"/> weight units (1 per ASCII character, 2 per
    /// other character) and appends "...".
    /// </summary>
    public static string CutLongText(string longText, int byteLength = 10)
    {
        ArgumentNullException.ThrowIfNull(longText);
        var weight = 0;
        for (var i = 0; i < longText.Length; i++)
        {
            weight += Math.Min(2, Encoding.UTF8.GetByteCount(longText.AsSpan(i, 1)));
            if (weight > byteLength)
            {
                return string.Format(CultureInfo.InvariantCulture, "{0}{1}", longText[..i], "...");
            }
        }

        return longText;
    }

    /// <summary>A substring measured in bytes of the default encoding, never splitting a two-byte character.</summary>
    public static string SubStringB(string? str, int nStart, int nLen)
    {
        if (string.IsNullOrEmpty(str))
        {
            return string.Empty;
        }

        try
        {
            var encoding = Encoding.Default;
            var bytes = encoding.GetBytes(str);
            var total = bytes.Length;
            nStart = Math.Clamp(nStart, 0, total);
            nLen = Math.Clamp(nLen, 0, total - nStart);
            if (nStart == total)
            {
                return string.Empty;
            }

            var p = 0;
            while (p < nStart)
            {
                p += (bytes[p] & 0x80) != 0 ? 2 : 1;
            }

            var n = p > nStart ? nLen - 1 : nLen;
            var c = 0;
            var lastStep = 0;
            while (c < n)
            {
                lastStep = (bytes[p + c] & 0x80) != 0 ? 2 : 1;
                c += lastStep;
            }

            if (c > n && lastStep > 0)
            {
                c -= 2;
            }

            return c > 0 ? encoding.GetString(bytes, p, c) : string.Empty;
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentException)
        {
            return string.Empty;
        }
    }
}
