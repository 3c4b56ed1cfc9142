using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Helpers of the run records that write themselves straight to a JSON writer: the same text as their exported records.
/// Main thread only (as the records are).
/// </summary>
internal static class RunJsonWriter
{
    /// <summary>A member whose value goes through the token the exported record would hold, so it is written exactly as there.</summary>
    public static void Member(JsonWriter writer, string name, JToken? value)
    {
        writer.WritePropertyName(name);
        (value ?? JValue.CreateNull()).WriteTo(writer);
    }

    /// <summary>A member holding an array of whole numbers.</summary>
    public static void Ints(JsonWriter writer, string name, IEnumerable<int> values)
    {
        writer.WritePropertyName(name);
        writer.WriteStartArray();
        foreach (var value in values)
        {
            writer.WriteValue(value);
        }

        writer.WriteEndArray();
    }
}
