namespace tovask.Tutorial;

/// <summary>The tutorial group rules by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class TutorialGroupTable : IndexedTable<TutorialGroupData>
{
    public TutorialGroupTable(string tableName)
        : base(tableName)
    {
    }

    protected override TutorialGroupData ParseJson(TSVRow data) => new(data);

    public List<TutorialGroupData> GetListByStartType(int startType) =>
        _dict.Values.Where(r => r.enabled && r.startType == startType).OrderBy(r => r.priority).ThenBy(r => r.group).ToList();
}
