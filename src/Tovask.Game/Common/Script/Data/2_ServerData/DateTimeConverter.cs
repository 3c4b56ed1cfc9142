using System.Globalization;
using Newtonsoft.Json;

namespace tovask;

/// <summary>
/// Converter of the model serializer for date-and-time members. Reads text in five fixed formats (taken as universal
/// time), then by a general parse, and answers the minimum date for anything unreadable; writes "yyyyMMddHHmmss".
/// Stateless apart from the shared format list; usable from any thread.
/// </summary>
public sealed class DateTimeConverter : JsonConverter
{
    public static readonly string[] Formats =
    {
        "yyyyMMddHHmmss",
        "yyyy-MM-dd HH:mm:ss",
        "yyyy-MM-dd'T'HH:mm:ss'Z'",
        "yyyy-MM-dd'T'HH:mm:ss",
        "yyyy/MM/dd HH:mm:ss",
    };

    public override bool CanConvert(Type objectType) => objectType == typeof(DateTime) || objectType == typeof(DateTime?);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.String:
                return Parse(reader.Value as string ?? string.Empty);
            case JsonToken.Date:
                return reader.Value switch
                {
                    DateTime date => date,
                    DateTimeOffset offset => offset.UtcDateTime,
                    _ => DateTime.MinValue,
                };
            case JsonToken.Null when objectType == typeof(DateTime?):
                return null;
            default:
                // Skip over whatever else stands here (a number, a truth value, an object) and answer the minimum.
                reader.Skip();
                return DateTime.MinValue;
        }
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is DateTime date)
        {
            writer.WriteValue(date.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));
        }
        else
        {
            writer.WriteNull();
        }
    }

    /// <summary>Reads a date text by the fixed formats, then a general parse; the minimum date when nothing accepts it.</summary>
    public static DateTime Parse(string text)
    {
        foreach (var format in Formats)
        {
            if (DateTime.TryParseExact(
                    text,
                    format,
                    CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal,
                    out var exact))
            {
                return exact;
            }
        }

        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var general)
            ? general
            : DateTime.MinValue;
    }
}
