namespace tovask;

/// <summary>The account experience rows by target level. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class PlayerExpTable : KeyedTable<int, PlayerExpData>
{
    public PlayerExpTable(string tableName)
        : base(tableName)
    {
    }

    protected override PlayerExpData ParseJson(TSVRow json) => new(json);

    protected override int GetKey(PlayerExpData data) => data.targetLevel;
}
