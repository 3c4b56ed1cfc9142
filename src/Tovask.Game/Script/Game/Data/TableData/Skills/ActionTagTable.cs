namespace tovask;

/// <summary>The action tags by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class ActionTagTable : IndexedTable<ActionTagData>
{
    public ActionTagTable(string tableName)
        : base(tableName)
    {
    }

    protected override ActionTagData ParseJson(TSVRow data) => new(data);
}
