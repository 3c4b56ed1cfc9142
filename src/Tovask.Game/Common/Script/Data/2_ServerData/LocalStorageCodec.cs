using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The stored form of a data block or of the repository: the JSON text as UTF-8, through the data cipher's
/// pass-through mode, as standard padded Base64. Stateless; usable from any thread.
/// </summary>
internal static class LocalStorageCodec
{
    public static string Encode(JObject data)
    {
        var bytes = Aes.Encrypt(Encoding.UTF8.GetBytes(data.ToString(Formatting.None)), Aes.Type.None);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>The JSON object of a stored value; raises on text that is not Base64 of UTF-8 JSON of an object.</summary>
    public static JObject Decode(string stored)
    {
        Aes.Decrypt(Convert.FromBase64String(stored), Aes.Type.None, out var bytes);
        var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        return JObject.Parse(text);
    }
}
