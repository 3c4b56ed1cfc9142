namespace tovask;

/// <summary>A period of purchase limits and quests.</summary>
public enum PeriodType
{
    None = 0,
    Total = 1,
    Daily = 2,
    Weekly = 4,
    Monthly = 8,
    Season = 16,
}
