namespace tovask;

/// <summary>Rows by a key the table computes from each row; the last row of a key wins. Main thread only.</summary>
public abstract class KeyedTable<TKey, T> : RowTable<T>
    where TKey : notnull
    where T : TableData
{
    protected readonly Dictionary<TKey, T> _dict = new();

    protected KeyedTable(string tableName)
        : base(tableName)
    {
    }

    public IReadOnlyDictionary<TKey, T> Dict => _dict;

    public List<T> Datas => new(_dict.Values);

    public T? Get(TKey key) => _dict.TryGetValue(key, out T? row) ? row : null;

    protected abstract TKey GetKey(T data);

    /// <summary>Stores a row under its key; overrides fill side indexes too and call this.</summary>
    protected virtual void _InsertData(TKey key, T data) => _dict[key] = data;

    private protected override void ClearRows() => _dict.Clear();

    private protected override void AddRow(T row) => _InsertData(GetKey(row), row);
}
