namespace tovask;

/// <summary>
/// One distinct symbol of the tuning deck: the first deck item of that symbol, how many further copies lie in the
/// deck, and its own stat bag (appearance weight and adjacency bonuses). Rebuilt by the deck on every change (the deck
/// keeps one per symbol it has held and starts it again, so a stage's rebuild makes none). Main thread only.
/// </summary>
public class SymbolInfo : IGearStatus
{
    /// <summary>The appearance weight every symbol starts with.</summary>
    public const decimal BaseAppearanceWeight = 100m;

    private readonly StatValue _stat = new();

    // Sums taken since the stat inputs last changed (the owner's HP and shield are read live, never kept); of the
    // modifiers only the deck owner's camp's count, the one manager the owner's sums and the symbol's own read.
    private readonly StatSums _sums = new();
    private int _stack;

    public SymbolInfo(TuningDeck deck, StageInventoryItem? symbloItem)
    {
        tuningDeck = deck;
        this.symbloItem = symbloItem;
        _stat.SetStatus(StatusItem.appearanceWeight, BaseAppearanceWeight);

        // The deck's rebuilds clear the bag keeping its value holders: cleared once now, it makes the store of them with
        // the record (at the battle's opening for the first symbols), not at its first rebuild in play.
        _stat.Clear();
        _stat.SetStatus(StatusItem.appearanceWeight, BaseAppearanceWeight);
    }

    /// <summary>A record made ahead for a symbol the deck has not held yet: no item until <see cref="Renew"/> starts
    /// it, with value holders for each of <paramref name="stats"/> kept in its bag so that its first rebuilds fill it
    /// without making any.</summary>
    internal static SymbolInfo MadeAhead(TuningDeck deck, IEnumerable<StatusItem> stats)
    {
        var info = new SymbolInfo(deck, null);
        foreach (var item in stats)
        {
            info._stat.SetStatus(item, 1m);
        }

        info._stat.Clear();
        return info;
    }

    /// <summary>Starts the symbol again as the deck's rebuild makes it: <paramref name="item"/> its first item, no
    /// further copies, its bag holding the base appearance weight alone and no sums kept.</summary>
    internal void Renew(StageInventoryItem item)
    {
        symbloItem = item;
        _stack = 0;
        _stat.Clear();
        _stat.SetStatus(StatusItem.appearanceWeight, BaseAppearanceWeight);
        _sums.Forget();
    }

    public TuningDeck tuningDeck { get; }

    public TuningDeck Deck => tuningDeck;

    /// <summary>The first deck item of this symbol; may be absent.</summary>
    public StageInventoryItem? symbloItem { get; private set; }

    public int DataId => symbloItem?.dataId ?? 0;

    /// <summary>Whether the deck holds a lock on the symbol's item data id.</summary>
    public bool IsLocked => symbloItem != null && tuningDeck.IsSymbolLocked(symbloItem.dataId);

    public int level => symbloItem?.itemVM?.Level ?? 1;

    /// <summary>Further copies of the symbol in the deck (0 for a single copy).</summary>
    public int stack
    {
        get => _stack;
        set
        {
            _stack = value;
            StatEpoch.Advance();
        }
    }

    public StageItemVM? itemVM => symbloItem?.itemVM;

    public List<InvenOptionData>? fixedOptions => itemVM?.fixedOptions;

    public List<InvenOptionData>? randomOptions => symbloItem?.randomOptions;

    public StatValue GetAddedStatValue() => _stat;

    public void Reset()
    {
        _stat.Clear();
        stack = 0;
    }

    public void AddStack() => stack++;

    public void SetStatus(StatusItem statusItem, decimal value) => _stat.SetStatus(statusItem, value);

    public void AddStatus(StatusItem statusItem, decimal value) => _stat.AddValue(statusItem, value);

    public void AddAppearanceWeight(decimal value) => _stat.AddValue(StatusItem.appearanceWeight, value);

    /// <summary>The owner's symbol status, plus the item's stat at the symbol's copy count, plus the own bag.</summary>
    public decimal GetStatus(StatusItem statusItem)
    {
        if (statusItem is StatusItem.currentHp or StatusItem.maxHp or StatusItem.shield or StatusItem.maxShield)
        {
            return SumStatus(statusItem);
        }

        if (!_sums.TryGetStatus(statusItem, tuningDeck.owner?.StatModifiers, out var sum))
        {
            sum = SumStatus(statusItem);
            _sums.KeepStatus(statusItem, sum);
        }

        return sum;
    }

    public decimal GetFactor(StatusItem statusItem)
    {
        if (!_sums.TryGetFactor(statusItem, tuningDeck.owner?.StatModifiers, out var sum))
        {
            sum = tuningDeck.PlayerGetFactor(DataId, statusItem) + (symbloItem?.GetFactor(stack, statusItem) ?? 0m) + _stat.GetFactor(statusItem);
            _sums.KeepFactor(statusItem, sum);
        }

        return sum;
    }

    private decimal SumStatus(StatusItem statusItem) =>
        tuningDeck.PlayerGetStatus(DataId, statusItem) + (symbloItem?.GetStatus(stack, statusItem) ?? 0m) + _stat.GetStatus(statusItem);

}
