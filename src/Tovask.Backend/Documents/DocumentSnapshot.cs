using Newtonsoft.Json.Linq;

namespace tovask.Backend.Documents;

/// <summary>
/// One version of a document as a listener or a read receives it: whether it exists, whether it came from the
/// device's cache rather than the server, and its fields. Read-only; main thread.
/// </summary>
public sealed class DocumentSnapshot
{
    private readonly JObject? _fields;

    public DocumentSnapshot(string path, JObject? fields, bool isFromCache)
    {
        Path = path;
        _fields = fields == null ? null : (JObject)fields.DeepClone();
        IsFromCache = isFromCache;
    }

    public string Path { get; }

    /// <summary>The document's id: the last segment of its path.</summary>
    public string Id => Path[(Path.LastIndexOf('/') + 1)..];

    public bool Exists => _fields != null;

    /// <summary>The snapshot was served from the device's cache, not by the server.</summary>
    public bool IsFromCache { get; }

    /// <summary>A copy of the stored fields; null when the document does not exist.</summary>
    public JObject? ToFields() => _fields == null ? null : (JObject)_fields.DeepClone();

    public bool ContainsField(string field) => _fields?.ContainsKey(field) == true;

    /// <summary>
    /// The field's value: a bool, a long, a double, a string, a <see cref="DocumentTimestamp"/>, null for a stored
    /// null, or the raw JSON for anything else. Throws <see cref="KeyNotFoundException"/> when the field is absent.
    /// </summary>
    public object? GetValue(string field)
    {
        if (_fields == null || !_fields.TryGetValue(field, out var token))
        {
            throw new KeyNotFoundException("Field " + field + " is not in " + Path + ".");
        }

        return token.Type switch
        {
            JTokenType.Null or JTokenType.Undefined => null,
            JTokenType.Boolean => token.Value<bool>(),
            JTokenType.Integer => token.Value<long>(),
            JTokenType.Float => token.Value<double>(),
            JTokenType.String => token.Value<string>(),
            JTokenType.Date => token.Value<DateTime>(),
            JTokenType.Object when IsTimestamp((JObject)token, out var timestamp) => timestamp,
            _ => token.DeepClone(),
        };
    }

    private static bool IsTimestamp(JObject value, out DocumentTimestamp timestamp)
    {
        timestamp = default;
        if (value.Count != 2 || value["seconds"]?.Type != JTokenType.Integer || value["nanoseconds"]?.Type != JTokenType.Integer)
        {
            return false;
        }

        timestamp = new DocumentTimestamp(value.Value<long>("seconds"), value.Value<int>("nanoseconds"));
        return true;
    }
}
