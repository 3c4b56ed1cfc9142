namespace tovask;

/// <summary>Rows by their integer id, in the order ids first occur in the sheet. Main thread only.</summary>
public abstract class IndexedTable<T> : TableBase where T : TableData
{
    protected readonly Dictionary<int, T> _dict = new();

    protected IndexedTable(string tableName)
        : base(tableName)
    {
    }

    public override Type RowType => typeof(T);

    public IReadOnlyDictionary<int, T> Dict => _dict;

    /// <summary>A new list of every row in table order; the caller owns it.</summary>
    public List<T> Datas => new(_dict.Values);

    public T? Get(int id) => _dict.TryGetValue(id, out T? row) ? row : null;

    protected abstract T ParseJson(TSVRow data);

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
            _dict[r.id] = r;
        }
    }
}
