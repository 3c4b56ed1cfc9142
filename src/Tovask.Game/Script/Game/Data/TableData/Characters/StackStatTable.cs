namespace tovask;

/// <summary>Stack stat groups; a group's rows are the stats added per stack in sheet order. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class StackStatTable : GroupedTable<int, BaseStatData>
{
    public StackStatTable(string tableName)
        : base(tableName)
    {
    }

    protected override BaseStatData ParseJson(TSVRow json) => new(json);

    protected override int GetKey(BaseStatData data) => data.group;
}
