namespace tovask;

/// <summary>How a second application of a buff kind combines with the first.</summary>
public enum OverlapType
{
    None = 0,
    Overwrite = 1,
    High = 2,
    Cumulative = 3,
    CumulativeHigh = 4,
}
