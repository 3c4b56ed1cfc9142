namespace tovask;

/// <summary>Rows by a key the table computes from each row; the last row of a key wins. Main thread only.</summary>
public abstract class KeyedTable<TKey, T> : TableBase
    where TKey : notnull
    where T : TableData
{
    protected readonly Dictionary<TKey, T> _dict = new();

    protected KeyedTable(string tableName)
        : base(tableName)
    {
    }

    public override Type RowType => typeof(T);

    public IReadOnlyDictionary<TKey, T> Dict => _dict;

    public List<T> Datas => new(_dict.Values);

    public T? Get(TKey key) => _dict.TryGetValue(key, out T? row) ? row : null;

    protected abstract TKey GetKey(T data);

    protected abstract T ParseJson(TSVRow json);

    /// <summary>Stores a row under its key; overrides fill side indexes too and call this.</summary>
    protected virtual void _InsertData(TKey key, T data) => _dict[key] = data;

    protected override void _DataClear()
    {
        _dict.Clear();
        ClearIndexes();
    }

    protected override void InsertData(List<TSVRow>? datas)
    {
        _dict.Clear();
        ClearIndexes();
        if (datas == null)
        {
            return;
        }

        foreach (TSVRow row in datas)
        {
            T r = ParseJson(row);
            _InsertData(GetKey(r), r);
        }
    }
}
