/*
 * Checks when the game decides that a new day, week or month has begun on the server's clock, and
 * which events follow. Tests set that clock directly, initialise the service to record the current
 * period keys, move time on and then check. A check compares the recorded keys with the new ones
 * and raises its events in a fixed order. The clock and the service are static state, so each test
 * sets its own starting time before use.
 */
namespace tovask.Tests.Game.PlayerData;

public sealed class PeriodRefreshTests : PlayerDataTest
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The server clock counts milliseconds since 1970 in UTC.
    /// </summary>
    private static void SetServerTime(DateTime utc) => Timef.timestamp = (long)(utc - Epoch).TotalMilliseconds;

    /// <summary>
    /// Daily and weekly keys read as year, month, day, and the weekly key is the date on which the
    /// week began. Wednesday 1 January 2025 with a Monday reset gives 20241230, so the week may lie
    /// in the previous year while the month key stays 202501. On the reset day itself the week
    /// starts that same day.
    /// </summary>
    [Theory]
    [InlineData("2025-03-04T10:00:00", DayOfWeek.Monday, 20250304, 20250303, 202503)]
    [InlineData("2025-03-03T00:00:00", DayOfWeek.Monday, 20250303, 20250303, 202503)]
    [InlineData("2025-03-03T12:00:00", DayOfWeek.Sunday, 20250303, 20250302, 202503)]
    [InlineData("2025-01-01T23:59:59", DayOfWeek.Monday, 20250101, 20241230, 202501)]
    public void Period_keys_come_from_the_server_date(string time, DayOfWeek resetDay, int daily, int weekly, int monthly)
    {
        PeriodRefreshService.WeeklyResetDay = resetDay;
        // Parsing text without an offset leaves the kind unspecified, so it is marked as UTC
        // without shifting the hours.
        var at = DateTime.SpecifyKind(DateTime.Parse(time, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        Assert.Equal(daily, PeriodRefreshService.GetPeriodKey(PeriodType.Daily, at));
        Assert.Equal(weekly, PeriodRefreshService.GetPeriodKey(PeriodType.Weekly, at));
        Assert.Equal(monthly, PeriodRefreshService.GetPeriodKey(PeriodType.Monthly, at));
        // Seasons have no calendar key, and 0 stands for that.
        Assert.Equal(0, PeriodRefreshService.GetPeriodKey(PeriodType.Season, at));
    }

    [Fact]
    public void A_driven_midnight_raises_the_change_events_once_in_order()
    {
        var events = new List<PeriodRefreshEvent>();
        using var subscription = tovask.Engine.Events.EventBus.Subscribe<PeriodRefreshEvent>(events.Add);
        var refreshes = 0;
        RedDotService.OnRefreshAllRequested += () => refreshes++;
        SetServerTime(new DateTime(2025, 3, 2, 23, 59, 50, DateTimeKind.Utc)); // Sunday night

        // Records the keys of Sunday 2 March as the baseline. It raises no event itself, as the
        // empty list after five seconds confirms.
        PeriodRefreshService.Initialize(false);
        StepTicking(60 * 5); // 5 s: checks nothing yet
        Assert.Empty(events);

        StepTicking(60 * 30); // 30 s more: the tick checks once, past midnight into Monday
        Assert.Equal(
            new[] { PeriodRefreshEventType.PeriodChanged, PeriodRefreshEventType.DailyChanged, PeriodRefreshEventType.WeeklyChanged, PeriodRefreshEventType.RefreshAllRequested },
            events.Select(e => e.eventType));
        var context = events[0].context;
        // One midnight changes both keys: the day goes from 2 to 3 March, and the week from Monday
        // 24 February to Monday 3 March. The month stays, so no monthly event appears in the list
        // above.
        Assert.Equal((20250302, 20250303, 20250224, 20250303), (context.previousDailyKey, context.currentDailyKey, context.previousWeeklyKey, context.currentWeeklyKey));
        Assert.True(context.dailyChanged && context.weeklyChanged && !context.monthlyChanged);
        Assert.Equal(PeriodRefreshReason.PeriodChanged, context.reason);
        Assert.Equal(1, refreshes);

        events.Clear();
        // Forcing a refresh with unchanged keys raises only the general request, with equal keys
        // and all three change flags off.
        PeriodRefreshService.CheckNow(PeriodRefreshReason.Manual, forceRefresh: true);
        var only = Assert.Single(events);
        Assert.Equal(PeriodRefreshEventType.RefreshAllRequested, only.eventType);
        Assert.Equal(only.context.previousDailyKey, only.context.currentDailyKey);
        Assert.False(only.context.dailyChanged || only.context.weeklyChanged || only.context.monthlyChanged);
    }

    [Fact]
    public void A_new_month_on_a_monday_raises_all_five()
    {
        var events = new List<PeriodRefreshEventType>();
        using var subscription = tovask.Engine.Events.EventBus.Subscribe<PeriodRefreshEvent>(e => events.Add(e.eventType));
        SetServerTime(new DateTime(2025, 3, 31, 23, 59, 59, DateTimeKind.Utc));
        PeriodRefreshService.Initialize(false);
        SetServerTime(new DateTime(2025, 4, 1, 0, 0, 1, DateTimeKind.Utc)); // a server answer moved the clock (Tuesday 1 April)
        PeriodRefreshService.CheckNow(PeriodRefreshReason.ServerTimeChanged);
        // 31 March 2025 is itself a Monday, so 1 April falls in the same week. Day and month
        // change but the week does not, which gives four events.
        Assert.Equal(new[] { PeriodRefreshEventType.PeriodChanged, PeriodRefreshEventType.DailyChanged, PeriodRefreshEventType.MonthlyChanged, PeriodRefreshEventType.RefreshAllRequested }, events);

        events.Clear();
        SetServerTime(new DateTime(2025, 8, 31, 23, 59, 59, DateTimeKind.Utc));
        // Starts again from a baseline of Sunday 31 August. Day, week and month then all change on
        // 1 September, giving three events plus the opening PeriodChanged and the closing refresh
        // request. The list was cleared before this line, so the count of five also shows that
        // neither call raises anything.
        PeriodRefreshService.Reset();
        PeriodRefreshService.Initialize(false);
        SetServerTime(new DateTime(2025, 9, 1, 0, 0, 1, DateTimeKind.Utc)); // Monday 1 September
        PeriodRefreshService.CheckNow();
        Assert.Equal(5, events.Count);
    }

    [Fact]
    public void Remaining_time_runs_to_the_next_boundary()
    {
        // Exactly on a boundary the time left is a whole period, not zero. A monthly remainder is
        // not supported and throws.
        SetServerTime(new DateTime(2025, 3, 3, 0, 0, 0, DateTimeKind.Utc)); // Monday 00:00
        Assert.Equal(TimeSpan.FromDays(7), PeriodRefreshService.GetRemainingTime(PeriodType.Weekly));
        Assert.Equal(TimeSpan.FromDays(1), PeriodRefreshService.GetRemainingTime(PeriodType.Daily));
        Assert.Throws<ArgumentOutOfRangeException>(() => PeriodRefreshService.GetRemainingTime(PeriodType.Monthly));
    }
}
