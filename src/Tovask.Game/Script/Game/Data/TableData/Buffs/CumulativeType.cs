namespace tovask;

/// <summary>What a repeated application does to a unit's stack count.</summary>
public enum CumulativeType
{
    None = 0,
    Reset = 1,
    Increase = 2,
    Stack = 3,
}
