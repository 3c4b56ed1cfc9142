namespace tovask;

/// <summary>The card pools by group. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class BattleCardPoolTable : GroupedTable<int, BattleCardPoolData>
{
    public BattleCardPoolTable(string tableName)
        : base(tableName)
    {
    }

    protected override BattleCardPoolData ParseJson(TSVRow json) => new(json);

    protected override int GetKey(BattleCardPoolData data) => data.group;
}
