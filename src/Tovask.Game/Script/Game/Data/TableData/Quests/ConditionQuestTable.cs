namespace tovask;

/// <summary>The condition quests by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class ConditionQuestTable : IndexedTable<ConditionQuestData>
{
    public ConditionQuestTable(string tableName)
        : base(tableName)
    {
    }

    protected override ConditionQuestData ParseJson(TSVRow data) => new(data);

    public List<ConditionQuestData> GetByGroup(int groupId) => _dict.Values.Where(q => q.questGroup == groupId).OrderBy(q => q.sort).ToList();
}
