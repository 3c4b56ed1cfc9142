namespace tovask;

/// <summary>The symbol items by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class SymbolItemTable : IndexedTable<SymbolItemData>
{
    public SymbolItemTable(string tableName)
        : base(tableName)
    {
    }

    protected override SymbolItemData ParseJson(TSVRow data) => new(data);

    /// <summary>A new list of the rows of that item group, in table order.</summary>
    public List<SymbolItemData> GetGroupList(int targetGroup)
    {
        var list = new List<SymbolItemData>();
        foreach (SymbolItemData row in _dict.Values)
        {
            if (row.group == targetGroup)
            {
                list.Add(row);
            }
        }

        return list;
    }
}
