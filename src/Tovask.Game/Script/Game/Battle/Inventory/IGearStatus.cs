namespace tovask;

/// <summary>The read-only view of a run item's state: its level, stack and view model. Main thread only.</summary>
public interface IGearStatus
{
    int level { get; }

    int stack { get; }

    /// <summary>The item's view model; may be absent.</summary>
    StageItemVM? itemVM { get; }
}
