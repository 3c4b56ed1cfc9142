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
        if (IsOptionalSheet && !HasTableSource())
        {
            return;
        }

        InsertAndReport(LoadTableData(TableName));
    }

    /// <summary>Asynchronous load: the previous rows stay readable until the new rows have arrived.</summary>
    public virtual async Task LoadDatasAsync()
    {
        if (IsOptionalSheet && !HasTableSource())
        {
            _DataClear();
            return;
        }

        List<TSVRow> rows = await LoadTableDataAsync(TableName);
        _DataClear();
        InsertAndReport(rows);
    }

    protected void _ClearAndLoadData(string tableName)
    {
        _DataClear();
        InsertAndReport(LoadTableData(tableName));
    }

    /// <summary>
    /// Fills the table, then logs once each cell its rows read as a number that holds none (the readers took their
    /// defaults), with the sheet, row and column.
    /// </summary>
    private void InsertAndReport(List<TSVRow> rows)
    {
        InsertData(rows);
        if (rows.Count > 0 && rows[0].Faults is { } faults)
        {
            foreach (TableFault fault in faults.Faults)
            {
                Log.Error("[Table] " + fault);
            }
        }

        if (!RowsShareIds)
        {
            foreach (TableFault fault in RepeatedIds(TableName, rows))
            {
                Log.Error("[Table] " + fault);
            }
        }
    }

    /// <summary>
    /// True for a table whose rows of one id belong together (the actions of one skill); elsewhere a repeated id
    /// silently replaces the earlier row, so the load logs it and the content rules refuse it.
    /// </summary>
    public virtual bool RowsShareIds => false;

    /// <summary>The rows whose id ("id" or "ID" cell, when not empty) an earlier row already has, each with its line.</summary>
    public static IEnumerable<TableFault> RepeatedIds(string sheet, IReadOnlyList<TSVRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (TSVRow row in rows)
        {
            string id = row.Get("ID") is { Length: > 0 } upper ? upper : row.Get("id") ?? string.Empty;
            if (id.Length > 0 && !seen.Add(id))
            {
                yield return new TableFault(sheet, row.Line, id, "id", "id is used by an earlier row");
            }
        }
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

    /// <summary>
    /// Empties what a table derives from its rows (side indexes, lookup maps). The containers call it whenever
    /// they clear or refill, so derived state is rebuilt from the rows of every load and never goes stale.
    /// </summary>
    protected virtual void ClearIndexes()
    {
    }

    /// <summary>
    /// True for a sheet the game may lack: when neither a valid downloaded copy nor a built-in copy exists, the
    /// table loads empty without an error instead of failing the load.
    /// </summary>
    protected bool IsOptionalSheet { get; init; }

    /// <summary>Whether a downloaded or built-in copy of the sheet exists.</summary>
    public bool HasTableSource() =>
        FirebaseClientTableUpdater.HasValidCachedTable(TableName) || Engine.Assets.AssetRegistry.HasText(TableUtil.BuiltInFolder + TableName);
}
