using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Converter of the model serializer for every value of a model type. Reading always builds a new instance and runs
/// its own <see cref="JsonDataBase.ImportJson"/>; writing uses the library's plain serializer, so the model's members
/// are written one by one (a nested model's own <c>ExportJson</c> override is not consulted).
/// Stateless; usable from any thread.
/// </summary>
public sealed class ZMJsonDataConverter : JsonConverter
{
    private static readonly JsonSerializer PlainSerializer = new();

    public override bool CanConvert(Type objectType) => typeof(JsonDataBase).IsAssignableFrom(objectType);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
        {
            return null;
        }

        var data = JObject.Load(reader);
        var instance = (JsonDataBase)JsonDataBase.CreateInstance(objectType);
        instance.ImportJson(data);
        return instance;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        PlainSerializer.Serialize(writer, value);
    }
}
