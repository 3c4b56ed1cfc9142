namespace tovask;

/// <summary>The stage shop groups. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class StageShopTable : GroupedTable<int, StageShopData>
{
    public StageShopTable(string tableName)
        : base(tableName)
    {
    }

    protected override StageShopData ParseJson(TSVRow json) => new(json);

    protected override int GetKey(StageShopData data) => data.group;
}
