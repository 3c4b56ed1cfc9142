namespace tovask.Tutorial;

/// <summary>The forced double-action rolls by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class TutorialProcPatternTable : IndexedTable<TutorialProcPatternData>
{
    public TutorialProcPatternTable(string tableName)
        : base(tableName)
    {
    }

    protected override TutorialProcPatternData ParseJson(TSVRow data) => new(data);
}
