namespace tovask.Tutorial;

/// <summary>The forced patterns of tutorial steps by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class TutorialScenarioTable : IndexedTable<TutorialScenarioData>
{
    public TutorialScenarioTable(string tableName)
        : base(tableName)
    {
    }

    protected override TutorialScenarioData ParseJson(TSVRow data) => new(data);
}
