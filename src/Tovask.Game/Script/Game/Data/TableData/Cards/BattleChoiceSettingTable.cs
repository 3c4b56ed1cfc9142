namespace tovask;

/// <summary>The stage choice settings by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class BattleChoiceSettingTable : IndexedTable<BattleChoiceSettingData>
{
    public BattleChoiceSettingTable(string tableName)
        : base(tableName)
    {
    }

    protected override BattleChoiceSettingData ParseJson(TSVRow data) => new(data);
}
