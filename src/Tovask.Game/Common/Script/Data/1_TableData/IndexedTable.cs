namespace tovask;

/// <summary>Rows by their integer id, in the order ids first occur in the sheet. Main thread only.</summary>
public abstract class IndexedTable<T> : RowTable<T> where T : TableData
{
    protected readonly Dictionary<int, T> _dict = new();

    protected IndexedTable(string tableName)
        : base(tableName)
    {
    }

    public IReadOnlyDictionary<int, T> Dict => _dict;

    /// <summary>Every row in table order, walked without a copy (nor a boxed enumerator).</summary>
    public Dictionary<int, T>.ValueCollection Rows => _dict.Values;

    /// <summary>A new list of every row in table order; the caller owns it.</summary>
    public List<T> Datas => new(_dict.Values);

    public T? Get(int id) => _dict.TryGetValue(id, out T? row) ? row : null;

    private protected override void ClearRows() => _dict.Clear();

    private protected override void AddRow(T row) => _dict[row.id] = row;
}
