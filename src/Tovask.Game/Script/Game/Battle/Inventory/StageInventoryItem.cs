namespace tovask;

/// <summary>One item of the run's inventory. Main thread only; owned by the run inventory.</summary>
public class StageInventoryItem : IGearStatus
{
    public StageInventoryItem(int dataId, StageItemVM? itemVM, int stack = 0, string icon = "")
    {
        this.dataId = dataId;
        this.itemVM = itemVM;
        this.stack = stack;
        this.icon = icon;
    }

    /// <summary>The item's table data id.</summary>
    public int dataId { get; }

    /// <summary>The level of the item's view model (1 without one).</summary>
    public int level => itemVM?.Level ?? 1;

    /// <summary>The item's current stack count.</summary>
    public int stack { get; set; }

    public StageItemVM? itemVM { get; }

    /// <summary>The icon key of the item's table row.</summary>
    public string icon { get; }
}
