namespace tovask;

/// <summary>The achievements by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class AchievementQuestTable : IndexedTable<AchievementQuestData>
{
    public AchievementQuestTable(string tableName)
        : base(tableName)
    {
    }

    protected override AchievementQuestData ParseJson(TSVRow data) => new(data);

    public List<AchievementQuestData> GetByGroup(int groupId) => _dict.Values.Where(q => q.questGroup == groupId).OrderBy(q => q.progress).ThenBy(q => q.sort).ToList();
}
