using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The stat modifiers of one camp: additive amounts by origin, lifetime, source, stat and target, summed on request,
/// batched change notices, and the run-save form. Writes with the same origin, lifetime, target, stat and source key
/// meet in one entry; an entry never holds 0. Main thread only; <see cref="OnChange"/> listeners run synchronously
/// inside the call that marks the change or ends the outermost batch.
/// The run-save form (with its reading of the older saved form) is in StatModifierManager.Save.cs: a restore clears and
/// refills the same entry map in one batch that listeners hear of once.
/// </summary>
public partial class StatModifierManager
{
    /// <summary>Every origin but <see cref="StatModifierOrigin.Buff"/>: the run-time bonus of gear.</summary>
    public const StatModifierOrigin GearRuntimeOrigins = (StatModifierOrigin)30;

    private const string LogTag = "[StatModifier]";

    private readonly Dictionary<EntryKey, StatModifierEntry> _entries = new();

    // Sums already taken, each dropped when an entry of its target and stat changes; every write to the entries goes
    // through EntriesChanged. A sum of other entries stays as it was: the entries it adds keep their order.
    // The most sums a manager kept, from what chapter battles keep (199 by a first battle's tenth turn, up to 247 in
    // the later stages of a long run with a large deck, 8 seeds of chapter 1 played through): a new manager starts
    // with room for twice that, so that no battle of a process grows the table in its turns.
    private static int _sumsCapacity = 500;
    private readonly Dictionary<SumKey, decimal> _sums = new(_sumsCapacity);
    private int _version;
    private int _batchDepth;
    private bool _pendingChange;
    private bool _restoring;

    /// <summary>When on, every change writes one information line (not while restoring, unless <see cref="DebugRestoreLogsEnabled"/>).</summary>
    public static bool DebugLogsEnabled { get; set; }

    /// <summary>When on together with <see cref="DebugLogsEnabled"/>, changes made by a restore are logged too.</summary>
    public static bool DebugRestoreLogsEnabled { get; set; }

    public StatModifierManager(CampType camp = CampType.None)
    {
        this.camp = camp;
    }

    /// <summary>The camp this registry belongs to; used in log lines only.</summary>
    public CampType camp { get; }

    /// <summary>Raised after a change: at once outside a batch, at the end of the outermost batch inside one.</summary>
    public event Action? OnChange
    {
        add => _onChange.Add(value);
        remove => _onChange.Remove(value);
    }

    // The listeners of OnChange: a stage's new enemy and the battle screen's buff list come and go on it.
    private readonly KeptListeners _onChange = new();

    /// <summary>Moves on with every write to the entries (an unchanged set leaves it).</summary>
    internal int EntryVersion => _version;

    /// <summary>Makes the entry hold exactly <paramref name="value"/>; 0 removes it; an unchanged value does nothing.</summary>
    public void SetModifier(StatModifierOrigin origin, StatModifierLifetime lifetime, string? sourceKey,
        StatusItem statusItem, decimal value, int targetId = 0)
    {
        if (!PassesGuards(origin, sourceKey, statusItem))
        {
            return;
        }

        var key = BuildEntryKey(origin, lifetime, targetId, statusItem, sourceKey!);
        if (value == 0m)
        {
            RemoveEntry(key, "SET_ZERO");
            return;
        }

        decimal oldValue = 0m;
        if (_entries.TryGetValue(key, out var entry))
        {
            if (entry.value == value)
            {
                return;
            }

            oldValue = entry.value;
            entry.value = value;
        }
        else
        {
            entry = CreateEntry(origin, lifetime, sourceKey!, statusItem, value, targetId);
            _entries.Add(key, entry);
        }

        EntriesChanged(entry);
        LogChange("SET", entry, oldValue, value, value - oldValue);
        MarkChange();
    }

    /// <summary>Adds <paramref name="value"/> to the entry, creating it; a sum of 0 removes it.</summary>
    public void AddModifier(StatModifierOrigin origin, StatModifierLifetime lifetime, string? sourceKey,
        StatusItem statusItem, decimal value, int targetId = 0)
    {
        if (value == 0m || !PassesGuards(origin, sourceKey, statusItem))
        {
            return;
        }

        var key = BuildEntryKey(origin, lifetime, targetId, statusItem, sourceKey!);
        decimal oldValue = 0m;
        decimal newValue;
        if (_entries.TryGetValue(key, out var entry))
        {
            oldValue = entry.value;
            newValue = oldValue + value;
            if (newValue == 0m)
            {
                _entries.Remove(key);
            }
            else
            {
                entry.value = newValue;
            }
        }
        else
        {
            newValue = value;
            entry = CreateEntry(origin, lifetime, sourceKey!, statusItem, value, targetId);
            _entries.Add(key, entry);
        }

        EntriesChanged(entry);
        LogChange("ADD", entry, oldValue, newValue, value);
        if (newValue == 0m)
        {
            _freeEntries.Push(entry);
        }

        MarkChange();
    }

