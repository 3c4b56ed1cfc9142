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

        InsertLoaded(TableName, LoadTableData(TableName));
    }

    /// <summary>Asynchronous load: the previous rows stay readable until the new rows have arrived.</summary>
    public virtual async Task LoadDatasAsync()
    {
        if (IsOptionalSheet && !HasTableSource())
        {
            _DataClear();
            return;
        }

        LoadedSheet sheet = await LoadTableDataAsync(TableName);
        _DataClear();
        InsertLoaded(TableName, sheet);
    }

    protected void _ClearAndLoadData(string tableName)
    {
        _DataClear();
        InsertLoaded(tableName, LoadTableData(tableName));
    }

    /// <summary>
    /// Fills the table with the loaded rows. Rows of a downloaded copy that the table fails to read (it deciphered,
    /// but a row reader refused a cell) are dropped with a warning naming the downloaded file, and the built-in copy
    /// is read instead, as for a broken file; a built-in copy that fails is passed on.
    /// </summary>
    private void InsertLoaded(string tableName, LoadedSheet sheet)
    {
        if (sheet.DownloadedPath == null)
        {
            InsertAndReport(sheet.Rows);
            return;
        }

        try
        {
            InsertAndReport(sheet.Rows);
        }
        catch (Exception ex)
        {
            Log.Warn("[Table] Downloaded copy failed to parse. Fallback to Resources. Table:" + tableName + ", Path:" + sheet.DownloadedPath
                + ", Error:" + ex.Message);
            _DataClear();
            InsertAndReport(LoadBuiltInOrNothing(tableName));
        }
    }

    /// <summary>The rows of a sheet and, when they come from the downloaded copy, its file.</summary>
    protected readonly record struct LoadedSheet(List<TSVRow> Rows, string? DownloadedPath);

    /// <summary>
    /// Fills the table, then logs once each column its rows read that the sheet lacks and each cell they read as a
    /// number that holds none (the readers took their defaults), with the sheet, row and column.
    /// </summary>
    private void InsertAndReport(List<TSVRow> rows)
    {
        InsertData(rows);
        if (rows.Count > 0 && rows[0].Faults is { } faults)
        {
            foreach (TableFault fault in faults.MissingColumns().Concat(faults.Faults))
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
        List<TableFault>? faults = null;

        // Ids written as plain numbers (digits without a leading zero) are equal exactly when their numbers are, and
        // no other text equals one of them: those are compared as numbers, read from the cells. While they ascend, as
        // sheets list them, none can repeat and none is kept; the first that does not ascend starts a set of them.
        HashSet<long>? numbers = null;
        HashSet<string>? texts = null;
        long last = -1;
        for (int i = 0; i < rows.Count; i++)
        {
            ReadOnlySpan<char> id = IdText(rows[i]);
            bool repeated;
            if (id.IsEmpty)
            {
                continue;
            }
            else if (PlainNumber(id) is long number)
            {
                if (numbers == null && number > last)
                {
                    last = number;
                    continue;
                }

                numbers ??= EarlierNumbers(rows, i);
                repeated = !numbers.Add(number);
            }
            else
            {
                texts ??= new HashSet<string>(StringComparer.Ordinal);
                repeated = !texts.Add(id.ToString());
            }

            if (repeated)
            {
                (faults ??= new List<TableFault>()).Add(new TableFault(sheet, rows[i].Line, id.ToString(), "id", "id is used by an earlier row"));
            }
        }

        return faults ?? (IEnumerable<TableFault>)Array.Empty<TableFault>();
    }

    private static ReadOnlySpan<char> IdText(TSVRow row)
    {
        TableData.SharedColumns columns = row.Header.Derived(TableData.SharedColumns.Of);
        ReadOnlySpan<char> upper = row.ProbeText(columns.UpperId);
        return upper.IsEmpty ? row.ProbeText(columns.LowerId) : upper;
    }

    /// <summary>The number an id of plain digits without a leading zero (at most 18 of them) writes, else null.</summary>
    private static long? PlainNumber(ReadOnlySpan<char> id)
    {
        if (id.Length > 18 || (id.Length > 1 && id[0] == '0'))
        {
            return null;
        }

        long number = 0;
        foreach (char c in id)
        {
            int digit = c - '0';
            if ((uint)digit > 9)
            {
                return null;
            }

            number = (number * 10) + digit;
        }

        return number;
    }

    private static HashSet<long> EarlierNumbers(IReadOnlyList<TSVRow> rows, int count)
    {
        var numbers = new HashSet<long>(rows.Count);
        for (int i = 0; i < count; i++)
        {
            if (PlainNumber(IdText(rows[i])) is long number)
            {
                numbers.Add(number);
            }
        }

        return numbers;
    }

    /// <summary>
    /// Set by a synchronous pass over every table that found no downloaded set (no local manifest) as it began: the
    /// sheets of the pass then skip their own look for a downloaded copy, which could only find none.
    /// </summary>
    internal static bool DownloadedSetAbsent { get; set; }

    protected LoadedSheet LoadTableData(string tableName)
    {
        if (!DownloadedSetAbsent && FirebaseClientTableUpdater.UseCachedTable(tableName))
        {
            try
            {
                return new LoadedSheet(TableUtil.LoadStaticTable(tableName, true, false), ClientTableStorage.GetTableFilePath(tableName));
            }
            catch (Exception ex)
            {
                Log.Warn("[Table] Remote cache load failed. Fallback to Resources. Table:" + tableName + ", Error:" + ex.Message);
            }
        }

        return new LoadedSheet(LoadBuiltInOrNothing(tableName), null);
    }

    /// <summary>The built-in copy; none for an optional sheet without one (its downloaded copy was there but unusable).</summary>
    private List<TSVRow> LoadBuiltInOrNothing(string tableName) =>
        IsOptionalSheet && !Engine.Assets.AssetRegistry.HasText(TableUtil.BuiltInFolder + tableName)
            ? new List<TSVRow>()
            : TableUtil.LoadLocalTable(tableName, true, false);

    protected async Task<LoadedSheet> LoadTableDataAsync(string tableName)
    {
        if (FirebaseClientTableUpdater.UseCachedTable(tableName))
        {
            try
            {
                return new LoadedSheet(await TableUtil.LoadStaticTableAsync(tableName, true, false), ClientTableStorage.GetTableFilePath(tableName));
            }
            catch (Exception ex)
            {
                Log.Warn("[Table] Remote cache async load failed. Fallback to Resources. Table:" + tableName + ", Error:" + ex.Message);
            }
        }

        return IsOptionalSheet && !Engine.Assets.AssetRegistry.HasText(TableUtil.BuiltInFolder + tableName)
            ? new LoadedSheet(new List<TSVRow>(), null)
            : new LoadedSheet(await TableUtil.LoadLocalTableAsync(tableName, true, false), null);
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
        (!DownloadedSetAbsent && FirebaseClientTableUpdater.HasValidCachedTable(TableName)) || Engine.Assets.AssetRegistry.HasText(TableUtil.BuiltInFolder + TableName);
}
