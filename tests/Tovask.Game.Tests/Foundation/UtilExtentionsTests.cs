/*
 * Tests the texts for remaining time and dates, and the countdown that decides when its label
 * needs new text. Each test on remaining time first installs a small "ui" string table, because
 * the texts are built from its templates. The string version and the span version of the formatter
 * are held to the same expected characters. Dispose removes the tables, which are static and would
 * otherwise leak into later tests.
 */
namespace tovask.Tests.Game.Foundation;

/// <summary>Remaining-time and date texts; they read the string tables.</summary>
[Collection("Global")]
public sealed class UtilExtentionsTests : IDisposable
{
    public void Dispose() => LocalizationManager.SetStringTables(null);

    /// <summary>
    /// Negative time counts as zero. Auto shows the two largest units, so 11100 s gives "3h 5m" and
    /// a full day gives "1d 0h". HourMinute folds days into hours (2 * 24 + 1 = 49), and
    /// HoursRemaining rounds up, so 3601 s gives 2.
    /// </summary>
    [Theory]
    [InlineData(-30, RemainTimeTextFormat.Auto, "0s")]
    [InlineData(59, RemainTimeTextFormat.Auto, "59s")]
    [InlineData(90, RemainTimeTextFormat.Auto, "1m 30s")]
    [InlineData(3 * 3600 + 5 * 60, RemainTimeTextFormat.Auto, "3h 5m")]
    [InlineData(86400, RemainTimeTextFormat.Auto, "1d 0h")]
    [InlineData(2 * 86400 + 3600 + 60, RemainTimeTextFormat.HourMinute, "49h 1m")]
    [InlineData(2 * 86400 + 3600 + 60, RemainTimeTextFormat.DayHourMinute, "2d 1h 1m")]
    [InlineData(3601, RemainTimeTextFormat.HoursRemaining, "2 hours left")]
    [InlineData(0, RemainTimeTextFormat.HoursRemaining, "0 hours left")]
    public void Remaining_time_texts(int seconds, RemainTimeTextFormat format, string expected)
    {
        LocalizationManager.SetStringTables(new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["ui"] = new Dictionary<string, string>
            {
                [UtilExtentions.REMAIN_TIME_SECOND_KEY] = "{0}s",
                [UtilExtentions.REMAIN_TIME_MINUTE_SECOND_KEY] = "{0}m {1}s",
                [UtilExtentions.REMAIN_TIME_HOUR_MINUTE_KEY] = "{0}h {1}m",
                [UtilExtentions.REMAIN_TIME_DAY_HOUR_KEY] = "{0}d {1}h",
                [UtilExtentions.REMAIN_TIME_DAY_HOUR_MINUTE_KEY] = "{0}d {1}h {2}m",
                [UtilExtentions.REMAINING_HOURS_KEY] = "{0} hours left",
            },
        });

        Assert.Equal(expected, TimeSpan.FromSeconds(seconds).RemainTimeText(format));

        // The same characters printed without a string (what a ticking clock label shows); -1 when they do not fit.
        Span<char> chars = stackalloc char[32];
        var length = TimeSpan.FromSeconds(seconds).RemainTimeInto(format, chars);
        Assert.Equal(expected, new string(chars[..length]));
        // The slice is one character too short for the text, which must give -1 and not a cut
        // text.
        Assert.Equal(-1, TimeSpan.FromSeconds(seconds).RemainTimeInto(format, chars[..(expected.Length - 1)]));
        // The calls above have already done any first-time work, so this measures a repeated call.
        // The counter covers this thread only, so other threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _ = TimeSpan.FromSeconds(seconds).RemainTimeInto(format, chars);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_season_countdown_makes_its_text_anew_exactly_when_the_text_changes()
    {
        LocalizationManager.SetStringTables(new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["ui"] = new Dictionary<string, string>
            {
                [UtilExtentions.REMAIN_TIME_SECOND_KEY] = "{0}s",
                [UtilExtentions.REMAIN_TIME_MINUTE_SECOND_KEY] = "{0}m {1}s",
                [UtilExtentions.REMAIN_TIME_HOUR_MINUTE_KEY] = "{0}h {1}m",
                [UtilExtentions.REMAIN_TIME_DAY_HOUR_KEY] = "{0}d {1}h",
            },
        });
        string Text(long seconds) => SeasonLimitTimeUI.FormatRemainingTime(TimeSpan.FromSeconds(seconds));

        // Around each change of form, and across hours inside days.
        foreach (var start in new long[] { 0, 3300, 86000, (6 * 86400) - 200, (2 * 86400) + (3 * 3600) - 100 })
        {
            for (var s = start; s < start + 4000; s++)
            {
                // Checks both directions. Equal keys with different texts would leave a stale
                // label, and different keys with equal texts would rebuild it for nothing.
                Assert.True(
                    (SeasonLimitTimeUI.DisplayKey(s) == SeasonLimitTimeUI.DisplayKey(s + 1)) == (Text(s) == Text(s + 1)),
                    s + " s: \"" + Text(s) + "\", then \"" + Text(s + 1) + "\"");
            }
        }
    }

    [Fact]
    public void Remaining_time_text_without_an_entry_shows_the_table_and_key()
    {
        // The table exists but is empty, so this covers a missing key, not a missing table.
        LocalizationManager.SetStringTables(new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["ui"] = new Dictionary<string, string>(),
        });

        Assert.Equal("ui/Common_RemainTime_Second", TimeSpan.FromSeconds(5).RemainTimeText());
    }

    [Fact]
    public void Date_texts()
    {
        // Empty or unreadable input falls back to the default time instead of throwing.
        Assert.Equal(Util.DefaultTime, "".ToDateTime());
        var parsed = "20240131123000".ToDateTime();
        Assert.Equal(new DateTime(2024, 1, 31, 12, 30, 0), parsed);
        // Kind needs its own check, because DateTime equality ignores it.
        Assert.Equal(DateTimeKind.Utc, parsed.Kind);
        Assert.Equal(Util.DefaultTime, "garbage".ToDateTime());
        Assert.Equal("Abc", "abc".FirstCharToUpper());
        // The hour is printed as parsed, without a time zone shift.
        Assert.Equal("2024-01-31 12:30:00", parsed.ToStringKR());
    }
}