    /// <summary>Removes one entry; an absent entry gives no notice.</summary>
    public void RemoveModifier(StatModifierOrigin origin, StatModifierLifetime lifetime, string? sourceKey,
        StatusItem statusItem, int targetId = 0)
    {
        if (!PassesGuards(origin, sourceKey, statusItem))
        {
            return;
        }

        RemoveEntry(BuildEntryKey(origin, lifetime, targetId, statusItem, sourceKey!), "REMOVE");
    }

    /// <summary>Removes every entry of <paramref name="sourceKey"/> whose origin is in <paramref name="origins"/>.</summary>
    public void RemoveSource(StatModifierOrigin origins, string? sourceKey)
    {
        if (string.IsNullOrEmpty(sourceKey))
        {
            return;
        }

        RemoveWhere(e => (e.origin & origins) != 0 && string.Equals(e.sourceKey, sourceKey, StringComparison.Ordinal),
            "REMOVE_SOURCE");
    }

    /// <summary>Removes every entry of a lifetime.</summary>
    public void RemoveLifetime(StatModifierLifetime lifetime)
    {
        // Every turn clears the turn's entries: their keys are gathered in a kept list (emptied before anything the
        // removal raises can run), and the log's text is made only for the log.
        var keys = _lifetimeKeys;
        keys.Clear();
        foreach (var pair in _entries)
        {
            if (pair.Value.lifetime == lifetime)
            {
                keys.Add(pair.Key);
            }
        }

        if (keys.Count > 0)
        {
            RemoveKeys(keys, DebugLogsEnabled ? "REMOVE_LIFETIME:" + EnumHelper.FastToString(lifetime) : string.Empty);
        }
    }

    // The keys of the entries a lifetime's end removes (see RemoveLifetime).
    private readonly List<EntryKey> _lifetimeKeys = new();

    /// <summary>
    /// The sum of the entries of one target and stat whose origin is in the mask; 0 when there are none. Taken once
    /// per change of that target's and stat's entries (the same entries in the same order give the same sum).
    /// </summary>
    public decimal GetStat(int targetId, StatusItem statusItem, StatModifierOrigin origins)
    {
        var key = new SumKey(targetId, statusItem, origins);
        if (!_sums.TryGetValue(key, out var sum))
        {
            sum = SumEntries(targetId, statusItem, origins);
            _sums.Add(key, sum);
            _sumsCapacity = Math.Max(_sumsCapacity, _sums.Count);
        }

        return sum;
    }

    private decimal SumEntries(int targetId, StatusItem statusItem, StatModifierOrigin origins)
    {
        decimal sum = 0m;
        foreach (var entry in _entries.Values)
        {
            if (entry.targetId == targetId && entry.statusItem == statusItem && (entry.origin & origins) != 0)
            {
                sum += entry.value;
            }
        }
        return sum;
    }

    /// <summary>The camp-wide sum of a stat.</summary>
    public decimal GetGlobalStat(StatusItem statusItem, StatModifierOrigin origins = StatModifierOrigin.All) =>
        GetStat(0, statusItem, origins);

    /// <summary>The sum of a stat for one slot symbol (its own entries only).</summary>
    public decimal GetSymbolStat(int symbolId, StatusItem statusItem, StatModifierOrigin origins = StatModifierOrigin.All) =>
        GetStat(symbolId, statusItem, origins);

    /// <summary>
    /// The (stat, sum) pairs of one target whose sum is not 0, stats in the order their first matching entry is met.
    /// Computed when iteration starts.
    /// </summary>
    public IEnumerable<(StatusItem statusItem, decimal value)> GetStatPairs(int targetId, StatModifierOrigin origins)
    {
        var sums = new Dictionary<StatusItem, decimal>();
        Accumulate(sums, targetId, origins);
        foreach (var pair in sums)
        {
            if (pair.Value != 0m)
            {
                yield return (pair.Key, pair.Value);
            }
        }
    }

    /// <summary>The same pairs in <paramref name="into"/> (emptied first), summed in a kept table: the form for a caller
    /// that asks at every redraw.</summary>
    public List<(StatusItem statusItem, decimal value)> GetStatPairs(int targetId, StatModifierOrigin origins, List<(StatusItem statusItem, decimal value)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        // Cleared and refilled without removals, the kept table lists its stats in the order a new one would.
        _pairSums.Clear();
        Accumulate(_pairSums, targetId, origins);
        foreach (var pair in _pairSums)
        {
            if (pair.Value != 0m)
            {
                into.Add((pair.Key, pair.Value));
            }
        }

        return into;
    }

