namespace tovask;

/// <summary>The enemies by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class EnemyTable : IndexedTable<CharacterData>
{
    public EnemyTable(string tableName)
        : base(tableName)
    {
    }

    protected override CharacterData ParseJson(TSVRow data) => new(data);
}
