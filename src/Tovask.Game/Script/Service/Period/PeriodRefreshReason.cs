namespace tovask;

/// <summary>Why the period boundaries were checked.</summary>
public enum PeriodRefreshReason
{
    AppStart = 0,
    AppResume = 1,
    Manual = 2,
    PeriodChanged = 3,
    ServerTimeChanged = 4,
    Notification = 5,
}
