using System.Globalization;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Reads one member of a JSON object as a given type and answers a default instead of failing. The tab-separated text
/// conversions live in <see cref="TsvText"/> and are forwarded here under the names the table loaders use.
/// Stateless; usable from any thread.
/// </summary>
public static class JObjectUtil
{
    public static JToken? Get(JObject? obj, string name)
    {
        var token = obj?[name];
        return token == null || token.Type == JTokenType.Null ? null : token;
    }

    public static T? Get<T>(JObject? obj, string name) => Get(obj, name, default(T)!);

    public static T Get<T>(JObject? obj, string name, T defaultValue)
    {
        var token = obj?[name];
        if (token == null)
        {
            return defaultValue;
        }

        try
        {
            var value = token.ToObject<T>();
            return value is null ? defaultValue : value;
        }
        catch (Exception ex) when (IsConversionFailure(ex))
        {
            return defaultValue;
        }
    }

    public static int GetInt(JObject? obj, string name) => GetInt(obj, name, 0);

    /// <summary>The member as a 32-bit integer, clamped to the range and truncated toward zero.</summary>
    public static int GetInt(JObject? obj, string name, int defaultValue)
    {
        var token = obj?[name];
        if (token == null || token.Type == JTokenType.Null)
        {
            return defaultValue;
        }

        double number;
        try
        {
            number = token.ToObject<double>();
        }
        catch (Exception ex) when (IsConversionFailure(ex))
        {
            return defaultValue;
        }

        if (double.IsNaN(number))
        {
            return 0;
        }

        if (number >= int.MaxValue)
        {
            return int.MaxValue;
        }

        return number <= int.MinValue ? int.MinValue : (int)Math.Truncate(number);
    }

    public static long GetLong(JObject? obj, string name) => GetLong(obj, name, 0);

    /// <summary>The member as a 64-bit integer, clamped to the range and truncated toward zero.</summary>
    public static long GetLong(JObject? obj, string name, long defaultValue)
    {
        var token = obj?[name];
        if (token == null || token.Type == JTokenType.Null)
        {
            return defaultValue;
        }

        try
        {
            var number = token.ToObject<decimal>();
            if (number >= long.MaxValue)
            {
                return long.MaxValue;
            }

            return number <= long.MinValue ? long.MinValue : (long)decimal.Truncate(number);
        }
        catch (Exception ex) when (IsOverflow(ex))
        {
            try
            {
                return token.ToObject<double>() > 0 ? long.MaxValue : long.MinValue;
            }
            catch (Exception inner) when (IsConversionFailure(inner))
            {
                return defaultValue;
            }
        }
        catch (Exception ex) when (IsConversionFailure(ex))
        {
            return defaultValue;
        }
    }

    public static float GetFloat(JObject? obj, string name) => Get(obj, name, 0f);

    public static float GetFloat(JObject? obj, string name, float defaultValue) => Get(obj, name, defaultValue);

    public static double GetDouble(JObject? obj, string name) => Get(obj, name, 0d);

    public static double GetDouble(JObject? obj, string name, double defaultValue) => Get(obj, name, defaultValue);

    public static decimal GetDecimal(JObject? obj, string name) => Get(obj, name, 0m);

    public static decimal GetDecimal(JObject? obj, string name, decimal defaultValue) => Get(obj, name, defaultValue);

    public static bool GetBoolean(JObject? obj, string name) => Get(obj, name, false);

    public static bool GetBoolean(JObject? obj, string name, bool defaultValue) => Get(obj, name, defaultValue);

    public static string? GetString(JObject? obj, string name) => GetString(obj, name, null);

    /// <summary>The member as text; a JSON null gives none, not <paramref name="defaultValue"/>.</summary>
    public static string? GetString(JObject? obj, string name, string? defaultValue)
    {
        var token = obj?[name];
        if (token == null)
        {
            return defaultValue;
        }

        if (token.Type == JTokenType.Null)
        {
            return null;
        }

        try
        {
            return token.ToObject<string>();
        }
        catch (Exception ex) when (IsConversionFailure(ex))
        {
            return defaultValue;
        }
    }