    private readonly Dictionary<StatusItem, decimal> _pairSums = new();

    /// <summary>The camp-wide pairs.</summary>
    public IEnumerable<(StatusItem statusItem, decimal value)> GetTotalGlobalStatPairs(
        StatModifierOrigin origins = StatModifierOrigin.All) => GetStatPairs(0, origins);

    /// <summary>The camp-wide pairs in <paramref name="into"/> (emptied first), for the battle screen's buff panel, which
    /// asks at every redraw.</summary>
    public List<(StatusItem statusItem, decimal value)> GetTotalGlobalStatPairs(StatModifierOrigin origins, List<(StatusItem statusItem, decimal value)> into) =>
        GetStatPairs(0, origins, into);

    /// <summary>The pairs of one slot symbol.</summary>
    public IEnumerable<(StatusItem statusItem, decimal value)> GetTotalSymbolStatPairs(int symbolId,
        StatModifierOrigin origins = StatModifierOrigin.All) => GetStatPairs(symbolId, origins);

    /// <summary>The camp-wide and the symbol's entries summed together; for a symbol id other than 0.</summary>
    public IEnumerable<(StatusItem statusItem, decimal value)> GetTotalCombinedStatPairs(int symbolId,
        StatModifierOrigin origins = StatModifierOrigin.All)
    {
        var sums = new Dictionary<StatusItem, decimal>();
        Accumulate(sums, 0, origins);
        Accumulate(sums, symbolId, origins);
        foreach (var pair in sums)
        {
            if (pair.Value != 0m)
            {
                yield return (pair.Key, pair.Value);
            }
        }
    }

    /// <summary>Opens a batch: changes only set a pending flag until the outermost batch ends.</summary>
    public void BeginBatch() => _batchDepth++;

    /// <summary>Closes a batch; the outermost end raises <see cref="OnChange"/> once when something changed and <paramref name="notify"/> is true.</summary>
    public void EndBatch(bool notify = true)
    {
        if (_batchDepth == 0)
        {
            return;
        }

        _batchDepth--;
        if (_batchDepth > 0)
        {
            return;
        }

        var pending = _pendingChange;
        _pendingChange = false;
        if (pending && notify)
        {
            _onChange.Invoke();
        }
    }

