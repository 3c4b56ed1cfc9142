using tovask.Engine;

namespace tovask;

/// <summary>Lists of rows by a group key; a group lists its rows in sheet order. Main thread only.</summary>
public abstract class GroupedTable<TKey, T> : RowTable<T>
    where TKey : notnull
    where T : TableData
{
    protected readonly Dictionary<TKey, List<T>> _dict = new();

    protected GroupedTable(string tableName)
        : base(tableName)
    {
    }

    public IReadOnlyDictionary<TKey, List<T>> Dict => _dict;

    /// <summary>The stored list of a group (shared, not a copy), or null with a warning.</summary>
    public List<T>? GetGroup(TKey key)
    {
        if (_dict.TryGetValue(key, out List<T>? list))
        {
            return list;
        }

        // An enemy's view asks for the level prices it has none of at every stage: the line is made only for a sink.
        if (Log.Listens(LogLevel.Warn))
        {
            Log.Warn(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} Data {1} Is Null ", TableName, key));
        }

        return null;
    }

    /// <summary>The stored list of a group, or null without a warning.</summary>
    protected List<T>? FindGroup(TKey key) => _dict.TryGetValue(key, out List<T>? list) ? list : null;

    protected abstract TKey GetKey(T data);

    private protected override void ClearRows() => _dict.Clear();

    private protected override void AddRow(T row)
    {
        TKey k = GetKey(row);
        if (!_dict.TryGetValue(k, out List<T>? list))
        {
            list = new List<T>();
            _dict[k] = list;
        }

        list.Add(row);
    }
}
