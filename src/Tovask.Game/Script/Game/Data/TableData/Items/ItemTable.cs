namespace tovask;

/// <summary>The account items by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class ItemTable : IndexedTable<ItemData>
{
    public ItemTable(string tableName)
        : base(tableName)
    {
    }

    protected override ItemData ParseJson(TSVRow data) => new(data);
}
