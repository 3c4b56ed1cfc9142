/*
 * Indexes each lab step twice: by its own id in the base table and, through _InsertData, in the
 * LaboGroup of its group. Lookups by group then need no scan.
 */
namespace tovask;

/// <summary>The lab steps by id, with the lab groups rebuilt on every load. Main thread only.</summary>
public class LaboTable : KeyedTable<int, LaboData>
{
    private readonly Dictionary<int, LaboGroup> _groupDict = new();

    public LaboTable(string tableName)
        : base(tableName)
    {
    }

    public IReadOnlyDictionary<int, LaboGroup> GroupDict => _groupDict;

    protected override LaboData ParseJson(TSVRow json) => new(json);

    protected override int GetKey(LaboData data) => data.id;

    /// <summary>
    /// The LaboGroup constructor adds the first step itself, so a group is never empty; later steps
    /// are appended in the order they arrive.
    /// </summary>
    protected override void _InsertData(int key, LaboData data)
    {
        if (_groupDict.TryGetValue(data.group, out LaboGroup? group))
        {
            group.mDatas.Add(data);
        }
        else
        {
            _groupDict[data.group] = new LaboGroup(data.group, data);
        }

        base._InsertData(key, data);
    }

    /// <summary>
    /// Without this, a reload would append its steps to the old groups.
    /// </summary>
    protected override void ClearIndexes() => _groupDict.Clear();

    public LaboGroup? GetGroup(int groupId) => _groupDict.TryGetValue(groupId, out LaboGroup? group) ? group : null;

    /// <summary>
    /// Null only for an unknown group. An index past the end gives the last step; it must not be
    /// negative.
    /// </summary>
    public LaboData? GetLaboData(int groupId, int index) => GetGroup(groupId)?.GetLaboData(index);
}
