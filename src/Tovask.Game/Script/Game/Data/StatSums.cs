namespace tovask;

/// <summary>
/// A stat reader's kept status and factor sums: good while <see cref="StatEpoch"/> reads what it read when they were
/// taken, all dropped at the first look after it moved. HP and shield are not kept here; their readers read them live.
/// Main thread.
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
    private long _epoch = -1;

    public bool TryGetStatus(StatusItem item, out decimal sum)
    {
        Sync();
        return _status.TryGetValue(item, out sum);
    }

    public void KeepStatus(StatusItem item, decimal sum)
    {
        _status[item] = sum;
        _statusCapacity = Math.Max(_statusCapacity, _status.Count);
    }

    public bool TryGetFactor(StatusItem item, out decimal sum)
    {
        Sync();
        return _factor.TryGetValue(item, out sum);
    }

    public void KeepFactor(StatusItem item, decimal sum)
    {
        _factor[item] = sum;
        _factorCapacity = Math.Max(_factorCapacity, _factor.Count);
    }

    /// <summary>Drops the kept sums: the next reads take them anew.</summary>
    public void Forget() => _epoch = -1;

    private void Sync()
    {
        var epoch = StatEpoch.Current;
        if (epoch != _epoch)
        {
            _status.Clear();
            _factor.Clear();
            _epoch = epoch;
        }
    }
}
