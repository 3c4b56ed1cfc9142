using System.Globalization;
using tovask;

/// <summary>
/// Extension operations on time spans, dates and texts: the localized remaining-time text and date conversions.
/// Main thread (the remaining-time texts read the localization tables).
/// </summary>
public static class UtilExtentions
{
    public const string REMAIN_TIME_DAY_HOUR_KEY = "Common_RemainTime_DayHour";
    public const string REMAIN_TIME_HOUR_MINUTE_KEY = "Common_RemainTime_HourMinute";
    public const string REMAIN_TIME_MINUTE_SECOND_KEY = "Common_RemainTime_MinuteSecond";
    public const string REMAIN_TIME_SECOND_KEY = "Common_RemainTime_Second";
    public const string REMAIN_TIME_DAY_HOUR_MINUTE_KEY = "Common_RemainTime_DayHourMinute";
    public const string REMAINING_HOURS_KEY = "Common_LitimTime";

    public static string RemainTimeText(this TimeSpan remainTime) => remainTime.RemainTimeText(RemainTimeTextFormat.Auto);

    /// <summary>The remaining time as the "ui" table's text for <paramref name="format"/>; a negative span reads as zero.</summary>
    public static string RemainTimeText(this TimeSpan remainTime, RemainTimeTextFormat format)
    {
        if (remainTime <= TimeSpan.Zero)
        {
            remainTime = TimeSpan.Zero;
        }

        switch (format)
        {
            case RemainTimeTextFormat.HoursRemaining:
                return FormatRemainTime(REMAINING_HOURS_KEY, (long)Math.Ceiling(remainTime.TotalHours));
            case RemainTimeTextFormat.DayHourMinute:
                return FormatRemainTime(REMAIN_TIME_DAY_HOUR_MINUTE_KEY, remainTime.Days, remainTime.Hours, remainTime.Minutes);
            case RemainTimeTextFormat.HourMinute:
                return HourMinute(remainTime);
            default:
                if (remainTime.TotalDays >= 1)
                {
                    return FormatRemainTime(REMAIN_TIME_DAY_HOUR_KEY, (long)Math.Floor(remainTime.TotalDays), remainTime.Hours);
                }

                if (remainTime.TotalHours >= 1)
                {
                    return HourMinute(remainTime);
                }

                if (remainTime.TotalMinutes >= 1)
                {
                    return FormatRemainTime(REMAIN_TIME_MINUTE_SECOND_KEY, (long)Math.Floor(remainTime.TotalMinutes), remainTime.Seconds);
                }

                return FormatRemainTime(REMAIN_TIME_SECOND_KEY, (long)Math.Floor(remainTime.TotalSeconds));
        }
    }

