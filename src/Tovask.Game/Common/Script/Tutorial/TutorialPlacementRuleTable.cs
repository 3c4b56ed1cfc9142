namespace tovask.Tutorial;

/// <summary>The tutorial placement rules by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class TutorialPlacementRuleTable : IndexedTable<TutorialPlacementRuleData>
{
    public TutorialPlacementRuleTable(string tableName)
        : base(tableName)
    {
    }

    protected override TutorialPlacementRuleData ParseJson(TSVRow data) => new(data);
}
