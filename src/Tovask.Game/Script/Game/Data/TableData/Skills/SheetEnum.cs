using System.Globalization;

namespace tovask;

/// <summary>
/// Strict enumeration cells: a member name in any letter case or a number; an empty cell gives the default and
/// anything else fails the row (and with it the table load). Stateless; any thread.
/// </summary>
internal static class SheetEnum
{
    public static T Read<T>(TSVRow data, string column, T defaultValue) where T : struct, Enum
    {
        string? text = data.Get(column);
        if (string.IsNullOrEmpty(text))
        {
            return defaultValue;
        }

        if (SheetEnumNames.TryParse(text.Trim(), true, out T value))
        {
            return value;
        }

        throw new FormatException(string.Format(CultureInfo.InvariantCulture,
            "\"{0}\" holds \"{1}\", which is no {2}.", column, text, typeof(T).Name));
    }

    /// <summary>A member name (any case) or id of a stat; anything else, blank included, gives the fallback.</summary>
    public static StatusItem ReadStatus(TSVRow data, string column, StatusItem fallback)
    {
        string? text = data.Get(column);
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }

        return SheetEnumNames.TryParse(text.Trim(), true, out StatusItem value) && SheetEnumNames.IsDefined(value) ? value : fallback;
    }
}
