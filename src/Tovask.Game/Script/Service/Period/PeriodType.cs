namespace tovask;

/// <summary>Periods of server time; used as flags.</summary>
[Flags]
public enum PeriodType
{
    None = 0,
    Total = 1,
    Daily = 2,
    Weekly = 4,
    Monthly = 8,
    Season = 16,
}
