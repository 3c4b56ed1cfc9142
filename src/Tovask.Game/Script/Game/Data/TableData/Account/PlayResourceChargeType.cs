namespace tovask;

/// <summary>How a play resource refills.</summary>
public enum PlayResourceChargeType
{
    None = 0,
    Interval = 1,
    Daily = 2,
    Weekly = 3,
}
