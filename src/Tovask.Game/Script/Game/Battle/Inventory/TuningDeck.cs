namespace tovask;

/// <summary>
/// The run's tuning deck. This smallest form holds the owned symbols and the lock counters that debuffs set, per
/// symbol data id; a symbol is locked while its counter is above 0 and a counter never goes below 0. Main thread only;
/// owned by the run inventory for the run.
/// </summary>
public class TuningDeck
{
    private readonly List<SymbolInfo> _symbols = new();
    private readonly Dictionary<int, int> _symbolLockCounts = new();

    /// <summary>The owned symbols in the deck's order.</summary>
    public IReadOnlyList<SymbolInfo> SymbolList => _symbols;

    /// <summary>Adds an owned symbol for an inventory item and answers it.</summary>
    public SymbolInfo AddSymbol(StageInventoryItem item)
    {
        var symbol = new SymbolInfo(this, item);
        _symbols.Add(symbol);
        return symbol;
    }

    /// <summary>The owned symbol of that item data id, or none.</summary>
    public SymbolInfo? GetSymbolInfo(int dataId) => _symbols.FirstOrDefault(s => s.symbloItem?.dataId == dataId);

    /// <summary>Adds 1 to the lock count of that symbol data id.</summary>
    public void AddSymbolLock(int dataId)
    {
        _symbolLockCounts.TryGetValue(dataId, out var count);
        _symbolLockCounts[dataId] = count + 1;
    }

    /// <summary>Lowers that count by 1, never below 0; nothing when the id has no count.</summary>
    public void RemoveSymbolLock(int dataId)
    {
        if (_symbolLockCounts.TryGetValue(dataId, out var count))
            _symbolLockCounts[dataId] = Math.Max(0, count - 1);
    }

    public bool IsSymbolLocked(int dataId) => _symbolLockCounts.TryGetValue(dataId, out var count) && count > 0;
}
