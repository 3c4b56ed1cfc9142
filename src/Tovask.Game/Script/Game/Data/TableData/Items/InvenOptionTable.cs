namespace tovask;

/// <summary>The inventory options of stage items by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class InvenOptionTable : IndexedTable<InvenOptionData>
{
    public InvenOptionTable(string tableName)
        : base(tableName)
    {
    }

    protected override InvenOptionData ParseJson(TSVRow data) => new(data);
}
