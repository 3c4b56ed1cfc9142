namespace tovask;

/// <summary>The currencies by id and by type name. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class WealthTable : TypeMappedTable<WealthData>
{
    public WealthTable(string tableName)
        : base(tableName)
    {
    }

    protected override WealthData ParseJson(TSVRow json) => new(json);

    protected override string TypeOf(WealthData data) => data.type;
}
