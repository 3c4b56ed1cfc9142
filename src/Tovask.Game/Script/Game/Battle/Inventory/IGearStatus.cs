namespace tovask;

/// <summary>
/// The read-only view of a gear in a run (an item, a deck symbol or a shop product): its level, stack, view model,
/// options and stats. Main thread only.
/// </summary>
public interface IGearStatus : IStageStatus
{
    int level { get; }

    int stack { get; }

    /// <summary>The item's view model; may be absent.</summary>
    StageItemVM? itemVM { get; }

    /// <summary>The view model's fixed options; none without a view model.</summary>
    List<InvenOptionData>? fixedOptions { get; }

    /// <summary>The options rolled for the item; none without an item.</summary>
    List<InvenOptionData>? randomOptions { get; }
}
