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

    // The typed members write what their token would (a token writes its value through the same call) without making
    // the token: the run is saved after every turn.

    /// <summary>A member holding a whole number.</summary>
    public static void Member(JsonWriter writer, string name, int value)
    {
        writer.WritePropertyName(name);
        writer.WriteValue(value);
    }

    /// <summary>A member holding a truth value.</summary>
    public static void Member(JsonWriter writer, string name, bool value)
    {
        writer.WritePropertyName(name);
        writer.WriteValue(value);
    }

    /// <summary>A member holding a decimal number.</summary>
    public static void Member(JsonWriter writer, string name, decimal value)
    {
        writer.WritePropertyName(name);
        writer.WriteValue(value);
    }

    /// <summary>A member holding an array of whole numbers.</summary>
    public static void Ints(JsonWriter writer, string name, List<int> values)
    {
        writer.WritePropertyName(name);
        writer.WriteStartArray();
        for (var i = 0; i < values.Count; i++)
        {
            writer.WriteValue(values[i]);
        }

        writer.WriteEndArray();
    }
}
