namespace tovask;

/// <summary>Symbol stat groups; a group's rows are levels 1, 2, ... in sheet order. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class SymbolStatTable : GroupedTable<int, BaseStatData>
{
    public SymbolStatTable(string tableName)
        : base(tableName)
    {
    }

    protected override BaseStatData ParseJson(TSVRow json) => new(json);

    protected override int GetKey(BaseStatData data) => data.group;
}
