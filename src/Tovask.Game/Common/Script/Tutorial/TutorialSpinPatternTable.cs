namespace tovask.Tutorial;

/// <summary>The forced reel results by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class TutorialSpinPatternTable : IndexedTable<TutorialSpinPatternData>
{
    public TutorialSpinPatternTable(string tableName)
        : base(tableName)
    {
    }

    protected override TutorialSpinPatternData ParseJson(TSVRow data) => new(data);
}
