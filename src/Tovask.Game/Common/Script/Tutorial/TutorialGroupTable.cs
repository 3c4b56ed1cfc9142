namespace tovask.Tutorial;

/// <summary>The tutorial group rules by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class TutorialGroupTable : IndexedTable<TutorialGroupData>
{
    // The enabled rows of each start type in the order they are tried, gathered on first ask after a load.
    private readonly Dictionary<int, TutorialGroupData[]> _byStartType = new();

    public TutorialGroupTable(string tableName)
        : base(tableName)
    {
    }

    protected override TutorialGroupData ParseJson(TSVRow data) => new(data);

    /// <summary>A new list of the enabled rows of a start type, by priority, then group; the caller owns it.</summary>
    public List<TutorialGroupData> GetListByStartType(int startType) => new(RowsOfStartType(startType));

    /// <summary>The rows <see cref="GetListByStartType"/> lists, the same array for every ask until the next load.</summary>
    public IReadOnlyList<TutorialGroupData> RowsOfStartType(int startType)
    {
        if (!_byStartType.TryGetValue(startType, out var rows))
        {
            rows = Gather(startType);
            _byStartType.Add(startType, rows);
        }

        return rows;
    }

    protected override void ClearIndexes() => _byStartType.Clear();

    // Apart from the lookup, so the closure over the start type is made only when the rows are first gathered.
    private TutorialGroupData[] Gather(int startType) =>
        _dict.Values.Where(r => r.enabled && r.startType == startType).OrderBy(r => r.priority).ThenBy(r => r.group).ToArray();
}
