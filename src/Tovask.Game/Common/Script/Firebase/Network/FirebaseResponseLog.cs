using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// Writes one line per server answer: the callable, whether it succeeded (an answer that carries an error code is a
/// failure, whatever the transport did) and the envelope with its secrets taken out. Session ids, tokens, receipts and
/// passwords are masked wherever they sit; the account payload ("data", "details") is shown only by its member names.
/// Main thread; stateless.
/// </summary>
public static class FirebaseResponseLog
{
    public const string Mask = "***";

    private static readonly string[] SecretNameParts = { "session", "token", "password", "secret", "receipt", "credential" };
    private static readonly string[] PayloadNames = { "data", "details", "updatedData" };

    public static void Write(string? api, bool success, string? errorCode, JObject? envelope)
    {
        // The redacted copy and its text are made only for a line that reaches someone.
        if (!Log.Listens(success ? LogLevel.Info : LogLevel.Warn))
        {
            return;
        }

        var name = api ?? FirebaseAPI.UnknownApiName;
        var outcome = success ? "Success" : "Failed (" + (string.IsNullOrEmpty(errorCode) ? "unknown" : errorCode) + ")";
        var body = envelope == null ? "{}" : Redact(envelope).ToString(Formatting.Indented);
        var line = "[Firebase Response] " + name + " " + outcome + "\n" + body;
        if (success)
        {
            Log.Info(line);
        }
        else
        {
            Log.Warn(line);
        }
    }

    /// <summary>A copy of the envelope that is safe to write to a log.</summary>
    public static JObject Redact(JObject envelope)
    {
        ArgumentNullException.ThrowIfNull(envelope);
        var copy = new JObject();
        foreach (var property in envelope.Properties())
        {
            if (IsSecret(property.Name))
            {
                copy[property.Name] = Mask;
            }
            else if (PayloadNames.Contains(property.Name, StringComparer.OrdinalIgnoreCase) && property.Value is JObject payload)
            {
                copy[property.Name] = new JArray(payload.Properties().Select(p => (object)p.Name).ToArray());
            }
            else
            {
                copy[property.Name] = MaskSecrets(property.Value);
            }
        }

        return copy;
    }

    private static JToken MaskSecrets(JToken token)
    {
        switch (token)
        {
            case JObject obj:
                var result = new JObject();
                foreach (var property in obj.Properties())
                {
                    result[property.Name] = IsSecret(property.Name) ? Mask : MaskSecrets(property.Value);
                }

                return result;
            case JArray array:
                return new JArray(array.Select(MaskSecrets));
            default:
                return token.DeepClone();
        }
    }

    private static bool IsSecret(string name) =>
        SecretNameParts.Any(part => name.Contains(part, StringComparison.OrdinalIgnoreCase));
}
