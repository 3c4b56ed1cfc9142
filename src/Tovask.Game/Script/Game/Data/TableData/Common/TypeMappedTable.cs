namespace tovask;

/// <summary>A keyed table by row id with a side map from a row's type name to its id (the last row of a type wins). Main thread only.</summary>
public abstract class TypeMappedTable<T> : KeyedTable<int, T> where T : TableData
{
    private readonly Dictionary<string, int> _typeMap = new();

    protected TypeMappedTable(string tableName)
        : base(tableName)
    {
    }

    protected abstract string TypeOf(T data);

    protected override int GetKey(T data) => data.id;

    protected override void _InsertData(int key, T data)
    {
        string type = TypeOf(data);
        if (!string.IsNullOrEmpty(type))
        {
            _typeMap[type] = data.id;
        }

        base._InsertData(key, data);
    }

    protected override void ClearIndexes() => _typeMap.Clear();

    public int GetId(string type) => type != null && _typeMap.TryGetValue(type, out int id) ? id : 0;

    public T? Get(string? type) => string.IsNullOrEmpty(type) ? null : Get(GetId(type));
}
