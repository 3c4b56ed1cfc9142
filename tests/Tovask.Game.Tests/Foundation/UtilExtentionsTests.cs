namespace tovask.Tests.Game.Foundation;

/// <summary>Remaining-time and date texts; they read the string tables.</summary>
[Collection("Global")]
public sealed class UtilExtentionsTests : IDisposable
{
    public void Dispose() => LocalizationManager.SetStringTables(null);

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
    }

    [Fact]
    public void Remaining_time_text_without_an_entry_shows_the_table_and_key()
    {
        LocalizationManager.SetStringTables(new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["ui"] = new Dictionary<string, string>(),
        });

        Assert.Equal("ui/Common_RemainTime_Second", TimeSpan.FromSeconds(5).RemainTimeText());
    }

    [Fact]
    public void Date_texts()
    {
        Assert.Equal(Util.DefaultTime, "".ToDateTime());
        var parsed = "20240131123000".ToDateTime();
        Assert.Equal(new DateTime(2024, 1, 31, 12, 30, 0), parsed);
        Assert.Equal(DateTimeKind.Utc, parsed.Kind);
        Assert.Equal(Util.DefaultTime, "garbage".ToDateTime());
        Assert.Equal("Abc", "abc".FirstCharToUpper());
        Assert.Equal("2024-01-31 12:30:00", parsed.ToStringKR());
    }
}
