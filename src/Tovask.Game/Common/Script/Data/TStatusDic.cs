namespace tovask;

/// <summary>
/// A map from an integer status id to a number of type <typeparamref name="T"/>; an absent id reads as zero.
/// Entries enumerate in the order their ids were first added since the last <see cref="ClearData"/>; no operation
/// removes a single entry. Main thread only; nothing is guarded.
/// </summary>
public class TStatusDic<T>
    where T : struct
{
#pragma warning disable IDE1006 // private field names kept as the class is documented
    private readonly OrderedDictionary<int, ValueInfo> mDatas = new();
#pragma warning restore IDE1006

    public TStatusDic()
    {
    }

    /// <summary>A deep copy of <paramref name="dict"/>: same ids, same order, no shared entries.</summary>
    public TStatusDic(TStatusDic<T> dict)
    {
        ArgumentNullException.ThrowIfNull(dict);
        foreach (var entry in dict.mDatas)
        {
            mDatas.Add(entry.Key, new ValueInfo(entry.Value.value));
        }
    }

    /// <summary>Makes room for <paramref name="count"/> entries without growing on the way; changes no entry.</summary>
    public void EnsureCapacity(int count) => mDatas.EnsureCapacity(count);

    /// <summary>The map itself, in insertion order.</summary>
    public OrderedDictionary<int, ValueInfo> Datas => mDatas;

    /// <summary>A new copy of <paramref name="other"/>; this instance plays no part.</summary>
    public TStatusDic<T> Clone(TStatusDic<T> other) => new(other);

    public void SetData(int statusId, T value)
    {
        if (mDatas.TryGetValue(statusId, out var info))
        {
            info.Set(value);
        }
        else
        {
            mDatas.Add(statusId, NewInfo(value));
        }
    }

    /// <summary>Adds the entry of an id that has none yet (a bag being filled from distinct ids); an id that already
    /// has an entry throws.</summary>
    public void AddNew(int statusId, T value) => mDatas.Add(statusId, NewInfo(value));

    /// <summary>The value stored for <paramref name="statusId"/>, or zero; never adds an entry.</summary>
    public T GetData(int statusId) => mDatas.TryGetValue(statusId, out var info) ? info.value : default;

    /// <summary>Every value to zero; the entries and their order stay.</summary>
    public void ResetData()
    {
        foreach (var entry in mDatas)
        {
            entry.Value.Set(default);
        }
    }

    public void ClearData() => mDatas.Clear();

    /// <summary>
    /// As <see cref="ClearData"/>, keeping the entries' value holders for the entries added next; only for an owner
    /// that never hands a holder of <see cref="Datas"/> out.
    /// </summary>
    public void ClearDataKeepingHolders()
    {
        if (mDatas.Count == 0)
        {
            return;
        }

        _spare ??= new Stack<ValueInfo>(mDatas.Count);
        foreach (var entry in mDatas)
        {
            _spare.Push(entry.Value);
        }

        mDatas.Clear();
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> entries and keeps value holders for as many (the entries' and spare
    /// ones), so that after <see cref="ClearDataKeepingHolders"/> adding up to that many makes nothing; changes no
    /// entry. Only for an owner that clears with <see cref="ClearDataKeepingHolders"/>.
    /// </summary>
    public void ReserveHolders(int count)
    {
        mDatas.EnsureCapacity(count);
        var held = mDatas.Count + (_spare?.Count ?? 0);
        if (held >= count)
        {
            return;
        }

        _spare ??= new Stack<ValueInfo>(count);
        _spare.EnsureCapacity(count);
        for (; held < count; held++)
        {
            _spare.Push(new ValueInfo(default));
        }
    }

    // Value holders of entries cleared by ClearDataKeepingHolders, for the next entries.
    private Stack<ValueInfo>? _spare;

    private ValueInfo NewInfo(T value)
    {
        if (_spare != null)
        {
            if (_spare.TryPop(out var info))
            {
                info.Set(value);
                return info;
            }

            // A bag that clears keeping its holders gets one more: the spare store gets room for every holder as it is
            // made, so that the next clear pushes them all back without growing it.
            _spare.EnsureCapacity(mDatas.Count + 1);
        }

        return new ValueInfo(value);
    }

    /// <summary>One stored value.</summary>
    public class ValueInfo
    {
        public T value;

        public ValueInfo(T value)
        {
            this.value = value;
        }

        public void Set(T value) => this.value = value;
    }
}
