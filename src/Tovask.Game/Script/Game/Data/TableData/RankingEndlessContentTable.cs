namespace tovask;

/// <summary>The ranking content rows by id; an optional sheet that loads empty when it exists nowhere. Main thread only.</summary>
public class RankingEndlessContentTable : IndexedTable<RankingEndlessContentData>
{
    public RankingEndlessContentTable(string tableName)
        : base(tableName)
    {
    }

    protected override RankingEndlessContentData ParseJson(TSVRow data) => new(data);

    public bool HasTableSource() => OptionalSheet.HasTableSource(TableName);

    public override void LoadDatas()
    {
        if (HasTableSource())
        {
            base.LoadDatas();
        }
        else
        {
            _DataClear();
        }
    }

    public override async Task LoadDatasAsync()
    {
        if (HasTableSource())
        {
            await base.LoadDatasAsync();
        }
        else
        {
            _DataClear();
        }
    }

    public RankingEndlessContentData? First => _dict.Count == 0 ? null : _dict.Values.MinBy(r => r.id);

    public RankingEndlessContentData? GetByRankingType(RankingType rankingType) => _dict.Values.FirstOrDefault(r => r.rankingType == rankingType);
}
