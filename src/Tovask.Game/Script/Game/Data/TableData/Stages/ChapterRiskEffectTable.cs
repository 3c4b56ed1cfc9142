namespace tovask;

/// <summary>The chapter risk effect groups. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class ChapterRiskEffectTable : GroupedTable<int, ChapterRiskEffectData>
{
    public ChapterRiskEffectTable(string tableName)
        : base(tableName)
    {
    }

    protected override ChapterRiskEffectData ParseJson(TSVRow json) => new(json);

    protected override int GetKey(ChapterRiskEffectData data) => data.group;

    /// <summary>The group's effects that apply to a stage of that enemy kind, by sort then id.</summary>
    public List<ChapterRiskEffectData> GetApplicableEffects(int group, EnemyType enemyType)
    {
        List<ChapterRiskEffectData>? effects = GetGroup(group);
        if (effects == null)
        {
            return new List<ChapterRiskEffectData>();
        }

        return effects.Where(e => IsApplicable(e.stageTarget, enemyType)).OrderBy(e => e.sort).ThenBy(e => e.id).ToList();
    }

    public static bool IsApplicable(ChapterRiskStageTarget stageTarget, EnemyType enemyType) => stageTarget switch
    {
        ChapterRiskStageTarget.All => true,
        ChapterRiskStageTarget.Elite => enemyType == EnemyType.Elite,
        ChapterRiskStageTarget.Boss => enemyType == EnemyType.Boss,
        _ => false,
    };
}
