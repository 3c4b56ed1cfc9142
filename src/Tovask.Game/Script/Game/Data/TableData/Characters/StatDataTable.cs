namespace tovask;

/// <summary>The stat display rows by stat id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class StatDataTable : IndexedTable<StatData>
{
    public StatDataTable(string tableName)
        : base(tableName)
    {
    }

    protected override StatData ParseJson(TSVRow data) => new(data);
}
