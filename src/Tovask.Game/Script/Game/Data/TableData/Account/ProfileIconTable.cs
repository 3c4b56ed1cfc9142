namespace tovask;

/// <summary>The profile icons by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class ProfileIconTable : IndexedTable<ProfileIconData>
{
    public ProfileIconTable(string tableName)
        : base(tableName)
    {
    }

    protected override ProfileIconData ParseJson(TSVRow data) => new(data);

    /// <summary>A new list of the visible icons by sort, then id.</summary>
    public List<ProfileIconData> GetVisibleList() => _dict.Values.Where(r => r.visible).OrderBy(r => r.sort).ThenBy(r => r.id).ToList();
}
