/*
 * Groups the content-open rows by content id, since one content can have several rows, and hands
 * them out by sort, then id. GetByContentId has EnsureContentIdDict build the map when the flag is
 * down; ClearIndexes empties the map and lowers the flag together, so the next lookup builds
 * again.
 */
namespace tovask;

/// <summary>
/// The content-open rows by id and by content id. The content-id map is built on first use after each load and
/// emptied whenever the table loads again, so it always follows the current rows. Main thread only.
/// </summary>
public class ContentOpenTable : IndexedTable<ContentOpenData>
{
    private readonly Dictionary<int, List<ContentOpenData>> _contentIdDict = new();
    private bool _contentIdDictBuilt;

    public ContentOpenTable(string tableName)
        : base(tableName)
    {
    }

    protected override ContentOpenData ParseJson(TSVRow data) => new(data);

    protected override void ClearIndexes()
    {
        _contentIdDict.Clear();
        _contentIdDictBuilt = false;
    }

    public List<ContentOpenData> GetByContentId(int contentId)
    {
        if (contentId < 1)
        {
            return new List<ContentOpenData>();
        }

        EnsureContentIdDict();
        // The list is copied so that a caller who sorts or edits the result leaves the cached
        // order alone; the row objects are shared.
        return _contentIdDict.TryGetValue(contentId, out List<ContentOpenData>? rows) ? new List<ContentOpenData>(rows) : new List<ContentOpenData>();
    }

    public bool TryGetFirstByContentId(int contentId, out ContentOpenData? data)
    {
        List<ContentOpenData> rows = GetByContentId(contentId);
        data = rows.Count > 0 ? rows[0] : null;
        return data != null;
    }

    public static int CompareContentOpenData(ContentOpenData? a, ContentOpenData? b)
    {
        if (a == null || b == null)
        {
            // Nulls go last: null against a row gives 1, a row against null gives -1, and two
            // nulls are equal.
            return a == null ? (b == null ? 0 : 1) : -1;
        }

        int c = a.sort.CompareTo(b.sort);
        // List.Sort is not stable, so the id settles the order of rows with equal sort.
        return c != 0 ? c : a.id.CompareTo(b.id);
    }

    private void EnsureContentIdDict()
    {
        if (_contentIdDictBuilt)
        {
            return;
        }

        _contentIdDict.Clear();
        foreach (ContentOpenData row in _dict.Values)
        {
            // Matches the early return in GetByContentId, which never looks up an id below 1.
            if (row.contentId < 1)
            {
                continue;
            }

            if (!_contentIdDict.TryGetValue(row.contentId, out List<ContentOpenData>? list))
            {
                list = new List<ContentOpenData>();
                _contentIdDict[row.contentId] = list;
            }

            list.Add(row);
        }

        foreach (List<ContentOpenData> list in _contentIdDict.Values)
        {
            list.Sort(CompareContentOpenData);
        }

        // Raised last, so a build that throws is started afresh by the next lookup.
        _contentIdDictBuilt = true;
    }
}
