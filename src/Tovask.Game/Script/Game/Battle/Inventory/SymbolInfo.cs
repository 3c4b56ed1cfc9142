namespace tovask;

/// <summary>A symbol owned by the tuning deck, backed by a run inventory item. Main thread only.</summary>
public class SymbolInfo : IGearStatus
{
    private readonly TuningDeck _deck;

    public SymbolInfo(TuningDeck deck, StageInventoryItem? symbloItem)
    {
        _deck = deck;
        this.symbloItem = symbloItem;
    }

    /// <summary>The run inventory item behind the symbol; may be absent.</summary>
    public StageInventoryItem? symbloItem { get; }

    /// <summary>Whether the deck holds a lock on the symbol's item data id.</summary>
    public bool IsLocked => symbloItem != null && _deck.IsSymbolLocked(symbloItem.dataId);

    public int level => symbloItem?.itemVM?.Level ?? 1;

    public int stack { get; set; }

    public StageItemVM? itemVM => symbloItem?.itemVM;
}
