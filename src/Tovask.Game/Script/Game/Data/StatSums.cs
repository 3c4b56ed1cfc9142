namespace tovask;

/// <summary>
/// A stat reader's kept status and factor sums: good while the stat counters read what they read when they were
/// taken, all dropped at the first look after they moved. A reader that names the camp modifier manager its sums read
/// keeps them under <see cref="StatEpoch.OutsideModifiers"/> and that manager's entry version, so that a change of
/// another manager's entries (the other camp's buffs) leaves them; one that names none keeps them under
/// <see cref="StatEpoch.Current"/>. HP and shield are not kept here; their readers read them live. Main thread.
/// </summary>
public sealed class StatSums
{
    // The most sums any reader kept so far: a reader made for a new stage or deck starts that large, so its first
    // turns read stats without growing its tables. They start at what a chapter battle's units read (56 stats and 6
    // factors by its tenth turn), so that the first battle of a process grows no table in its turns either.
    private static int _statusCapacity = 64;
    private static int _factorCapacity = 8;

    private readonly Dictionary<StatusItem, decimal> _status = new(_statusCapacity);
    private readonly Dictionary<StatusItem, decimal> _factor = new(_factorCapacity);

    // The stamp the kept sums were taken under: the counter (its kind in the low bit: 0 every change, 1 every change
    // but the modifiers' entries), and the manager named with its entry version then.
    private long _epoch = -1;
    private StatModifierManager? _modifiers;
    private int _modifierVersion;

    public bool TryGetStatus(StatusItem item, out decimal sum)
    {
        Sync(null);
        return _status.TryGetValue(item, out sum);
    }

    /// <summary>The kept sum of a status that reads the entries of <paramref name="modifiers"/> and of no other
    /// modifier manager.</summary>
    public bool TryGetStatus(StatusItem item, StatModifierManager? modifiers, out decimal sum)
    {
        Sync(modifiers);
        return _status.TryGetValue(item, out sum);
    }

    public void KeepStatus(StatusItem item, decimal sum)
    {
        _status[item] = sum;
        _statusCapacity = Math.Max(_statusCapacity, _status.Count);
    }

    public bool TryGetFactor(StatusItem item, out decimal sum)
    {
        Sync(null);
        return _factor.TryGetValue(item, out sum);
    }

    /// <summary>The kept sum of a factor that reads the entries of <paramref name="modifiers"/> and of no other
    /// modifier manager.</summary>
    public bool TryGetFactor(StatusItem item, StatModifierManager? modifiers, out decimal sum)
    {
        Sync(modifiers);
        return _factor.TryGetValue(item, out sum);
    }

    public void KeepFactor(StatusItem item, decimal sum)
    {
        _factor[item] = sum;
        _factorCapacity = Math.Max(_factorCapacity, _factor.Count);
    }

    /// <summary>Drops the kept sums: the next reads take them anew.</summary>
    public void Forget() => _epoch = -1;

    private void Sync(StatModifierManager? modifiers)
    {
        // A reader that names no manager may read any: every change counts.
        var epoch = modifiers == null ? StatEpoch.Current * 2 : (StatEpoch.OutsideModifiers * 2) + 1;
        var version = modifiers?.EntryVersion ?? 0;
        if (epoch != _epoch || !ReferenceEquals(modifiers, _modifiers) || version != _modifierVersion)
        {
            _status.Clear();
            _factor.Clear();
            _epoch = epoch;
            _modifiers = modifiers;
            _modifierVersion = version;
        }
    }
}