    /// <summary>The member as a date: a JSON date as it is, text by a general date parse; else the default.</summary>
    public static DateTime GetDateTime(JObject? obj, string name, DateTime defaultValue)
    {
        var token = obj?[name];
        if (token is not JValue value)
        {
            return defaultValue;
        }

        return value.Value switch
        {
            DateTime date => date,
            DateTimeOffset offset => offset.UtcDateTime,
            string text when value.Type == JTokenType.String =>
                DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed) ? parsed : defaultValue,
            _ => defaultValue,
        };
    }

    public static List<T>? GetList<T>(JObject? obj, string name)
    {
        if (obj?[name] is not JArray array)
        {
            return null;
        }

        var result = new List<T>(array.Count);
        try
        {
            foreach (var element in array)
            {
                if (typeof(T) == typeof(JObject))
                {
                    if (element is not JObject item)
                    {
                        return null;
                    }

                    result.Add((T)(object)item);
                    continue;
                }

                var value = element.ToObject<T>();
                if (value is null && default(T) is not null)
                {
                    return null;
                }

                result.Add(value!);
            }
        }
        catch (Exception ex) when (IsConversionFailure(ex))
        {
            return null;
        }

        return result;
    }

    public static List<int>? GetIntList(JObject? obj, string name) => GetList<int>(obj, name);

    public static List<long>? GetLongList(JObject? obj, string name) => GetList<long>(obj, name);

    public static List<float>? GetFloatList(JObject? obj, string name) => GetList<float>(obj, name);

    public static List<double>? GetDoubleList(JObject? obj, string name) => GetList<double>(obj, name);

    public static List<string>? GetStringList(JObject? obj, string name) => GetList<string>(obj, name);

    public static List<bool>? GetBooleanList(JObject? obj, string name) => GetList<bool>(obj, name);

    /// <summary>The member as a JSON object: the object itself, or text parsed as one; else none.</summary>
    public static JObject? GetJSONObject(JObject? obj, string name)
    {
        var token = obj?[name];
        switch (token)
        {
            case JObject member:
                return member;
            case JValue { Type: JTokenType.String } text:
                try
                {
                    return JToken.Parse((string)text!) as JObject;
                }
                catch (Newtonsoft.Json.JsonException)
                {
                    return null;
                }

            default:
                return null;
        }
    }

    /// <summary>The member as a list of JSON objects; an empty list when it is absent or holds anything else.</summary>
    public static List<JObject> GetJSONList(JObject? obj, string name) => GetList<JObject>(obj, name) ?? new List<JObject>();

    /// <summary>A sheet with a header line as JSON text (see <see cref="TsvText.ToJson"/>).</summary>
    public static string? TsvToJson(string? value) => TsvText.ToJson(value);

    /// <summary>The fields of one tab-separated line (see <see cref="TsvText.SplitQuotedLine"/>).</summary>
    public static string[] SplitQuotedLine(string value) => TsvText.SplitQuotedLine(value);

    /// <summary>Backslashes doubled, then every double quote preceded by a backslash.</summary>
    public static string Escape(string input) => TsvText.Escape(input);

    /// <summary>One new <typeparamref name="T"/> per data line (see <see cref="TsvText.ToObjects"/>).</summary>
    public static List<T> TsvToObjects<T>(string tsv)
        where T : new() => TsvText.ToObjects<T>(tsv);

    /// <summary>A new <typeparamref name="T"/> from a map of names to texts (see <see cref="TsvText.ToObject"/>).</summary>
    public static T ToObject<T>(IReadOnlyDictionary<string, string> dict)
        where T : new() => TsvText.ToObject<T>(dict);

    private static bool IsOverflow(Exception ex) => ex is OverflowException || ex.InnerException is OverflowException;

    private static bool IsConversionFailure(Exception ex) =>
        ex is FormatException or InvalidCastException or OverflowException or ArgumentException
            or Newtonsoft.Json.JsonException;
}
