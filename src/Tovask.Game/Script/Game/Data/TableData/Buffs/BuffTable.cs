namespace tovask;

/// <summary>The BuffData rows by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class BuffTable : IndexedTable<BuffData>
{
    public BuffTable(string tableName)
        : base(tableName)
    {
    }

    protected override BuffData ParseJson(TSVRow data) => new(data);
}
