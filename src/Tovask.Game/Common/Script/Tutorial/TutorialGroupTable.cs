namespace tovask.Tutorial;

/// <summary>The tutorial group rules by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class TutorialGroupTable : IndexedTable<TutorialGroupData>
{
    // The enabled rows of each start type that has any, in the order they are tried, gathered on first ask after a load.
    private Dictionary<int, TutorialGroupData[]>? _byStartType;

    public TutorialGroupTable(string tableName)
        : base(tableName)
    {
    }

    protected override TutorialGroupData ParseJson(TSVRow data) => new(data);

    /// <summary>A new list of the enabled rows of a start type, by priority, then group; the caller owns it.</summary>
    public List<TutorialGroupData> GetListByStartType(int startType) => new(RowsOfStartType(startType));

    /// <summary>The rows <see cref="GetListByStartType"/> lists, the same array for every ask until the next load.</summary>
    public IReadOnlyList<TutorialGroupData> RowsOfStartType(int startType) =>
        (_byStartType ??= Gather()).TryGetValue(startType, out var rows) ? rows : Array.Empty<TutorialGroupData>();

    protected override void ClearIndexes() => _byStartType = null;

    private Dictionary<int, TutorialGroupData[]> Gather() =>
        _dict.Values.Where(r => r.enabled).GroupBy(r => r.startType)
            .ToDictionary(g => g.Key, g => g.OrderBy(r => r.priority).ThenBy(r => r.group).ToArray());
}
