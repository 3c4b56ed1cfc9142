namespace tovask;

/// <summary>The BuffConfigData rows by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class BuffConfigTable : IndexedTable<BuffConfigData>
{
    public BuffConfigTable(string tableName)
        : base(tableName)
    {
    }

    protected override BuffConfigData ParseJson(TSVRow data) => new(data);
}
