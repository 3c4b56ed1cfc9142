namespace tovask;

/// <summary>
/// The part the row containers share: the row class, parsing each sheet row and the clear-then-fill load. Each
/// container says only how it empties its store and where one parsed row goes. Main thread only.
/// </summary>
public abstract class RowTable<T> : TableBase where T : TableData
{
    private protected RowTable(string tableName)
        : base(tableName)
    {
    }

    public override Type RowType => typeof(T);

    /// <summary>Creates the row object of one sheet row.</summary>
    protected abstract T ParseJson(TSVRow json);

    /// <summary>Empties the container's own store (the rows only).</summary>
    private protected abstract void ClearRows();

    /// <summary>Stores one parsed row, in sheet order.</summary>
    private protected abstract void AddRow(T row);

    protected override void _DataClear() => ClearRowsAndIndexes();

    /// <summary>Empties the table, then stores the rows in list order; a failing row stops the load and is passed on.</summary>
    protected override void InsertData(List<TSVRow>? datas)
    {
        ClearRowsAndIndexes();
        if (datas == null)
        {
            return;
        }

        foreach (TSVRow row in datas)
        {
            AddRow(ParseJson(row));
        }
    }

    private void ClearRowsAndIndexes()
    {
        ClearRows();
        ClearIndexes();
    }
}
