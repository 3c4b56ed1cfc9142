using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask.Backend.Store;

/// <summary>What a signed purchase token says about its order.</summary>
public sealed record ReceiptClaims(string TransactionId, string ProductKey, string StoreProductId, long PurchasedAtMs);

/// <summary>
/// Signs and checks the purchase tokens of the local store: a token is "v1." + the claims as JSON + "." + an
/// HMAC-SHA-256 of that text, both parts base64url. The key is 32 random bytes generated on first use into
/// <see cref="KeyFileName"/> in the data folder (readable only by its owner where the file system allows it) and never
/// logged or shown; there is no built-in key. The local store signs a token when an order is paid and the local back end
/// checks it when the order is verified, so a token the back end did not sign, or one altered in any byte, is refused.
/// Thread-safe after construction.
/// </summary>
public sealed class ReceiptSigner
{
    public const string KeyFileName = "store-receipt.key";
    private const string Version = "v1";
    private const int KeyLength = 32;
    private static readonly object Gate = new();
    private static ReceiptSigner? _current;
    private readonly byte[] _key;

    public ReceiptSigner(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length < KeyLength)
        {
            throw new ArgumentException("A receipt key needs at least " + KeyLength + " bytes.", nameof(key));
        }

        _key = (byte[])key.Clone();
    }

    /// <summary>The process's signer, with the key of the data folder (made there on first use).</summary>
    public static ReceiptSigner Current
    {
        get
        {
            lock (Gate)
            {
                return _current ??= OpenOrCreate(Application.PersistentDataPath);
            }
        }
    }

    /// <summary>Replaces the process's signer (tests); null makes the next use read the data folder again.</summary>
    public static void Use(ReceiptSigner? signer)
    {
        lock (Gate)
        {
            _current = signer;
        }
    }

    /// <summary>A signer with a fresh random key that is kept nowhere (tests).</summary>
    public static ReceiptSigner CreateEphemeral() => new(RandomNumberGenerator.GetBytes(KeyLength));

    /// <summary>The signer whose key is kept in <paramref name="folder"/>; the key file is made when missing or unusable.</summary>
    public static ReceiptSigner OpenOrCreate(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, KeyFileName);
        if (File.Exists(path))
        {
            var existing = File.ReadAllBytes(path);
            if (existing.Length >= KeyLength)
            {
                return new ReceiptSigner(existing);
            }

            Log.Warn("[Store] The receipt key file is too short and is made anew; receipts signed before are no longer accepted.");
        }

        var key = RandomNumberGenerator.GetBytes(KeyLength);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(path, options))
        {
            stream.Write(key);
        }

        return new ReceiptSigner(key);
    }

    /// <summary>A signed token carrying <paramref name="claims"/>.</summary>
    public string Sign(ReceiptClaims claims)
    {
        ArgumentNullException.ThrowIfNull(claims);
        var body = new JObject
        {
            ["txn"] = claims.TransactionId,
            ["product"] = claims.ProductKey,
            ["storeProduct"] = claims.StoreProductId,
            ["purchasedAt"] = claims.PurchasedAtMs,
        }.ToString(Formatting.None);
        var signed = Version + "." + Base64Url(Encoding.UTF8.GetBytes(body));
        return signed + "." + Base64Url(Mac(signed));
    }

    /// <summary>The claims of a token this key signed; null for anything else (malformed, altered, another key).</summary>
    public ReceiptClaims? Verify(string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            return null;
        }

        var parts = token.Split('.');
        if (parts.Length != 3 || parts[0] != Version)
        {
            return null;
        }

        var signed = parts[0] + "." + parts[1];
        var mac = FromBase64Url(parts[2]);
        var body = FromBase64Url(parts[1]);
        if (mac == null || body == null || !CryptographicOperations.FixedTimeEquals(mac, Mac(signed)))
        {
            return null;
        }

        try
        {
            var json = JObject.Parse(Encoding.UTF8.GetString(body));
            var txn = json.Value<string>("txn");
            var product = json.Value<string>("product");
            var storeProduct = json.Value<string>("storeProduct");
            if (string.IsNullOrEmpty(txn) || string.IsNullOrEmpty(product) || string.IsNullOrEmpty(storeProduct))
            {
                return null;
            }

            return new ReceiptClaims(txn, product, storeProduct, json.Value<long?>("purchasedAt") ?? 0);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private byte[] Mac(string text) => HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(text));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += (padded.Length % 4) switch
        {
            2 => "==",
            3 => "=",
            _ => string.Empty,
        };
        try
        {
            return Convert.FromBase64String(padded);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
