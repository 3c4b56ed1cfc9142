/*
 * Appends each row RowTable parses, so rows with equal ids all stay; Datas exposes the live list,
 * which a reload empties.
 */
namespace tovask;

/// <summary>Rows in sheet order. Main thread only.</summary>
public abstract class ListTable<T> : RowTable<T> where T : TableData
{
    protected readonly List<T> _list = new();

    protected ListTable(string tableName)
        : base(tableName)
    {
    }

    public IReadOnlyList<T> Datas => _list;

    private protected override void ClearRows() => _list.Clear();

    private protected override void AddRow(T row) => _list.Add(row);
}
