namespace tovask;

/// <summary>Level-up price groups; a group lists its steps in sheet order. Filled by the table registry on the main thread.</summary>
public class LevelupPriceTable : GroupedTable<int, LevelupPriceData>
{
    public LevelupPriceTable(string tableName)
        : base(tableName)
    {
    }

    protected override LevelupPriceData ParseJson(TSVRow json) => new(json);

    protected override int GetKey(LevelupPriceData data) => data.group;
}
