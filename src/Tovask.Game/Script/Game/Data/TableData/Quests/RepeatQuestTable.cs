namespace tovask;

/// <summary>The repeat quests by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class RepeatQuestTable : IndexedTable<RepeatQuestData>
{
    public RepeatQuestTable(string tableName)
        : base(tableName)
    {
    }

    protected override RepeatQuestData ParseJson(TSVRow data) => new(data);

    public List<RepeatQuestData> GetByGroup(int groupId) => _dict.Values.Where(q => q.questGroup == groupId).OrderBy(q => q, Comparer<QuestData>.Create(QuestTableUtility.CompareQuestData)).ToList();
}
