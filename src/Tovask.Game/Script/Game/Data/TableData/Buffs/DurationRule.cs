namespace tovask;

/// <summary>One counter of a buff's duration: what a repeat does to it, the counter, the starting amount and its growth.</summary>
public struct DurationRule
{
    public ApplyCumulativeType cumulativeType;
    public BuffApplyTypes applyType;
    public float value;
    public float growthValue;

    public DurationRule(ApplyCumulativeType cumulativeType, BuffApplyTypes applyType, float value, float growthValue = 0f)
    {
        this.cumulativeType = cumulativeType;
        this.applyType = applyType;
        this.value = value;
        this.growthValue = growthValue;
    }
}
