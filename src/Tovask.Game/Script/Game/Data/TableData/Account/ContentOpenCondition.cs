namespace tovask;

/// <summary>One opening condition of a piece of content. Immutable value.</summary>
public readonly struct ContentOpenCondition
{
    public readonly ContentOpenConditionType conditionType;
    public readonly int conditionValue;

    public ContentOpenCondition(ContentOpenConditionType conditionType, int conditionValue)
    {
        this.conditionType = conditionType;
        this.conditionValue = conditionValue;
    }
}
