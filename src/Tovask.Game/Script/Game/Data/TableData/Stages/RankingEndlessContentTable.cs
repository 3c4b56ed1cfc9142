namespace tovask;

/// <summary>The ranking content rows by id; an optional sheet (loads empty when it exists nowhere). Main thread only.</summary>
public class RankingEndlessContentTable : IndexedTable<RankingEndlessContentData>
{
    public RankingEndlessContentTable(string tableName)
        : base(tableName)
    {
        IsOptionalSheet = true;
    }

    protected override RankingEndlessContentData ParseJson(TSVRow data) => new(data);

    public RankingEndlessContentData? First => _dict.Count == 0 ? null : _dict.Values.MinBy(r => r.id);

    public RankingEndlessContentData? GetByRankingType(RankingType rankingType) => _dict.Values.FirstOrDefault(r => r.rankingType == rankingType);
}
