namespace tovask;

/// <summary>The BuffGrowthData rows by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class BuffGrowthTable : IndexedTable<BuffGrowthData>
{
    public BuffGrowthTable(string tableName)
        : base(tableName)
    {
    }

    protected override BuffGrowthData ParseJson(TSVRow data) => new(data);
}
