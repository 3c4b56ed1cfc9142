namespace tovask.Tutorial;

/// <summary>The forced stage-shop offers by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class TutorialShopPatternTable : IndexedTable<TutorialShopPatternData>
{
    public TutorialShopPatternTable(string tableName)
        : base(tableName)
    {
    }

    protected override TutorialShopPatternData ParseJson(TSVRow data) => new(data);
}
