namespace tovask;

/// <summary>One weighted entry of a stage item's random option pool. Immutable value.</summary>
public readonly struct RandomOptionCandidate
{
    public readonly int optionId;
    public readonly float weight;

    public RandomOptionCandidate(int optionId, float weight)
    {
        this.optionId = optionId;
        this.weight = weight;
    }
}
