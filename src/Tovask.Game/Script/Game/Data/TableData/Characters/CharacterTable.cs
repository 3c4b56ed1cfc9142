namespace tovask;

/// <summary>The player's characters by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class CharacterTable : IndexedTable<CharacterData>
{
    public CharacterTable(string tableName)
        : base(tableName)
    {
    }

    protected override CharacterData ParseJson(TSVRow data) => new(data);
}
