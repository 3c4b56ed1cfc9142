namespace tovask.Engine.Animation;

/// <summary>A snapshot of a layer's current (or next) state. Immutable.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop, float Speed)
{
    /// <summary>A stable hash of the state's full path ("Layer.State"), for logs.</summary>
    public int FullPathHash { get; init; }

    public bool IsName(string name) => Name == name;

    /// <summary>An empty snapshot for a layer without a state.</summary>
    public static AnimatorStateInfo None => new(string.Empty, 0f, 0f, false, 1f);
}