    private void Accumulate(Dictionary<StatusItem, decimal> sums, int targetId, StatModifierOrigin origins)
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.targetId != targetId || (entry.origin & origins) == 0)
            {
                continue;
            }

            sums.TryGetValue(entry.statusItem, out var sum);
            sums[entry.statusItem] = sum + entry.value;
        }
    }

    private static bool PassesGuards(StatModifierOrigin origin, string? sourceKey, StatusItem statusItem) =>
        origin != StatModifierOrigin.None && statusItem != StatusItem.None && !string.IsNullOrEmpty(sourceKey);

    private static EntryKey BuildEntryKey(StatModifierOrigin origin, StatModifierLifetime lifetime, int targetId,
        StatusItem statusItem, string sourceKey) => new(origin, lifetime, targetId, statusItem, sourceKey);

    /// <summary>
    /// What makes writes meet in one entry: origin, lifetime, target, stat and source key (compared ordinally). The hash
    /// is taken once, when the key is made.
    /// </summary>
    private readonly record struct EntryKey(StatModifierOrigin Origin, StatModifierLifetime Lifetime, int TargetId, StatusItem StatusItem,
        string SourceKey)
    {
        private readonly int _hash = HashCode.Combine(Origin, Lifetime, TargetId, StatusItem,
            SourceKey is null ? 0 : StringComparer.Ordinal.GetHashCode(SourceKey));

        public bool Equals(EntryKey other) =>
            Origin == other.Origin && Lifetime == other.Lifetime && TargetId == other.TargetId && StatusItem == other.StatusItem
            && string.Equals(SourceKey, other.SourceKey, StringComparison.Ordinal);

        public override int GetHashCode() => _hash;
    }

    // Entries removed from the map, written again for the next new ones (a stage's effects leave with it and come
    // back with the next): nothing outside the manager holds an entry.
    private readonly Stack<StatModifierEntry> _freeEntries = new(8);

    /// <summary>
    /// Makes room for <paramref name="more"/> new entries beyond those held (the map's room and free entries to write,
    /// and the keys a lifetime's end gathers, which never outnumber the entries), and the key comparer, so that adding
    /// them in play and ending their lifetime make nothing; changes no entry.
    /// </summary>
    public void KeepRoom(int more)
    {
        _entries.EnsureCapacity(_entries.Count + more);
        _lifetimeKeys.EnsureCapacity(_entries.Count + more);
        // The map's key is a struct, whose default comparer is made at the first lookup that asks for it.
        _ = EqualityComparer<EntryKey>.Default;
        while (_freeEntries.Count < more)
        {
            _freeEntries.Push(new StatModifierEntry());
        }
    }

    private StatModifierEntry CreateEntry(StatModifierOrigin origin, StatModifierLifetime lifetime,
        string sourceKey, StatusItem statusItem, decimal value, int targetId)
    {
        var entry = _freeEntries.Count > 0 ? _freeEntries.Pop() : new StatModifierEntry();
        entry.sourceKey = sourceKey;
        entry.origin = origin;
        entry.lifetime = lifetime;
        entry.statusItem = statusItem;
        entry.targetId = targetId;
        entry.value = value;
        return entry;
    }

    private void RemoveEntry(EntryKey key, string operation)
    {
        if (!_entries.Remove(key, out var entry))
        {
            return;
        }

        EntriesChanged(entry);
        LogChange(operation, entry, entry.value, 0m, -entry.value);
        _freeEntries.Push(entry);
        MarkChange();
    }

    private void RemoveWhere(Func<StatModifierEntry, bool> match, string operation)
    {
        var keys = new List<EntryKey>();
        foreach (var pair in _entries)
        {
            if (match(pair.Value))
            {
                keys.Add(pair.Key);
            }
        }
        if (keys.Count == 0)
        {
            return;
        }

        RemoveKeys(keys, operation);
    }

    private void RemoveKeys(List<EntryKey> keys, string operation)
    {
        foreach (var key in keys)
        {
            if (_entries.Remove(key, out var entry))
            {
                EntriesChanged(entry);
                LogChange(operation, entry, entry.value, 0m, -entry.value);
                _freeEntries.Push(entry);
            }
        }

        keys.Clear();
        MarkChange();
    }

    /// <summary>Drops the sums the written entry enters (those of its target and stat, for any origins); called right
    /// after every write to the entries, before anything reads them.</summary>
    private void EntriesChanged(StatModifierEntry entry)
    {
        _version++;
        StatEpoch.AdvanceModifiers();
        var targetId = entry.targetId;
        var statusItem = entry.statusItem;
        // The map itself is walked, not its key collection: that is made at its first reading (a manager's first
        // write, a perk card's stats in the middle of play), the map's walk makes nothing. Removing while the map is
        // walked leaves the walk as it is.
        foreach (var pair in _sums)
        {
            var key = pair.Key;
            if (key.TargetId == targetId && key.StatusItem == statusItem)
            {
                _sums.Remove(key);
            }
        }
    }

    private readonly record struct SumKey(int TargetId, StatusItem StatusItem, StatModifierOrigin Origins);

    private void MarkChange()
    {
        if (_batchDepth < 1)
        {
            _onChange.Invoke();
        }
        else
        {
            _pendingChange = true;
        }
    }

    private void LogChange(string operation, StatModifierEntry entry, decimal oldValue, decimal newValue, decimal delta)
    {
        if (!DebugLogsEnabled || (_restoring && !DebugRestoreLogsEnabled))
        {
            return;
        }

        var total = GetStat(entry.targetId, entry.statusItem, StatModifierOrigin.All);
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            LogTag + "[{0}] Camp:{1} Origin:{2} Lifetime:{3} Target:{4} Stat:{5} Entry:{6:0.####}->{7:0.####} " +
            "Delta:{8:+0.####;-0.####;0} CombinedTotal:{9:0.####} Source:{10}",
            operation, EnumHelper.FastToString(camp), entry.origin.ToString(), EnumHelper.FastToString(entry.lifetime),
            entry.targetId, EnumHelper.FastToString(entry.statusItem), oldValue, newValue, delta, total,
            DescribeSource(entry.origin, entry.sourceKey)));
    }

    /// <summary>The source key for the log, followed by the buff configuration's or battle card's name when known.</summary>
    internal static string DescribeSource(StatModifierOrigin origin, string? sourceKey)
    {
        if (string.IsNullOrEmpty(sourceKey))
        {
            return "None";
        }

        try
        {
            var parts = sourceKey.Split(':');
            if (origin == StatModifierOrigin.Buff && parts.Length > 2 &&
                int.TryParse(parts[^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var configId))
            {
                var config = TableBootstrap.BuffConfig.Get(configId);
                if (config != null)
                {
                    return sourceKey + "(" + config.name + ")";
                }
            }
            else if (origin == StatModifierOrigin.BattleCard && parts.Length > 2 &&
                     int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var cardId))
            {
                var card = TableBootstrap.BattleCard.Get(cardId);
                if (card != null)
                {
                    return sourceKey + "(" + card.name + ")";
                }
            }
            return sourceKey;
        }
        catch (Exception ex)
        {
            Log.Warn(LogTag + "[SOURCE_NAME_FAIL] Source:" + sourceKey + " Error:" + ex.Message);
            return sourceKey;
        }
    }
}
