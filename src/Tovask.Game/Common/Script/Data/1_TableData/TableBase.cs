using tovask.Engine;

namespace tovask;

/// <summary>
/// A master-data table bound to one sheet. Loads prefer the downloaded copy of the sheet and fall back to the
/// built-in copy. Created, filled and read on the main thread; only the worker part of reading a downloaded
/// copy runs elsewhere, and it touches no table.
/// </summary>
public abstract class TableBase : ITable
{
    protected readonly string _tableName;

    protected TableBase(string tableName)
    {
        _tableName = tableName;
    }

    public abstract Type RowType { get; }

    public virtual string TableName => _tableName;

    /// <summary>Synchronous load: empties the table, then fills it; a failure leaves it empty and is passed on.</summary>
    public virtual void LoadDatas()
    {
        _DataClear();
        InsertData(LoadTableData(TableName));
    }

    /// <summary>Asynchronous load: the previous rows stay readable until the new rows have arrived.</summary>
    public virtual async Task LoadDatasAsync()
    {
        List<TSVRow> rows = await LoadTableDataAsync(TableName);
        _DataClear();
        InsertData(rows);
    }

    protected void _ClearAndLoadData(string tableName)
    {
        _DataClear();
        InsertData(LoadTableData(tableName));
    }

    protected List<TSVRow> LoadTableData(string tableName)
    {
        if (FirebaseClientTableUpdater.HasValidCachedTable(tableName))
        {
            try
            {
                return TableUtil.LoadStaticTable(tableName, true, false);
            }
            catch (Exception ex)
            {
                Log.Warn("[Table] Remote cache load failed. Fallback to Resources. Table:" + tableName + ", Error:" + ex.Message);
            }
        }

        return TableUtil.LoadLocalTable(tableName, true, false);
    }

    protected async Task<List<TSVRow>> LoadTableDataAsync(string tableName)
    {
        if (FirebaseClientTableUpdater.HasValidCachedTable(tableName))
        {
            try
            {
                return await TableUtil.LoadStaticTableAsync(tableName, true, false);
            }
            catch (Exception ex)
            {
                Log.Warn("[Table] Remote cache async load failed. Fallback to Resources. Table:" + tableName + ", Error:" + ex.Message);
            }
        }

        return await TableUtil.LoadLocalTableAsync(tableName, true, false);
    }

    protected abstract void _DataClear();

    protected abstract void InsertData(List<TSVRow>? datas);
}
