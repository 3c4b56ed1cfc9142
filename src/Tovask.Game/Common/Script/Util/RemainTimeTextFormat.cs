namespace tovask;

/// <summary>How a remaining time is written.</summary>
public enum RemainTimeTextFormat
{
    Auto = 0,
    HourMinute = 1,
    DayHourMinute = 2,
    HoursRemaining = 3,
}
