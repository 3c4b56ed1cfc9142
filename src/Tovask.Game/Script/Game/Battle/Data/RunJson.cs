using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Lenient reads of the battle-run document: integers truncated and saturated, unreadable values and JSON null count
/// as missing, objects held as JSON text are parsed. Stateless; any thread.
/// </summary>
public static class RunJson
{
    public static int Int(JObject? data, string name, int defaultValue = 0) => JsonValues.ReadInt(data, name) ?? defaultValue;

    public static long Long(JObject? data, string name, long defaultValue = 0) => JsonValues.ReadLong(data, name) ?? defaultValue;

    public static bool Bool(JObject? data, string name, bool defaultValue = false) => JsonValues.ReadBool(data, name) ?? defaultValue;

    /// <summary>The member as an object; a string member parsed as a JSON object; none otherwise.</summary>
    public static JObject? Object(JObject? data, string name)
    {
        var token = JsonValues.Present(data, name);
        switch (token)
        {
            case JObject obj:
                return obj;
            case JValue { Type: JTokenType.String } text:
                try
                {
                    return JObject.Parse(text.Value<string>() ?? string.Empty);
                }
                catch (Newtonsoft.Json.JsonReaderException)
                {
                    return null;
                }

            default:
                return null;
        }
    }

    /// <summary>The readable integers of an array, in order (unreadable elements skipped); none when not an array.</summary>
    public static List<int>? Ints(JToken? token)
    {
        if (token is not JArray array)
        {
            return null;
        }

        var result = new List<int>(array.Count);
        foreach (var element in array)
        {
            var value = JsonValues.ToLong(element);
            if (value != null)
            {
                result.Add((int)Math.Clamp(value.Value, int.MinValue, int.MaxValue));
            }
        }

        return result;
    }
}
