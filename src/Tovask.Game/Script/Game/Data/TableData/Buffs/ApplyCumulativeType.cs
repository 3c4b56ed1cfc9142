namespace tovask;

/// <summary>What a repeated application does to a duration.</summary>
public enum ApplyCumulativeType
{
    Reset = 0,
    Increase = 1,
}
