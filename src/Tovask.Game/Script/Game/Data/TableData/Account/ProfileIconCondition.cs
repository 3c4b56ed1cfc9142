namespace tovask;

/// <summary>One unlock condition of a profile icon. Immutable value.</summary>
public readonly record struct ProfileIconCondition(ProfileIconConditionType conditionType, int conditionValue);
