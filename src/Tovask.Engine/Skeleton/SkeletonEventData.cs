namespace tovask.Engine.Skeleton;

/// <summary>A named event keyed at <see cref="Time"/> seconds of an animation, with optional values. Immutable.</summary>
public sealed record SkeletonEventData(float Time, string Name, int Int = 0, float Float = 0f, string String = "");
