namespace tovask;

/// <summary>The quest groups by id and by group number; the group index is rebuilt after every load. Main thread only.</summary>
public class QuestGroupTable : IndexedTable<QuestGroupData>
{
    private readonly Dictionary<int, QuestGroupData> _groupDict = new();

    public QuestGroupTable(string tableName)
        : base(tableName)
    {
    }

    protected override QuestGroupData ParseJson(TSVRow data) => new(data);

    protected override void ClearIndexes() => _groupDict.Clear();

    public QuestGroupData? GetByGroup(int groupId)
    {
        if (groupId < 1)
        {
            return null;
        }

        if (_groupDict.Count == 0)
        {
            foreach (QuestGroupData row in _dict.Values)
            {
                if (row.group > 0)
                {
                    _groupDict[row.group] = row;
                }
            }
        }

        return _groupDict.TryGetValue(groupId, out QuestGroupData? data) ? data : null;
    }

    public bool TryGetByGroup(int groupId, out QuestGroupData? data)
    {
        data = GetByGroup(groupId);
        return data != null;
    }

    public List<QuestGroupData> GetByCategory(QuestCategory category) =>
        _dict.Values.Where(r => r.questCategory == category && r.group > 0).OrderBy(r => r.sort).ThenBy(r => r.group).ToList();
}
