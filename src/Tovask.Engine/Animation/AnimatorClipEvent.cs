namespace tovask.Engine.Animation;

/// <summary>An event placed on a state's clip at <see cref="Time"/> seconds, calling back <see cref="FunctionName"/>. Immutable.</summary>
public readonly record struct AnimatorClipEvent(float Time, string FunctionName, string StringParameter = "", float FloatParameter = 0f, int IntParameter = 0);
