namespace tovask;

/// <summary>
/// A stat reader's kept status and factor sums: good while <see cref="StatEpoch"/> reads what it read when they were
/// taken, all dropped at the first look after it moved. HP and shield are not kept here; their readers read them live.
/// Main thread.
/// </summary>
public sealed class StatSums
{
    private readonly Dictionary<StatusItem, decimal> _status = new();
    private readonly Dictionary<StatusItem, decimal> _factor = new();
    private long _epoch = -1;

    public bool TryGetStatus(StatusItem item, out decimal sum)
    {
        Sync();
        return _status.TryGetValue(item, out sum);
    }

    public void KeepStatus(StatusItem item, decimal sum) => _status[item] = sum;

    public bool TryGetFactor(StatusItem item, out decimal sum)
    {
        Sync();
        return _factor.TryGetValue(item, out sum);
    }

    public void KeepFactor(StatusItem item, decimal sum) => _factor[item] = sum;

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
