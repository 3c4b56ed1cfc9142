namespace tovask;

/// <summary>The play resources by id and by type name. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class PlayResourceTable : TypeMappedTable<PlayResourceData>
{
    public PlayResourceTable(string tableName)
        : base(tableName)
    {
    }

    protected override PlayResourceData ParseJson(TSVRow json) => new(json);

    protected override string TypeOf(PlayResourceData data) => data.type;
}
