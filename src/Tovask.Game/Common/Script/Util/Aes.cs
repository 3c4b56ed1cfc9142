using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using tovask;

/// <summary>
/// The data cipher of the game: <see cref="DataCipher"/> (AES-128 CBC, key and vector derived by PBKDF2 from the build's
/// password and salt, once per process) in three modes. Mode <see cref="Type.None"/> passes bytes through (local
/// saves), <see cref="Type.Simple"/> is raw cipher text (table files), <see cref="Type.Default"/> wraps the cipher text
/// in a "timestamp:base64:sha256hex" envelope (the HTTP request layer).
/// Thread-safe: every call builds its own cipher object; the caches hold the same values whoever fills them.
/// </summary>
public static class Aes
{
    private static byte[]? s_defaultKeyBytes;
    private static byte[]? s_saltBytes;

    /// <summary>The cipher modes.</summary>
    public enum Type
    {
        None = 0,
        Default = 1,
        Simple = 2,
    }

    /// <summary>The password of the key derivation (a build setting of 15 printable ASCII characters).</summary>
    public static string DefaultKey => BuildSettings.Current.AesDefaultKey;

    /// <summary>The salt of the key derivation and the envelope hash (a build setting of 18 printable ASCII characters).</summary>
    public static string Salt => BuildSettings.Current.AesSalt;

    public static byte[] DefaultKeyBytes => getDefaultKey();

    public static byte[] SaltBytes => getSalt();

#pragma warning disable IDE1006 // Names kept as the rest of the system calls them.
    public static byte[] getDefaultKey() => s_defaultKeyBytes ??= Encoding.UTF8.GetBytes(DefaultKey);

    public static byte[] getSalt() => s_saltBytes ??= Encoding.UTF8.GetBytes(Salt);
#pragma warning restore IDE1006

    /// <summary>A new cipher object with the key and vector of the build settings (derived once per process).</summary>
    public static System.Security.Cryptography.Aes NewRijndaelManaged() => DataCipher.CreateCipher(CurrentKey);

    /// <summary>The derived key and vector of the current build settings.</summary>
    public static DataCipher.DerivedKey CurrentKey => DataCipher.GetKey(DefaultKey, Salt);

    /// <summary>The input enciphered in <paramref name="type"/>; mode None answers the input itself.</summary>
    public static byte[] Encrypt(byte[] textToEncrypt, Type type)
    {
        ArgumentNullException.ThrowIfNull(textToEncrypt);
        if (type == Type.None)
        {
            return textToEncrypt;
        }

        byte[] cipherText = DataCipher.Encrypt(textToEncrypt, CurrentKey);

        if (type != Type.Default)
        {
            return cipherText;
        }

        var timestamp = Timef.timestamp.ToString(CultureInfo.InvariantCulture);
        var body = Convert.ToBase64String(cipherText);
        return Encoding.UTF8.GetBytes(timestamp + ":" + body + ":" + EnvelopeHash(body, timestamp));
    }

    /// <summary>
    /// Deciphers the input in <paramref name="type"/>. False, with the input itself as result, for an envelope with
    /// fewer than three parts, a wrong integrity hash or an unknown mode. A broken Base64 part or cipher text raises.
    /// </summary>
    public static bool Decrypt(byte[] textToDecrypt, Type type, out byte[] decryptResult)
    {
        ArgumentNullException.ThrowIfNull(textToDecrypt);
        decryptResult = textToDecrypt;
        byte[] cipherText;
        switch (type)
        {
            case Type.None:
                return true;
            case Type.Simple:
                cipherText = textToDecrypt;
                break;
            case Type.Default:
                var parts = Encoding.UTF8.GetString(textToDecrypt).Split(':');
                if (parts.Length < 3 || !string.Equals(EnvelopeHash(parts[1], parts[0]), parts[2], StringComparison.Ordinal))
                {
                    return false;
                }

                cipherText = Convert.FromBase64String(parts[1]);
                break;
            default:
                return false;
        }

        decryptResult = DataCipher.Decrypt(cipherText, CurrentKey);
        return true;
    }

    /// <summary>Each byte as two lower-case hexadecimal digits.</summary>
    public static string ByteToString(byte[] bytes) => Convert.ToHexStringLower(bytes);

    private static string EnvelopeHash(string body, string timestamp) =>
        ByteToString(SHA256.HashData(Encoding.UTF8.GetBytes(body + Salt + timestamp)));
}
