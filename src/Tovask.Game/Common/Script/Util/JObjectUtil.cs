using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// Reads one member of a JSON object as a given type and answers a default instead of failing; converts
/// tab-separated text to JSON text or to typed objects.
/// Stateless apart from the compiled field pattern; usable from any thread.
/// </summary>
public static class JObjectUtil
{
    // A field starts at the line start or after a tab: a double-quoted text (doubled quotes and tabs inside belong to
    // it; the quotes stay part of the field) or a run of characters up to the next tab.
    private static readonly Regex FieldPattern = new("(?<=^|\\t)(\"(?:[^\"]|\"\")*\"|[^\\t]*)", RegexOptions.Compiled);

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

    /// <summary>A sheet with a header line as JSON text: an array with one object per data line.</summary>
    public static string? TsvToJson(string? value)
    {
        if (value == null)
        {
            return null;
        }

        var lines = value.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length <= 1)
        {
            lines = value.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }

        if (lines.Length < 2)
        {
            throw new FormatException("Must have header line.");
        }

        var header = SplitQuotedLine(lines[0]);
        var json = new StringBuilder("[");
        for (var i = 1; i < lines.Length; i++)
        {
            var fields = SplitQuotedLine(lines[i]);
            if (fields.Length != header.Length)
            {
                Log.Info("Error Header: " + string.Join("/", header));
                Log.Info("Error Field: " + string.Join("/", fields));
                throw new FormatException("Field count must match header count.");
            }

            if (i > 1)
            {
                json.Append(",\n");
            }

            json.Append('{');
            for (var c = 0; c < header.Length; c++)
            {
                if (c > 0)
                {
                    json.Append(',');
                }

                json.Append('"').Append(Escape(header[c])).Append("\":");
                var field = fields[c];
                if (int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
                    || float.TryParse(field, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out _))
                {
                    json.Append(field);
                }
                else if (bool.TryParse(field, out _))
                {
                    json.Append(field.ToLowerInvariant());
                }
                else
                {
                    json.Append('"').Append(Escape(field)).Append('"');
                }
            }

            json.Append('}');
        }

        json.Append(']').Append(Environment.NewLine);
        return json.ToString();
    }

    /// <summary>The fields of one tab-separated line, carriage returns removed.</summary>
    public static string[] SplitQuotedLine(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var matches = FieldPattern.Matches(value);
        var fields = new string[matches.Count];
        for (var i = 0; i < matches.Count; i++)
        {
            fields[i] = matches[i].Value.Replace("\r", string.Empty, StringComparison.Ordinal);
        }

        return fields;
    }

    /// <summary>Backslashes doubled, then every double quote preceded by a backslash.</summary>
    public static string Escape(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);
    }

    /// <summary>One new <typeparamref name="T"/> per data line, columns matched to public properties by name.</summary>
    public static List<T> TsvToObjects<T>(string tsv)
        where T : new()
    {
        ArgumentNullException.ThrowIfNull(tsv);
        var lines = tsv.Split(new[] { '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length < 1)
        {
            throw new FormatException("TSV 파일에 헤더가 없습니다.");
        }

        var header = lines[0].Split('\t');
        var properties = typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance);
        var result = new List<T>();
        for (var i = 1; i < lines.Length; i++)
        {
            var fields = lines[i].Split('\t');
            var item = new T();
            for (var c = 0; c < header.Length && c < fields.Length; c++)
            {
                var property = properties.FirstOrDefault(p => string.Equals(p.Name, header[c], StringComparison.OrdinalIgnoreCase));
                if (property == null || !property.CanWrite)
                {
                    continue;
                }

                try
                {
                    property.SetValue(item, Convert.ChangeType(fields[c], property.PropertyType, CultureInfo.InvariantCulture));
                }
                catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException or ArgumentException or TargetInvocationException)
                {
                    // A cell that does not convert leaves the property as it was.
                }
            }

            result.Add(item);
        }

        return result;
    }

    /// <summary>A new <typeparamref name="T"/> with its public properties set from a map of names to texts.</summary>
    public static T ToObject<T>(IReadOnlyDictionary<string, string> dict)
        where T : new()
    {
        ArgumentNullException.ThrowIfNull(dict);
        var item = new T();
        foreach (var property in typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!property.CanWrite || !dict.TryGetValue(property.Name, out var text) || string.IsNullOrEmpty(text))
            {
                continue;
            }

            var type = System.Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
            try
            {
                var value = type.IsEnum
                    ? Enum.Parse(type, text, ignoreCase: true)
                    : Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
                property.SetValue(item, value);
            }
            catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException or ArgumentException or TargetInvocationException)
            {
                // A text that does not convert skips that property.
            }
        }

        return item;
    }

    private static bool IsOverflow(Exception ex) => ex is OverflowException || ex.InnerException is OverflowException;

    private static bool IsConversionFailure(Exception ex) =>
        ex is FormatException or InvalidCastException or OverflowException or ArgumentException
            or Newtonsoft.Json.JsonException;
}
