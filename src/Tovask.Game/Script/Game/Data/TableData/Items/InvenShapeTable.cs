namespace tovask;

/// <summary>The backpack shapes of stage items by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class InvenShapeTable : IndexedTable<InvenShapeData>
{
    public InvenShapeTable(string tableName)
        : base(tableName)
    {
    }

    protected override InvenShapeData ParseJson(TSVRow data) => new(data);
}
