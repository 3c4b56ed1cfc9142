namespace tovask;

/// <summary>The beginner quests by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class StartQuestTable : IndexedTable<StartQuestData>
{
    public StartQuestTable(string tableName)
        : base(tableName)
    {
    }

    protected override StartQuestData ParseJson(TSVRow data) => new(data);

    public List<StartQuestData> GetByGroup(int groupId) => _dict.Values.Where(q => q.questGroup == groupId).OrderBy(q => q.step).ThenBy(q => q.sort).ToList();
}
