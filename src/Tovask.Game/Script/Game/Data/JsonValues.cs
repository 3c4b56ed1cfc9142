/*
 * Turns loosely typed JSON members into nullable C# values. Each named read first goes through
 * Present, which folds a missing object, a missing member and JSON null into one null, and then
 * chooses a conversion by token type. Integer reads share one path: ReadInt narrows ReadLong,
 * which hands the token to ToLong, and fractional or oversized values end in Saturate.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Typed reads of optional JSON members for the account records: null when the member is absent, JSON null or not
/// readable as the type, so a record keeps its value. Numbers saturate at the limits of the type. Stateless; any thread.
/// </summary>
public static class JsonValues
{
    public static JToken? Present(JObject? data, string name)
    {
        var token = data?[name];
        return token == null || token.Type == JTokenType.Null ? null : token;
    }

    public static long? ReadLong(JObject? data, string name) => ToLong(Present(data, name));

    public static int? ReadInt(JObject? data, string name)
    {
        var value = ReadLong(data, name);
        // Clamping while still a long keeps the cast from wrapping: 3000000000 reads as
        // 2147483647.
        return value == null ? null : (int)Math.Clamp(value.Value, int.MinValue, int.MaxValue);
    }

    public static bool? ReadBool(JObject? data, string name)
    {
        var token = Present(data, name);
        switch (token?.Type)
        {
            case JTokenType.Boolean:
                return token.Value<bool>();
            case JTokenType.Integer:
                return token.Value<long>() != 0;
            case JTokenType.String:
                var text = token.Value<string>();
                if (bool.TryParse(text, out var flag))
                {
                    return flag;
                }

                // Numeric text follows the integer rule, so "2" is true and "0" false; text such
                // as "yes" gives null.
                return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number != 0 : null;
            default:
                return null;
        }
    }

    public static string? ReadString(JObject? data, string name)
    {
        var token = Present(data, name);
        // Scalars are formatted culture-invariantly, so 1.5 gives "1.5" under any locale; objects
        // and arrays come back as compact JSON.
        return token switch
        {
            null => null,
            JValue { Type: JTokenType.String } value => value.Value<string>(),
            JValue value => Convert.ToString(value.Value, CultureInfo.InvariantCulture),
            _ => token.ToString(Newtonsoft.Json.Formatting.None),
        };
    }

    /// <summary>A token as a 64-bit integer: whole numbers, numbers truncated toward zero, numeric text; saturating.</summary>
    public static long? ToLong(JToken? token)
    {
        switch (token?.Type)
        {
            case JTokenType.Integer when token is JValue { Value: long whole64 }:
                return whole64;
            case JTokenType.Integer:
                var big = token.ToObject<System.Numerics.BigInteger>();
                // The bounds are compared before the cast because converting an out-of-range
                // BigInteger to long throws.
                return big > long.MaxValue ? long.MaxValue : big < long.MinValue ? long.MinValue : (long)big;
            case JTokenType.Float:
                return Saturate(token.Value<double>());
            case JTokenType.Boolean:
                return token.Value<bool>() ? 1 : 0;
            case JTokenType.String:
                var text = token.Value<string>()?.Trim();
                // Parsed as long first, since a double would round large whole numbers:
                // "9007199254740993" would lose its last digit.
                if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole))
                {
                    return whole;
                }

                // Catches "2.9" (2), "1e3" (1000) and whole numbers too long for the parse above,
                // which saturate.
                return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var real) ? Saturate(real) : null;
            default:
                return null;
        }
    }

    private static long? Saturate(double value)
    {
        // NaN fails both range comparisons below and would otherwise reach the cast.
        if (double.IsNaN(value))
        {
            return null;
        }

        // As a double, long.MaxValue rounds up to 2^63, already out of range, so equality must
        // saturate too.
        if (value >= long.MaxValue)
        {
            return long.MaxValue;
        }

        return value <= long.MinValue ? long.MinValue : (long)Math.Truncate(value);
    }
}
