/*
 * Turns server time into integer keys and detects a boundary by comparing them with the keys
 * stored at the last check. Tick is meant to be called repeatedly and passes on to CheckNow once
 * the interval is over; CheckNow stores the new keys, raises the events and requests the badge
 * refresh. RequestRefreshAll announces a refresh without any change, and the two Invalidate
 * methods first mark cached lists stale. Entry points that need stored keys initialise them on
 * demand, so no call order is forced on the caller.
 */
using tovask.Engine;

namespace tovask;

/// <summary>
/// Watches the daily, weekly and monthly boundaries of server time: keeps the current period keys, checks them every
/// 30 seconds of unscaled real time and when asked, and on a change raises <see cref="PeriodRefreshEvent"/>s and asks
/// the badges to refresh. Static; main thread only; uninitialised at start and after <see cref="Reset"/>.
/// </summary>
public static class PeriodRefreshService
{
    public const float CHECK_INTERVAL = 30.0f;

    private static bool _initialized;
    /// <summary>
    /// Seconds since startup rather than server time, so a server clock correction does not disturb
    /// the interval.
    /// </summary>
    private static float _lastCheckRealtime;
    private static int _lastDailyKey;
    private static int _lastWeeklyKey;
    private static int _lastMonthlyKey;

    /// <summary>The first day of a week.</summary>
    public static DayOfWeek WeeklyResetDay { get; set; } = DayOfWeek.Monday;

    public static bool IsInitialized => _initialized;

    /// <summary>
    /// Computed from the clock on each read, so it can be ahead of the stored key until the next
    /// check.
    /// </summary>
    public static int CurrentDailyKey => GetPeriodKey(PeriodType.Daily, Timef.time);

    public static int CurrentWeeklyKey => GetPeriodKey(PeriodType.Weekly, Timef.time);

    public static int CurrentMonthlyKey => GetPeriodKey(PeriodType.Monthly, Timef.time);

    /// <summary>
    /// On Wednesday 6 March, with weeks starting on Monday, daily ends in 0306, weekly in 0304, and
    /// monthly is the year followed by 03. Other values, combined flags included, give 0.
    /// </summary>
    public static int GetPeriodKey(PeriodType periodType, DateTime serverTime)
    {
        switch (periodType)
        {
            case PeriodType.Daily:
                return DateKey(serverTime.Date);
            case PeriodType.Weekly:
                return DateKey(WeekStart(serverTime.Date));
            case PeriodType.Monthly:
                return (serverTime.Year * 100) + serverTime.Month;
            default:
                return 0;
        }
    }

    /// <summary>The date of the last <see cref="WeeklyResetDay"/> on or before the date of <paramref name="time"/>.</summary>
    public static DateTime WeekStart(DateTime time)
    {
        var date = time.Date;
        // Adding 7 keeps the remainder from going negative. With Monday (1) as reset day, Sunday
        // (0) gives (0 - 1 + 7) % 7 = 6 days back and Monday gives 0.
        var back = (((int)date.DayOfWeek - (int)WeeklyResetDay) + 7) % 7;
        return date.AddDays(-back);
    }

    public static TimeSpan GetRemainingTime(PeriodType periodType)
    {
        var now = Timef.time;
        DateTime next;
        switch (periodType)
        {
            case PeriodType.Daily:
                next = now.Date.AddDays(1);
                break;
            case PeriodType.Weekly:
                next = now.Date.AddDays((((int)WeeklyResetDay - (int)now.DayOfWeek) + 7) % 7);
                // On the reset day the offset is 0, which yields the midnight already past, so a
                // week is added. Monday 10:00 leaves 6 days and 14 hours.
                if (next <= now)
                {
                    next = next.AddDays(7);
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(periodType), periodType, "Only daily and weekly periods have a reset time.");
        }

        var remaining = next - now;
        return remaining < TimeSpan.Zero ? TimeSpan.Zero : remaining;
    }

    /// <summary>
    /// Takes the present keys as the baseline, so a boundary crossed before this call raises no
    /// change event.
    /// </summary>
    public static void Initialize(bool requestInitialRefresh = false)
    {
        var now = Timef.time;
        _lastDailyKey = GetPeriodKey(PeriodType.Daily, now);
        _lastWeeklyKey = GetPeriodKey(PeriodType.Weekly, now);
        _lastMonthlyKey = GetPeriodKey(PeriodType.Monthly, now);
        _lastCheckRealtime = (float)GameTime.RealtimeSinceStartup;
        // Set before the refresh request, which would otherwise initialise a second time.
        _initialized = true;
        if (requestInitialRefresh)
        {
            RequestRefreshAll(PeriodRefreshReason.AppStart);
        }
    }

