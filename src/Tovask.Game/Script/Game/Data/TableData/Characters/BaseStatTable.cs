namespace tovask;

/// <summary>Base stat groups of units; a group's rows are levels 1, 2, ... in sheet order. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class BaseStatTable : GroupedTable<int, BaseStatData>
{
    public BaseStatTable(string tableName)
        : base(tableName)
    {
    }

    protected override BaseStatData ParseJson(TSVRow json) => new(json);

    protected override int GetKey(BaseStatData data) => data.group;
}
