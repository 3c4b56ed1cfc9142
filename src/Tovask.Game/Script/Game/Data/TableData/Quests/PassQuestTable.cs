namespace tovask;

/// <summary>The pass missions by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class PassQuestTable : IndexedTable<PassQuestData>
{
    public PassQuestTable(string tableName)
        : base(tableName)
    {
    }

    protected override PassQuestData ParseJson(TSVRow data) => new(data);

    public List<PassQuestData> GetByGroup(int groupId) => _dict.Values.Where(q => q.questGroup == groupId).OrderBy(q => q.step).ThenBy(q => q.sort).ThenBy(q => q.id).ToList();
}
