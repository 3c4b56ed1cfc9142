using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace tovask;

/// <summary>
/// The block cipher of the game's data: AES-128 in CBC mode with PKCS7 padding, key and initialisation vector derived
/// by PBKDF2-HMAC-SHA1 (1000 iterations) from a password and a salt (the build settings). The table files are this
/// cipher's raw output (the <c>Simple</c> mode); the game's envelope modes build on it.
/// The derivation is slow by design, so <see cref="GetKey"/> derives once per password and salt for the process.
/// Thread-safe: the cache is concurrent and every call builds its own cipher object.
/// </summary>
public static class DataCipher
{
    /// <summary>PBKDF2 iterations of the key derivation.</summary>
    public const int Iterations = 1000;

    private static readonly ConcurrentDictionary<(string Password, string Salt), DerivedKey> _keys = new();

    /// <summary>The key and vector for a password and salt, derived on the first call for that pair and kept.</summary>
    public static DerivedKey GetKey(string password, string salt)
    {
        ArgumentNullException.ThrowIfNull(password);
        ArgumentNullException.ThrowIfNull(salt);
        return _keys.GetOrAdd((password, salt), static pair => Derive(pair.Password, pair.Salt));
    }

    /// <summary>The key and vector of the build settings (cached as <see cref="GetKey"/>).</summary>
    public static DerivedKey GetKey(BuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return GetKey(settings.AesDefaultKey, settings.AesSalt);
    }

    /// <summary>Runs the derivation itself, without the cache: what every load paid before the cache.</summary>
    public static DerivedKey Derive(string password, string salt)
    {
        ArgumentNullException.ThrowIfNull(password);
        ArgumentNullException.ThrowIfNull(salt);
        byte[] derived = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Encoding.UTF8.GetBytes(salt), Iterations,
            HashAlgorithmName.SHA1, 32);
        return new DerivedKey(derived.AsSpan(0, 16).ToArray(), derived.AsSpan(16, 16).ToArray());
    }

    /// <summary>A new cipher object with the key and vector.</summary>
    public static Aes CreateCipher(DerivedKey key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var cipher = Aes.Create();
        cipher.KeySize = 128;
        cipher.BlockSize = 128;
        cipher.Mode = CipherMode.CBC;
        cipher.Padding = PaddingMode.PKCS7;
        cipher.Key = key.Key.ToArray();
        cipher.IV = key.Vector.ToArray();
        return cipher;
    }

    /// <summary>The raw cipher text of <paramref name="plain"/>.</summary>
    public static byte[] Encrypt(byte[] plain, DerivedKey key)
    {
        ArgumentNullException.ThrowIfNull(plain);
        using Aes cipher = CreateCipher(key);
        using ICryptoTransform encryptor = cipher.CreateEncryptor();
        return encryptor.TransformFinalBlock(plain, 0, plain.Length);
    }

    /// <summary>The plain bytes of raw cipher text; a text of another key or a broken one raises <see cref="CryptographicException"/>.</summary>
    public static byte[] Decrypt(byte[] cipherText, DerivedKey key)
    {
        ArgumentNullException.ThrowIfNull(cipherText);
        using Aes cipher = CreateCipher(key);
        using ICryptoTransform decryptor = cipher.CreateDecryptor();
        return decryptor.TransformFinalBlock(cipherText, 0, cipherText.Length);
    }

    /// <summary>A derived key (16 bytes) and initialisation vector (16 bytes). Immutable.</summary>
    public sealed class DerivedKey
    {
        public DerivedKey(byte[] key, byte[] vector)
        {
            ArgumentNullException.ThrowIfNull(key);
            ArgumentNullException.ThrowIfNull(vector);
            Key = key.ToArray();
            Vector = vector.ToArray();
        }

        public ReadOnlyMemory<byte> Key { get; }

        public ReadOnlyMemory<byte> Vector { get; }
    }
}
