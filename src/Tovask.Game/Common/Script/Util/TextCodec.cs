using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using tovask.Engine;

/// <summary>Text, encoding and hashing helpers, URL building and the key=value parser.</summary>
public static partial class Util
{
    // Anchored at both ends: the whole text must be Base64, not just its last quantum.
    private static readonly Regex Base64Pattern = new(
        "^(?:[A-Za-z0-9+/]{4})*(?:[A-Za-z0-9+/]{2}==|[A-Za-z0-9+/]{3}=|[A-Za-z0-9+/]{4})$",
        RegexOptions.Compiled | RegexOptions.CultureInvariant);

    public static string Base64Encode(string src, Encoding enc)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(enc);
        return Convert.ToBase64String(enc.GetBytes(src));
    }

    /// <summary>The Base64 text decoded and read in <paramref name="enc"/>; fails on text that is not Base64.</summary>
    public static string Base64Decode(string src, Encoding enc)
    {
        ArgumentNullException.ThrowIfNull(enc);
        if (!IsValidBase64String(src))
        {
            throw new FormatException("Not valid base64 string");
        }

        return enc.GetString(Convert.FromBase64String(src.Trim()));
    }

    /// <summary>Whether the whole text (white space around it trimmed) is padded standard Base64.</summary>
    public static bool IsValidBase64String(string? text)
    {
        if (string.IsNullOrEmpty(text) || text[0] == '{')
        {
            return false;
        }

        return Base64Pattern.IsMatch(text.Trim());
    }

    public static string SHA256Hash(string data) => SHA256Hash(data, Aes.Salt);

    /// <summary>Base64 of SHA-256 over the UTF-16 little-endian bytes of data followed by salt.</summary>
    public static string SHA256Hash(string data, string salt) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.Unicode.GetBytes(data + salt)));

#pragma warning disable CA5351 // MD5 names cached files and checks downloads; it guards nothing.
    public static string MD5(byte[] bytes) => Convert.ToHexString(System.Security.Cryptography.MD5.HashData(bytes));

    public static string MD5(string str) => MD5(Encoding.ASCII.GetBytes(str));

    public static string MD5(string str, Encoding encoding) => MD5(encoding.GetBytes(str));

    /// <summary>The file's MD5 as 32 lower-case hexadecimal digits.</summary>
    public static string MD5File(string path)
    {
        using var md5 = System.Security.Cryptography.MD5.Create();
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1200000);
        return Convert.ToHexStringLower(md5.ComputeHash(stream));
    }

    /// <summary>The file's MD5 as 32 upper-case hexadecimal digits.</summary>
    public static string MD5File2(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexString(System.Security.Cryptography.MD5.HashData(stream));
    }
#pragma warning restore CA5351

    /// <summary>Base64 of the UTF-8 bytes of <paramref name="data"/> (the cipher's pass-through mode).</summary>
    public static string Encrypt(string data) => Convert.ToBase64String(Aes.Encrypt(Encoding.UTF8.GetBytes(data), Aes.Type.None));

    public static string Decrypt(string data)
    {
        Aes.Decrypt(Convert.FromBase64String(data), Aes.Type.None, out var plain);
        return Encoding.UTF8.GetString(plain);
    }

    public static string? GetUTF8Encoding(string? _param) =>
        _param == null ? null : Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(_param));

    public static string? GetUTF16Encoding(string? _param) =>
        _param == null ? null : Encoding.Unicode.GetString(Encoding.Unicode.GetBytes(_param));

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

    /// <summary>The URL with key=value appended to its query; key and value are escaped.</summary>
    public static string GeturlAppend(string url, string key, string value)
    {
        var builder = new UriBuilder(new Uri(url));
        var pair = string.Format(CultureInfo.InvariantCulture, "{0}={1}", Uri.EscapeDataString(key), Uri.EscapeDataString(value));
        var query = builder.Query;
        builder.Query = query.Length > 1 ? query[1..] + "&" + pair : pair;
        return builder.Uri.AbsoluteUri;
    }

    /// <summary>The mail link that <see cref="SendMail"/> opens; subject and body are escaped.</summary>
    public static string BuildMailLink(string address, string subject, string body) =>
        "mailto:" + address + "?subject=" + Uri.EscapeDataString(subject ?? string.Empty) + "&body=" + Uri.EscapeDataString(body ?? string.Empty);

    /// <summary>Asks the platform to open a mail to <paramref name="address"/> with the given subject and body.</summary>
    public static void SendMail(string address, string subject, string body) => Application.OpenURL(BuildMailLink(address, subject, body));

    /// <summary>
    /// Parses "key=value&amp;key=value" into the parse-data map (emptied first). A value keeps any further "=".
    /// False, with the map left empty, for a piece without "=" or a repeated key; empty pieces are skipped.
    /// </summary>
    public static bool ParseData(string? param)
    {
        m_response_data.Clear();
        if (param == null)
        {
            return false;
        }

        foreach (var piece in param.Split('&'))
        {
            if (piece.Length == 0)
            {
                continue;
            }

            var separator = piece.IndexOf('=', StringComparison.Ordinal);
            if (separator < 0 || !m_response_data.TryAdd(piece[..separator], piece[(separator + 1)..]))
            {
                m_response_data.Clear();
                return false;
            }
        }

        return true;
    }

    public static string? GetParseData(string key) => m_response_data.TryGetValue(key, out var value) ? value : null;

    public static void ResetParseData() => m_response_data.Clear();

    /// <summary>An entity request: "name", then "id" unless it is -1, "query" and "fields" when given.</summary>
    public static Dictionary<string, object> CreateEntityReq(string name, int id = -1, object? fieldNames = null, object? query = null)
    {
        var request = new Dictionary<string, object> { ["name"] = name };
        if (id != -1)
        {
            request["id"] = id;
        }

        if (query != null)
        {
            request["query"] = query;
        }

        if (fieldNames != null)
        {
            request["fields"] = fieldNames;
        }

        return request;
    }

    /// <summary>The text XOR the scrambler key, character by character, as Base64 of UTF-8.</summary>
    public static string GetPlainToEnc64(string? a) => a == null ? string.Empty : Base64Encode(Scramble(a), Encoding.UTF8);

    public static string GetEnc64ToPlain(string a) => Scramble(Base64Decode(a, Encoding.UTF8));

    private static string Scramble(string text)
    {
        var key = userNameKey;
        var chars = new char[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            chars[i] = (char)(text[i] ^ key[i % key.Length]);
        }

        return new string(chars);
    }
}