    public static void Reset()
    {
        _initialized = false;
        _lastCheckRealtime = 0f;
        _lastDailyKey = 0;
        _lastWeeklyKey = 0;
        _lastMonthlyKey = 0;
    }

    /// <summary>
    /// The first call only records the baseline; checks start an interval later.
    /// </summary>
    public static void Tick()
    {
        if (!_initialized)
        {
            Initialize(false);
            return;
        }

        var now = (float)GameTime.RealtimeSinceStartup;
        if (now - _lastCheckRealtime < CHECK_INTERVAL)
        {
            return;
        }

        _lastCheckRealtime = now;
        CheckNow(PeriodRefreshReason.PeriodChanged, false);
    }

    /// <summary>
    /// Compares without regard to the interval and leaves the Tick timer alone. When nothing
    /// changed, it does nothing unless forceRefresh is set.
    /// </summary>
    public static void CheckNow(PeriodRefreshReason reason = PeriodRefreshReason.Manual, bool forceRefresh = false)
    {
        if (!_initialized)
        {
            Initialize(false);
        }

        var now = Timef.time;
        var daily = GetPeriodKey(PeriodType.Daily, now);
        var weekly = GetPeriodKey(PeriodType.Weekly, now);
        var monthly = GetPeriodKey(PeriodType.Monthly, now);
        var dailyChanged = daily != _lastDailyKey;
        var weeklyChanged = weekly != _lastWeeklyKey;
        var monthlyChanged = monthly != _lastMonthlyKey;
        if (dailyChanged || weeklyChanged || monthlyChanged)
        {
            var context = new PeriodRefreshContext(_lastDailyKey, daily, _lastWeeklyKey, weekly, _lastMonthlyKey, monthly,
                dailyChanged, weeklyChanged, monthlyChanged, reason);
            // Stored after the context took the old keys and before any event, so a listener that
            // calls CheckNow again does not find the same change twice.
            _lastDailyKey = daily;
            _lastWeeklyKey = weekly;
            _lastMonthlyKey = monthly;
            // The general event goes first, then the specific ones, then the refresh request, all
            // with the same context. Crossing into a new month normally raises the daily event
            // too.
            PeriodRefreshEvent.Trigger(PeriodRefreshEventType.PeriodChanged, context);
            if (dailyChanged)
            {
                PeriodRefreshEvent.Trigger(PeriodRefreshEventType.DailyChanged, context);
            }

            if (weeklyChanged)
            {
                PeriodRefreshEvent.Trigger(PeriodRefreshEventType.WeeklyChanged, context);
            }

            if (monthlyChanged)
            {
                PeriodRefreshEvent.Trigger(PeriodRefreshEventType.MonthlyChanged, context);
            }

            PeriodRefreshEvent.Trigger(PeriodRefreshEventType.RefreshAllRequested, context);
            RedDotService.RequestRefreshAll();
            // A refresh has just been requested, so forceRefresh would only repeat it.
            return;
        }

        if (forceRefresh)
        {
            RequestRefreshAll(reason);
        }
    }

    public static void RequestRefreshAll(PeriodRefreshReason reason = PeriodRefreshReason.Manual)
    {
        if (!_initialized)
        {
            Initialize(false);
        }

        // Uses the stored keys, not the clock, so a boundary not yet checked stays for CheckNow to
        // report.
        var context = new PeriodRefreshContext(_lastDailyKey, _lastDailyKey, _lastWeeklyKey, _lastWeeklyKey,
            _lastMonthlyKey, _lastMonthlyKey, false, false, false, reason);
        PeriodRefreshEvent.Trigger(PeriodRefreshEventType.RefreshAllRequested, context);
        RedDotService.RequestRefreshAll();
    }

    public static void InvalidateAllAndRefresh(PeriodRefreshReason reason = PeriodRefreshReason.Notification)
    {
        // Invalidation must come first, so that listeners asking for data during the refresh are
        // not held back by the cooldown.
        ServerDataRequestCache.InvalidateAll();
        RequestRefreshAll(reason);
    }

    /// <summary>
    /// An empty data key invalidates nothing, yet the refresh still goes out. Group 0 is an entry
    /// of its own and does not stand for all groups.
    /// </summary>
    public static void InvalidateAndRefresh(string? dataKey, int groupId = 0, PeriodRefreshReason reason = PeriodRefreshReason.Notification)
    {
        ServerDataRequestCache.Invalidate(dataKey, groupId);
        RequestRefreshAll(reason);
    }

    /// <summary>
    /// Gives each part two decimal digits below the year, so later dates have larger keys.
    /// </summary>
    private static int DateKey(DateTime date) => (date.Year * 10000) + (date.Month * 100) + date.Day;
}
