namespace tovask.Engine.Skeleton;

/// <summary>An animation event as it fires: its data and the animation time it was keyed at. Immutable.</summary>
public sealed record SkeletonEvent(SkeletonEventData Data, float Time)
{
    public string Name => Data.Name;
    public int Int => Data.Int;
    public float Float => Data.Float;
    public string String => Data.String;
}
