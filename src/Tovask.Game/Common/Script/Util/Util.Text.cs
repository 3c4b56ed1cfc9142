using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using tovask;

/// <summary>
/// Text encodings and digests: Base64, SHA-256 and MD5, the cipher of stored texts, UTF round trips and the text
/// scrambler keyed by a build setting.
/// </summary>
public static partial class Util
{
    /// <summary>The key of the text scrambler (a build setting of 38 characters).</summary>
    public static string userNameKey => BuildSettings.Current.UserNameKey;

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
        return enc.GetString(Base64Decode(src));
    }

    /// <summary>The bytes of the Base64 text (the HTTP answers, whose bytes are deciphered before they are read as
    /// text); fails with "Not valid base64 string" on text that is not Base64.</summary>
    public static byte[] Base64Decode(string? src)
    {
        if (!IsValidBase64String(src))
        {
            throw new FormatException("Not valid base64 string");
        }

        return Convert.FromBase64String(src!.Trim());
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
