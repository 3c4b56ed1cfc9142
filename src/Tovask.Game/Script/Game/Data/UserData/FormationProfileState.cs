namespace tovask;

/// <summary>The formations of one battle content type, by character id. Main thread only.</summary>
public sealed class FormationProfileState
{
    public OrderedDictionary<int, FormationData?> formations { get; } = new();
}
