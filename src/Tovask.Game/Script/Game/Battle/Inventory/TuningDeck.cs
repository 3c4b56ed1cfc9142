using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The run's 7 x 5 tuning deck: the grid whose symbol items decide what the reels can show. After every change it
/// rebuilds the symbol pool (one <see cref="SymbolInfo"/> per distinct symbol), the deck's total stat bag and the
/// total appearance weight; it draws reel symbols by weight and keeps the lock counts that debuffs set (saved with
/// the deck). Main thread only; created by the run inventory and kept for the run.
/// Kept whole: the symbol pool, the total stat bag, the total weight and the lock counts are rebuilt from the same grid
/// after every change, and the reel draws read them.
/// </summary>
public class TuningDeck : InventoryGridArea, IStageStatus
{
    public const int MAX_SYMBOL_SLOT_COUNT = 5;
    public const int LIMIT_SYMBOL = 3;
    public const int MIN_ACTIVE_REEL_COUNT = 5;
    public const int MAX_ACTIVE_REEL_COUNT = 5;

    /// <summary>The record member of the lock counts.</summary>
    public const string SymbolLockCountsMember = "SymbolLockCounts";

    private readonly StatValue _totalStat = new();
    private readonly Dictionary<int, SymbolInfo> _ownedSymbolInfos = new();

    // Every symbol the deck has held, by item data id: a rebuild starts the kept one again rather than make it anew.
    private readonly Dictionary<int, SymbolInfo> _keptSymbolInfos = new();

    // Records made ahead for symbols the deck has never held (see KeepSpareSymbols).
    private readonly Stack<SymbolInfo> _spareSymbolInfos = new();
    private readonly Dictionary<int, int> _symbolLockCounts = new();
    private StageCharacter? _owner;

    // Scratch of the reel draw, kept between draws.
    private readonly List<SymbolInfo> _drawCandidates = new();
    private readonly List<float> _drawWeights = new();

    public TuningDeck()
        : base(7, 5)
    {
        OnChanged += UpdateTotalStats;
    }

    /// <summary>The player unit that owns the deck; none until a unit takes it. Its stats enter the symbols' sums.</summary>
    public StageCharacter? owner
    {
        get => _owner;
        set
        {
            _owner = value;
            StatEpoch.Advance();
        }
    }

    /// <summary>The owner's battle-start status; consulted only for the inventory-size stat.</summary>
    public IStageStatus? baseStatus { get; set; }

    public StageCharacter? Owner => owner;

    public IReadOnlyDictionary<int, SymbolInfo> SymbolInfos => _ownedSymbolInfos;

    /// <summary>The owned symbols in the deck's order, walked without an enumerator object.</summary>
    internal Dictionary<int, SymbolInfo>.ValueCollection OwnedSymbols => _ownedSymbolInfos.Values;

    public IReadOnlyDictionary<int, int> SymbolLockCounts => _symbolLockCounts;

    public float TotalAppearanceWeight { get; private set; }

    /// <summary>The owned symbols by appearance weight (highest first), then by copies; ties keep the deck's order.</summary>
    public List<SymbolInfo> SymbolList
    {
        get
        {
            var list = new List<SymbolInfo>(_ownedSymbolInfos.Count);
            FillSymbolsByWeight(list);
            return list;
        }
    }

    /// <summary>The first of <see cref="SymbolList"/>; none without symbols.</summary>
    public SymbolInfo? TopSymbol
    {
        get
        {
            FillSymbolsByWeight(_drawCandidates);
            return _drawCandidates.Count == 0 ? null : _drawCandidates[0];
        }
    }

