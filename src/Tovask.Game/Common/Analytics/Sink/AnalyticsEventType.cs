namespace tovask;

/// <summary>What an analytics event records; carried for the record, no sink reads it.</summary>
public enum AnalyticsEventType
{
    Normal = 0,
    Purchase = 1,
    AdRevenue = 2,
    AdReward = 3,
    Funnel = 4,
}