    /// <summary>
    /// The characters of <see cref="RemainTimeText(TimeSpan, RemainTimeTextFormat)"/> printed into
    /// <paramref name="into"/>, without making a string: their count, or -1 when they do not fit or the text's
    /// template holds more than numbered values (the caller then shows the string). A label shows them with
    /// <see cref="tovask.Engine.UI.Widgets.Label.SetText(ReadOnlySpan{char})"/>, so a clock's minute tick makes nothing.
    /// </summary>
    public static int RemainTimeInto(this TimeSpan remainTime, RemainTimeTextFormat format, Span<char> into)
    {
        if (remainTime <= TimeSpan.Zero)
        {
            remainTime = TimeSpan.Zero;
        }

        var (key, values, count) = format switch
        {
            RemainTimeTextFormat.HoursRemaining => (REMAINING_HOURS_KEY, ((long)Math.Ceiling(remainTime.TotalHours), 0L, 0L), 1),
            RemainTimeTextFormat.DayHourMinute => (REMAIN_TIME_DAY_HOUR_MINUTE_KEY, ((long)remainTime.Days, (long)remainTime.Hours, (long)remainTime.Minutes), 3),
            RemainTimeTextFormat.HourMinute => (REMAIN_TIME_HOUR_MINUTE_KEY, ((long)Math.Floor(remainTime.TotalHours), (long)remainTime.Minutes, 0L), 2),
            _ when remainTime.TotalDays >= 1 => (REMAIN_TIME_DAY_HOUR_KEY, ((long)Math.Floor(remainTime.TotalDays), (long)remainTime.Hours, 0L), 2),
            _ when remainTime.TotalHours >= 1 => (REMAIN_TIME_HOUR_MINUTE_KEY, ((long)Math.Floor(remainTime.TotalHours), (long)remainTime.Minutes, 0L), 2),
            _ when remainTime.TotalMinutes >= 1 => (REMAIN_TIME_MINUTE_SECOND_KEY, ((long)Math.Floor(remainTime.TotalMinutes), (long)remainTime.Seconds, 0L), 2),
            _ => (REMAIN_TIME_SECOND_KEY, ((long)Math.Floor(remainTime.TotalSeconds), 0L, 0L), 1),
        };
        var template = LocalizationManager.GetLoc("ui", key, true).AsSpan();
        var at = 0;
        for (var i = 0; i < template.Length; i++)
        {
            var c = template[i];
            if (c == '{' || c == '}')
            {
                // Only "{0}", "{1}" and "{2}" of the values given are printed here.
                if (c == '}' || i + 2 >= template.Length || template[i + 2] != '}' || template[i + 1] - '0' is < 0 or > 2 || template[i + 1] - '0' >= count)
                {
                    return -1;
                }

                var value = (template[i + 1] - '0') switch { 0 => values.Item1, 1 => values.Item2, _ => values.Item3 };
                if (!value.TryFormat(into[at..], out var written, default, CultureInfo.InvariantCulture))
                {
                    return -1;
                }

                at += written;
                i += 2;
                continue;
            }

            if (at >= into.Length)
            {
                return -1;
            }

            into[at++] = c;
        }

        return at;
    }

    /// <summary>
    /// The text parsed by the general date parser, else exactly by <paramref name="format"/>, as universal time;
    /// <see cref="Util.DefaultTime"/> for empty or unreadable text.
    /// </summary>
    public static DateTime ToDateTime(this string? dateTimeStr, string format = "yyyyMMddHHmmss")
    {
        if (string.IsNullOrEmpty(dateTimeStr))
        {
            return Util.DefaultTime;
        }

        const DateTimeStyles styles = DateTimeStyles.AdjustToUniversal;
        if (DateTime.TryParse(dateTimeStr, CultureInfo.InvariantCulture, styles, out var parsed)
            || DateTime.TryParseExact(dateTimeStr, format, CultureInfo.InvariantCulture, styles, out parsed))
        {
            return DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
        }

        return Util.DefaultTime;
    }

    /// <summary>The date in universal time in the invariant culture's general form.</summary>
    public static string ExportStr(this DateTime dateTime) =>
        TimeZoneInfo.ConvertTime(dateTime, TimeZoneInfo.Utc).ToString(CultureInfo.InvariantCulture);

    public static string ToStringKR(this DateTime dateTime, string format = "yyyy-MM-dd HH:mm:ss") =>
        dateTime.ToString(format, CultureInfo.InvariantCulture);

    public static string? FirstCharToUpper(this string? input) =>
        string.IsNullOrEmpty(input) ? input : char.ToUpperInvariant(input[0]) + input[1..];

    public static string ConvertLocalTimeText(this DateTime dateTime, string format = "MM.dd hh:mm") =>
        dateTime.ToLocalTime().ToString(string.IsNullOrEmpty(format) ? "MM.dd hh:mm" : format, CultureInfo.InvariantCulture);

    private static string HourMinute(TimeSpan remainTime) =>
        FormatRemainTime(REMAIN_TIME_HOUR_MINUTE_KEY, (long)Math.Floor(remainTime.TotalHours), remainTime.Minutes);

    private static string FormatRemainTime(string key, params object[] arguments) =>
        LocalizationManager.GetLocFormat("ui", key, arguments);
}
