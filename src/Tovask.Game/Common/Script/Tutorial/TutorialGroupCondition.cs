namespace tovask.Tutorial;

/// <summary>One start condition of a tutorial group. Immutable value.</summary>
public readonly record struct TutorialGroupCondition(TutorialGroupConditionType conditionType, int conditionValue);
