namespace tovask;

/// <summary>The support items by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class SupportItemTable : IndexedTable<SupportItemData>
{
    public SupportItemTable(string tableName)
        : base(tableName)
    {
    }

    protected override SupportItemData ParseJson(TSVRow data) => new(data);
}