    /// <summary>Fills <paramref name="into"/> with the owned symbols in the order of <see cref="SymbolList"/> (a stable sort).</summary>
    public void FillSymbolsByWeight(List<SymbolInfo> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var symbol in _ownedSymbolInfos.Values)
        {
            var weight = symbol.GetStatus(StatusItem.appearanceWeight);
            var at = into.Count;
            while (at > 0 && ComesBefore(weight, symbol.stack, into[at - 1]))
            {
                at--;
            }

            into.Insert(at, symbol);
        }
    }

    private static bool ComesBefore(decimal weight, int stack, SymbolInfo other)
    {
        var otherWeight = other.GetStatus(StatusItem.appearanceWeight);
        return weight > otherWeight || (weight == otherWeight && stack > other.stack);
    }

    public void SetOwner(StageCharacter? player) => owner = player;

    public void SetBaseStatus(IStageStatus? status) => baseStatus = status;

    public decimal GetStatus(StatusItem statusItem) => _totalStat.GetStatus(statusItem);

    public decimal GetFactor(StatusItem statusItem) => _totalStat.GetFactor(statusItem);

    public SymbolInfo? GetSymbolInfo(int dataId) => _ownedSymbolInfos.GetValueOrDefault(dataId);

    /// <summary>Appends the owned symbols to <paramref name="into"/> in the deck's order.</summary>
    public void CopySymbolsTo(List<SymbolInfo> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (var symbol in _ownedSymbolInfos.Values)
        {
            into.Add(symbol);
        }
    }

    /// <summary>
    /// Puts a symbol item into the deck without a placement test or the symbol limit (tools and tests that need no
    /// particular place) and answers its symbol.
    /// </summary>
    public SymbolInfo AddSymbol(StageInventoryItem item)
    {
        AppendUnplaced(item);
        return GetSymbolInfo(item.dataId) ?? throw new InvalidOperationException("Only symbol items make deck symbols.");
    }

    /// <summary>False only for a sixth distinct symbol.</summary>
    public bool CanAddItem(StageInventoryItem item) =>
        item.itemType != StageItemType.Symbol || _ownedSymbolInfos.ContainsKey(item.dataId) || _ownedSymbolInfos.Count < MAX_SYMBOL_SLOT_COUNT;

    public override bool CanPlaceItem(StageInventoryItem item, GridCell position) => CanAddItem(item) && base.CanPlaceItem(item, position);

    /// <summary>Whether the symbol item may leave the deck: at least three distinct symbols must stay.</summary>
    public bool CheckRemovalConstraint(StageInventoryItem? itemToRemove)
    {
        if (itemToRemove == null || itemToRemove.itemType != StageItemType.Symbol)
        {
            return true;
        }

        return Items.Where(i => i.itemType == StageItemType.Symbol && !ReferenceEquals(i, itemToRemove)).Select(i => i.dataId).Distinct().Count()
               >= LIMIT_SYMBOL;
    }

    /// <summary>Opens extra cells for the deck's and the owner's inventory-size stat.</summary>
    public void RefreshInventorySizeStat()
    {
        var total = _totalStat.GetStatus(StatusItem.inventorySize) + (baseStatus?.GetStatus(StatusItem.inventorySize) ?? 0m);
        ApplyInventorySizeStat((int)decimal.Truncate(total));
    }

    public void AddSymbolLock(int dataId)
    {
        _symbolLockCounts.TryGetValue(dataId, out var count);
        _symbolLockCounts[dataId] = count + 1;
    }

    /// <summary>Lowers that count by 1, never below 0; nothing when the id has no count.</summary>
    public void RemoveSymbolLock(int dataId)
    {
        if (_symbolLockCounts.TryGetValue(dataId, out var count))
        {
            _symbolLockCounts[dataId] = Math.Max(0, count - 1);
        }
    }

    public bool IsSymbolLocked(int dataId) => _symbolLockCounts.TryGetValue(dataId, out var count) && count > 0;

    public decimal PlayerGetStatus(int symbolId, StatusItem statusItem) => owner?.GetStatus(symbolId, statusItem) ?? 0m;

    public decimal PlayerGetFactor(int symbolId, StatusItem statusItem) => owner?.GetFactor(symbolId, statusItem) ?? 0m;

    /// <summary>The reel draw: a symbol by appearance weight (only the top two under the restriction stat); none when empty.</summary>
    public SymbolInfo? GetWeightedRandomSymbol(IStageStatus? stageStatus)
    {
        if (_ownedSymbolInfos.Count == 0 || TotalAppearanceWeight <= 0f)
        {
            return null;
        }

        var candidates = _drawCandidates;
        FillSymbolsByWeight(candidates);
        if (stageStatus != null && stageStatus.GetStatus(StatusItem.restrictToTopTwoGears) > 0m && candidates.Count > 2)
        {
            candidates.RemoveRange(2, candidates.Count - 2);
        }

        var weights = _drawWeights;
        weights.Clear();
        foreach (var candidate in candidates)
        {
            weights.Add((float)candidate.GetStatus(StatusItem.appearanceWeight));
        }

        var target = weights.Sum() * WeightedPick.Draw();
        var running = 0f;
        for (var i = 0; i < candidates.Count; i++)
        {
            running += weights[i];
            if (target <= running)
            {
                return candidates[i];
            }
        }

        return candidates[0];
    }

    public SymbolInfo? GetWeightedRandomSymbol()
    {
        if (_ownedSymbolInfos.Count == 0 || TotalAppearanceWeight <= 0f)
        {
            return null;
        }

        var target = TotalAppearanceWeight * WeightedPick.Draw();
        var running = 0f;
        foreach (var symbol in _ownedSymbolInfos.Values)
        {
            running += (float)symbol.GetStatus(StatusItem.appearanceWeight);
            if (target <= running)
            {
                return symbol;
            }
        }

        return _ownedSymbolInfos.Values.First();
    }

    /// <summary>The support gears that give a stat (to the target symbol for adjacency options), in deck order.</summary>
    public List<StageInventoryItem> GetProvidersForStat(int statId, SymbolInfo? targetSymbol)
    {
        var result = new List<StageInventoryItem>();
        foreach (var item in Items.Where(i => i.itemType == StageItemType.Support))
        {
            foreach (var option in Options(item).Where(o => (int)o.statId == statId))
            {
                if (option.triggerType == OptionTriggerType.Global)
                {
                    result.Add(item);
                    break;
                }

                if (targetSymbol == null || (option.targetId != 0 && option.targetId != targetSymbol.DataId))
                {
                    continue;
                }

                if (GetAdjacentItems(item).Any(a => a.dataId == targetSymbol.DataId))
                {
                    result.Add(item);
                    break;
                }
            }
        }

        return result;
    }

    /// <summary>The first of <see cref="GetProvidersForStat"/>, found without listing them (a toast asks at every
    /// turn's end); null when none provides the stat.</summary>
    public StageInventoryItem? GetFirstProviderForStat(int statId, SymbolInfo? targetSymbol)
    {
        foreach (var item in Items)
        {
            if (item.itemType == StageItemType.Support && (Provides(item.fixedOptions, item, statId, targetSymbol) || Provides(item.randomOptions, item, statId, targetSymbol)))
            {
                return item;
            }
        }

        return null;
    }

    // Whether one of the options, in order, makes the item a provider as GetProvidersForStat decides it.
    private bool Provides(List<InvenOptionData>? options, StageInventoryItem item, int statId, SymbolInfo? targetSymbol)
    {
        if (options == null)
        {
            return false;
        }

        foreach (var option in options)
        {
            if ((int)option.statId != statId)
            {
                continue;
            }

            if (option.triggerType == OptionTriggerType.Global)
            {
                return true;
            }

            if (targetSymbol != null && (option.targetId == 0 || option.targetId == targetSymbol.DataId)
                && GetAdjacentItems(item).Any(a => a.dataId == targetSymbol.DataId))
            {
                return true;
            }
        }

        return false;
    }

    public StageInventoryItem? GetToastProviderForStat(int statId, SymbolInfo? targetSymbol)
    {
        var provider = GetFirstProviderForStat(statId, targetSymbol);
        if (provider != null)
        {
            return provider;
        }

        var item = targetSymbol?.symbloItem;
        return item != null && item.GetStatus(targetSymbol!.stack, (StatusItem)statId) > 0m ? item : null;
    }

    /// <summary>Combines a value into a bag: Min keeps the smaller (0 is unset), Max the larger, Additive adds.</summary>
    public static void ApplyStatWithStackType(StatValue targetStat, StatusItem statId, decimal newValue, StackType stackType)
    {
        var current = targetStat.GetStatus(statId);
        switch (stackType)
        {
            case StackType.Min:
                if (current == 0m || current > newValue)
                {
                    targetStat.SetStatus(statId, newValue);
                }

                break;
            case StackType.Max:
                if (current < newValue)
                {
                    targetStat.SetStatus(statId, newValue);
                }

                break;
            default:
                targetStat.SetStatus(statId, current + newValue);
                break;
        }
    }

    /// <summary>
    /// Makes ahead records for <paramref name="count"/> symbols the deck has never held, so that a rebuild that meets
    /// one (a card's transform into a new symbol) starts a kept record rather than make one. Their bags keep a value
    /// holder for each stat a symbol's own bag can hold: the appearance weight and the stats of the adjacency options.
    /// </summary>
    public void KeepSpareSymbols(int count)
    {
        if (_spareSymbolInfos.Count >= count)
        {
            return;
        }

        var stats = new HashSet<StatusItem> { StatusItem.appearanceWeight };
        foreach (var option in TableBootstrap.ItemOption.Rows)
        {
            if (option.triggerType == OptionTriggerType.Adjacent && option.statId != 0)
            {
                stats.Add(option.statId);
            }
        }

        while (_spareSymbolInfos.Count < count)
        {
            _spareSymbolInfos.Push(SymbolInfo.MadeAhead(this, stats));
        }
    }

    /// <summary>Rebuilds the symbol pool, the total bag and the total appearance weight from the deck's items.</summary>
    public void UpdateTotalStats()
    {
        _totalStat.Clear();
        _ownedSymbolInfos.Clear();
        TotalAppearanceWeight = 0f;
        foreach (var item in Items)
        {
            if (item.itemType != StageItemType.Symbol)
            {
                continue;
            }

            if (_ownedSymbolInfos.TryGetValue(item.dataId, out var existing))
            {
                existing.AddStack();
            }
            else if (_keptSymbolInfos.TryGetValue(item.dataId, out var kept))
            {
                kept.Renew(item);
                _ownedSymbolInfos[item.dataId] = kept;
            }
            else
            {
                SymbolInfo made;
                if (_spareSymbolInfos.TryPop(out var spare))
                {
                    spare.Renew(item);
                    made = spare;
                }
                else
                {
                    made = new SymbolInfo(this, item);
                }

                _ownedSymbolInfos[item.dataId] = _keptSymbolInfos[item.dataId] = made;
            }
        }

        foreach (var item in Items)
        {
            ApplyOptions(item, item.fixedOptions);
            ApplyOptions(item, item.randomOptions);
        }

        var slots = Math.Min(_ownedSymbolInfos.Count, MAX_SYMBOL_SLOT_COUNT);
        for (var slot = 1; slot <= slots; slot++)
        {
            var row = TableBootstrap.TuningDeckSlotEffect.GetBySlotIndex(slot);
            if (row == null || row.stageStatEffectGroupId == 0)
            {
                continue;
            }

            // By index: the group is an array behind the read-only list, and a foreach over the list takes a new enumerator.
            var effects = TableBootstrap.StageStatEffect.GetGroup(row.stageStatEffectGroupId);
            for (var i = 0; i < effects.Count; i++)
            {
                var effect = effects[i];
                var value = effect.GetValue(StageStatEffectValueContext.Default);
                if (effect.statusItem != 0 && value != 0m)
                {
                    _totalStat.AddValue(effect.statusItem, value);
                }
            }
        }

        _totalStat.SetStatus(StatusItem.activeReelCount, Math.Clamp(_ownedSymbolInfos.Count, MIN_ACTIVE_REEL_COUNT, MAX_ACTIVE_REEL_COUNT));
        foreach (var symbol in _ownedSymbolInfos.Values)
        {
            TotalAppearanceWeight += (float)symbol.GetStatus(StatusItem.appearanceWeight);
        }
    }

    public override JObject ExportJson()
    {
        var record = base.ExportJson();
        var locks = new JObject();
        foreach (var (dataId, count) in _symbolLockCounts)
        {
            if (count > 0)
            {
                locks[dataId.ToString(CultureInfo.InvariantCulture)] = count;
            }
        }

        record[SymbolLockCountsMember] = locks;
        return record;
    }

    protected override void WriteExtraMembers(JsonWriter writer)
    {
        writer.WritePropertyName(SymbolLockCountsMember);
        writer.WriteStartObject();
        foreach (var (dataId, count) in _symbolLockCounts)
        {
            if (count > 0)
            {
                CompactJsonWriter.WriteNumberName(writer, dataId);
                writer.WriteValue(count);
            }
        }

        writer.WriteEndObject();
    }

    public override bool ImportJson(JObject? data)
    {
        if (!base.ImportJson(data))
        {
            return false;
        }

        _symbolLockCounts.Clear();
        if (data![SymbolLockCountsMember] is JObject locks)
        {
            foreach (var member in locks.Properties())
            {
                var count = JsonValues.ToLong(member.Value);
                if (count != null && int.TryParse(member.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var dataId))
                {
                    _symbolLockCounts[dataId] = (int)Math.Clamp(count.Value, 0, int.MaxValue);
                }
            }
        }

        return true;
    }

    private readonly List<StageInventoryItem> _neighbours = new();

    // The item's options (its fixed ones, then its random ones) added to the deck's stat and its symbols' bags.
    private void ApplyOptions(StageInventoryItem item, List<InvenOptionData>? options)
    {
        if (options == null)
        {
            return;
        }

        foreach (var option in options)
        {
            if (option.statId == 0)
            {
                continue;
            }

            var value = option.GetStatus(item.stack);
            if (option.triggerType == OptionTriggerType.Global)
            {
                ApplyStatWithStackType(_totalStat, option.statId, value, option.stackType);
                if (option.statId == StatusItem.appearanceWeight && _ownedSymbolInfos.TryGetValue(option.targetId, out var target))
                {
                    target.AddAppearanceWeight(value);
                }
            }
            else if (option.triggerType == OptionTriggerType.Adjacent)
            {
                GetAdjacentItems(item, null, _neighbours);
                foreach (var neighbour in _neighbours)
                {
                    if (!_ownedSymbolInfos.TryGetValue(neighbour.dataId, out var symbol))
                    {
                        continue;
                    }

                    if (option.targetId != 0 && option.targetId != neighbour.dataId)
                    {
                        continue;
                    }

                    ApplyStatWithStackType(symbol.GetAddedStatValue(), option.statId, value, option.stackType);
                }
            }
        }
    }

    private static IEnumerable<InvenOptionData> Options(StageInventoryItem item) =>
        (item.fixedOptions ?? Enumerable.Empty<InvenOptionData>()).Concat(item.randomOptions ?? Enumerable.Empty<InvenOptionData>());
}
