namespace tovask;

/// <summary>What a period event announces.</summary>
public enum PeriodRefreshEventType
{
    PeriodChanged = 0,
    DailyChanged = 1,
    WeeklyChanged = 2,
    MonthlyChanged = 3,
    RefreshAllRequested = 4,
}
