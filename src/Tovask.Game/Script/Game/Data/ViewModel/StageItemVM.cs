namespace tovask;

/// <summary>
/// The view model of a stage item (a run item's table row with its owned or referenced growth). This smallest form
/// holds what the stat code reads: the item kind and the level. Main thread only.
/// </summary>
public class StageItemVM
{
    public StageItemVM(StageItemType itemType, int level)
    {
        this.itemType = itemType;
        Level = level;
    }

    /// <summary>The item's kind from its table row.</summary>
    public StageItemType itemType { get; }

    /// <summary>The item's level.</summary>
    public int Level { get; set; }
}
