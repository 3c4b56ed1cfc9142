/*
 * Carries one check's result from PeriodRefreshService to the listeners. A detected change brings
 * differing keys and set flags; a plain refresh request repeats each key as previous and current,
 * with all flags false.
 */
namespace tovask;

/// <summary>The period keys before and after a check, which of them changed, and why the check ran. Immutable.</summary>
public readonly struct PeriodRefreshContext
{
    /// <summary>
    /// Stores the flags as given, without comparing the keys, so the caller must keep both in step.
    /// </summary>
    public PeriodRefreshContext(int previousDailyKey, int currentDailyKey, int previousWeeklyKey, int currentWeeklyKey,
        int previousMonthlyKey, int currentMonthlyKey, bool dailyChanged, bool weeklyChanged, bool monthlyChanged,
        PeriodRefreshReason reason)
    {
        this.previousDailyKey = previousDailyKey;
        this.currentDailyKey = currentDailyKey;
        this.previousWeeklyKey = previousWeeklyKey;
        this.currentWeeklyKey = currentWeeklyKey;
        this.previousMonthlyKey = previousMonthlyKey;
        this.currentMonthlyKey = currentMonthlyKey;
        this.dailyChanged = dailyChanged;
        this.weeklyChanged = weeklyChanged;
        this.monthlyChanged = monthlyChanged;
        this.reason = reason;
    }

    public int previousDailyKey { get; }

    public int currentDailyKey { get; }

    /// <summary>
    /// Date key of the week's first day, not a week number.
    /// </summary>
    public int previousWeeklyKey { get; }

    public int currentWeeklyKey { get; }

    /// <summary>
    /// Year times 100 plus month, two digits shorter than the other keys.
    /// </summary>
    public int previousMonthlyKey { get; }

    public int currentMonthlyKey { get; }

    public bool dailyChanged { get; }

    public bool weeklyChanged { get; }

    public bool monthlyChanged { get; }

    public PeriodRefreshReason reason { get; }
}
