using Newtonsoft.Json.Linq;

namespace tovask.Backend.Storage;

/// <summary>
/// Applies the changed data of a successful answer to a stored account document, with the same rules the client's
/// repository follows: a member the data does not name stays as it is; a replace swaps the named members whole; a
/// merge updates list items by key (adding new ones, never removing one) and record members one by one.
/// Pure functions; any thread.
/// </summary>
public static class DocumentMerge
{
    /// <summary>
    /// Applies <paramref name="changed"/> to <paramref name="document"/> in place. Returns whether anything was written.
    /// </summary>
    public static bool Apply(JObject document, JObject changed, bool replace, DocumentSchema schema)
    {
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(changed);
        ArgumentNullException.ThrowIfNull(schema);
        var wrote = false;
        foreach (var property in changed.Properties())
        {
            if (!schema.Contains(property.Name) || property.Value.Type == JTokenType.Null)
            {
                continue;
            }

            var keys = schema.KeyMembersOf(property.Name);
            var incoming = keys.Count > 0 ? AsList(property.Value, property.Name) : property.Value;
            if (incoming == null)
            {
                continue;
            }

            var current = document[property.Name];
            if (replace || current == null || current.Type == JTokenType.Null)
            {
                document[property.Name] = incoming.DeepClone();
                wrote = true;
                continue;
            }

            if (keys.Count > 0 && current is JArray currentList && incoming is JArray incomingList)
            {
                MergeList(currentList, incomingList, keys);
            }
            else if (current is JObject currentRecord && incoming is JObject incomingRecord)
            {
                MergeRecord(currentRecord, incomingRecord);
            }
            else
            {
                document[property.Name] = incoming.DeepClone();
            }

            wrote = true;
        }

        return wrote;
    }

    /// <summary>The key of a list item: the text of the first present, non-null key member; null without one.</summary>
    public static string? KeyOf(JObject item, IReadOnlyList<string> keyMembers)
    {
        foreach (var name in keyMembers)
        {
            var token = item[name];
            if (token == null || token.Type == JTokenType.Null)
            {
                continue;
            }

            var text = token.Type == JTokenType.String ? token.Value<string>() : token.ToString(Newtonsoft.Json.Formatting.None);
            if (!string.IsNullOrEmpty(text))
            {
                return text;
            }
        }

        return null;
    }

    // A list member arrives as an array, as the container's own export ({"member": [..]}) or as a single item.
    private static JArray? AsList(JToken value, string member)
    {
        switch (value)
        {
            case JArray array:
                return array;
            case JObject obj when obj[member] is JArray inner:
                return inner;
            case JObject obj:
                return new JArray(obj);
            default:
                return null;
        }
    }

    private static void MergeList(JArray current, JArray incoming, IReadOnlyList<string> keyMembers)
    {
        var index = new Dictionary<string, JObject>(StringComparer.Ordinal);
        foreach (var item in current.OfType<JObject>())
        {
            var key = KeyOf(item, keyMembers);
            if (key != null)
            {
                index.TryAdd(key, item);
            }
        }

        foreach (var item in incoming.OfType<JObject>())
        {
            var key = KeyOf(item, keyMembers);
            if (key == null)
            {
                continue;
            }

            if (index.TryGetValue(key, out var existing))
            {
                MergeRecord(existing, item);
            }
            else
            {
                var copy = (JObject)item.DeepClone();
                current.Add(copy);
                index[key] = copy;
            }
        }
    }

    private static void MergeRecord(JObject current, JObject incoming)
    {
        foreach (var property in incoming.Properties())
        {
            if (property.Value.Type == JTokenType.Null)
            {
                continue;
            }

            current[property.Name] = property.Value.DeepClone();
        }
    }
}
