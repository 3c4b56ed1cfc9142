namespace tovask.Engine.Animation;

/// <summary>One condition of a transition. Immutable.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);
