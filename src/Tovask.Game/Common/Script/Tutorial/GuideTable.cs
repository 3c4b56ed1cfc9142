namespace tovask.Tutorial;

/// <summary>
/// The tutorial guide steps grouped by tutorial group. The groups are process-wide so that they answer without a
/// table instance; each load replaces them all. Main thread only.
/// </summary>
public class GuideTable : TableBase
{
    public const string SheetName = "20_tutorialGuide";

    private static readonly Dictionary<int, GuideGroup> _groups = new();
    private static int[]? _sortedIds;

    public GuideTable()
        : base(SheetName)
    {
    }

    public override Type RowType => typeof(GuideData);

    public static IReadOnlyDictionary<int, GuideGroup> AllGroups => _groups;

    /// <summary>The group ids in ascending order, the same array for every ask until the next load.</summary>
    public static IReadOnlyList<int> SortedGroupIds => _sortedIds ??= _groups.Keys.Order().ToArray();

    public static GuideGroup? GetGroup(int group) => _groups.TryGetValue(group, out GuideGroup? data) ? data : null;

    protected override void _DataClear()
    {
        _groups.Clear();
        _sortedIds = null;
    }

    protected override void InsertData(List<TSVRow>? datas)
    {
        _groups.Clear();
        _sortedIds = null;
        if (datas == null)
        {
            return;
        }

        foreach (TSVRow row in datas)
        {
            var data = new GuideData(row);
            if (!_groups.TryGetValue(data.group, out GuideGroup? group))
            {
                group = new GuideGroup(data.group);
                _groups[data.group] = group;
            }

            group.AddGuideData(data);
        }
    }
}
