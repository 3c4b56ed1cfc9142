namespace tovask;

/// <summary>The idle-reward parameter sets by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class AutoRewardConfigTable : IndexedTable<AutoRewardConfigData>
{
    public AutoRewardConfigTable(string tableName)
        : base(tableName)
    {
    }

    protected override AutoRewardConfigData ParseJson(TSVRow data) => new(data);

    public AutoRewardConfigData? GetActiveConfig() => _dict.Values.FirstOrDefault(r => r.active);
}
