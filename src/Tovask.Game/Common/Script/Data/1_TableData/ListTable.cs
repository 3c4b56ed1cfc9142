namespace tovask;

/// <summary>Rows in sheet order. Main thread only.</summary>
public abstract class ListTable<T> : TableBase where T : TableData
{
    protected readonly List<T> _list = new();

    protected ListTable(string tableName)
        : base(tableName)
    {
    }

    public override Type RowType => typeof(T);

    public IReadOnlyList<T> Datas => _list;

    protected abstract T ParseJson(TSVRow json);

    protected override void _DataClear()
    {
        _list.Clear();
        ClearIndexes();
    }

    protected override void InsertData(List<TSVRow>? datas)
    {
        _list.Clear();
        ClearIndexes();
        if (datas == null)
        {
            return;
        }

        foreach (TSVRow row in datas)
        {
            _list.Add(ParseJson(row));
        }
    }
}
