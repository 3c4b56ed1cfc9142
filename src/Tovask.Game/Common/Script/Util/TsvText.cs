using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using tovask.Engine;

namespace tovask;

/// <summary>
/// Tab-separated text with a header line: split into fields (double-quoted fields may hold tabs), turned into JSON text
/// with one object per data line, or into typed objects whose public properties are matched to the columns by name.
/// Stateless apart from the compiled field pattern; usable from any thread.
/// </summary>
public static class TsvText
{
    // A field starts at the line start or after a tab: a double-quoted text (doubled quotes and tabs inside belong to
    // it; the quotes stay part of the field) or a run of characters up to the next tab.
    private static readonly Regex FieldPattern = new("(?<=^|\\t)(\"(?:[^\"]|\"\")*\"|[^\\t]*)", RegexOptions.Compiled);

    /// <summary>A sheet with a header line as JSON text: an array with one object per data line.</summary>
    public static string? ToJson(string? value)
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
    public static List<T> ToObjects<T>(string tsv)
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
}
