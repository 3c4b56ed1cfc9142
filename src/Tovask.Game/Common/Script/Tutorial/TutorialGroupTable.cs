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

    /// <summary>The enabled rows of a start type, by priority, then group, in a list the caller owns: a new one, or
    /// <paramref name="into"/> emptied and filled for a caller that keeps one (the tutorial's checks, which run in play).
    /// The rows are gathered once per start type after each load.</summary>
    public List<TutorialGroupData> GetListByStartType(int startType, List<TutorialGroupData>? into = null)
    {
        into ??= new List<TutorialGroupData>();
        into.Clear();
        if ((_byStartType ??= Gather()).TryGetValue(startType, out var rows))
        {
            into.AddRange(rows);
        }

        return into;
    }

    protected override void ClearIndexes() => _byStartType = null;

    private Dictionary<int, TutorialGroupData[]> Gather() =>
        _dict.Values.Where(r => r.enabled).GroupBy(r => r.startType)
            .ToDictionary(g => g.Key, g => g.OrderBy(r => r.priority).ThenBy(r => r.group).ToArray());
}
