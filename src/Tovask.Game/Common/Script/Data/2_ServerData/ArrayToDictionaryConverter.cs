/*
 * Lets a dictionary travel through Json.NET as an array: WriteJson emits the values alone, and
 * ReadJson rebuilds each key by reflection from the value's member named by keyFieldName. Keys are
 * not written, so a round trip relies on that member holding the key. ReadJson also takes a JSON
 * object, whose property names become the keys.
 */
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Reads a dictionary from a JSON object or from an array of values keyed by one of their members, and writes the
/// dictionary's values as an array. A later value with the same key replaces the earlier one.
/// Stateless apart from the key member's name; usable from any thread.
/// </summary>
public sealed class ArrayToDictionaryConverter<TKey, TValue> : JsonConverter
    where TKey : notnull
{
#pragma warning disable IDE1006 // private field names kept as the class is documented
    private readonly string keyFieldName;
#pragma warning restore IDE1006

    public ArrayToDictionaryConverter(string keyFieldName)
    {
        this.keyFieldName = keyFieldName;
    }

    public override bool CanConvert(Type objectType) => true;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.Null:
                // JSON null gives an empty dictionary, not null.
                return new Dictionary<TKey, TValue>();
            case JsonToken.StartObject:
                return serializer.Deserialize<Dictionary<TKey, TValue>>(reader);
            case JsonToken.StartArray:
                var values = serializer.Deserialize<List<TValue>>(reader) ?? new List<TValue>();
                // An array merges into an existing dictionary: keys 1 and 2 plus incoming 2 and 3
                // leave 1, 2 and 3, with 2 replaced.
                var target = existingValue as Dictionary<TKey, TValue> ?? new Dictionary<TKey, TValue>();
                // The name match is case-sensitive; a property is preferred, and a field is sought
                // only without one.
                var keyProperty = typeof(TValue).GetProperty(keyFieldName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
                var keyField = keyProperty == null
                    ? typeof(TValue).GetField(keyFieldName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
                    : null;
                foreach (var value in values)
                {
                    object? key = value == null
                        ? null
                        : keyProperty != null ? keyProperty.GetValue(value)
                        : keyField != null ? keyField.GetValue(value)
                        : default(TKey);
                    // Skips null values and null keys, and also keys of another type: a boxed long
                    // does not match an int TKey.
                    if (key is TKey typed)
                    {
                        target[typed] = value;
                    }
                }

                return target;
            default:
                // Consumes the unexpected token so the reader stays in step, then keeps the
                // existing value.
                JToken.Load(reader);
                return existingValue;
        }
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is not IDictionary<TKey, TValue> dictionary)
        {
            writer.WriteNull();
            return;
        }

        writer.WriteStartArray();
        foreach (var item in dictionary.Values)
        {
            serializer.Serialize(writer, item);
        }

        writer.WriteEndArray();
    }
}
