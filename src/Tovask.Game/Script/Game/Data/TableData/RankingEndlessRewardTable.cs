namespace tovask;

/// <summary>The season reward groups; an optional sheet that loads empty when it exists nowhere. Main thread only.</summary>
public class RankingEndlessRewardTable : GroupedTable<int, RankingEndlessRewardData>
{
    public RankingEndlessRewardTable(string tableName)
        : base(tableName)
    {
    }

    protected override RankingEndlessRewardData ParseJson(TSVRow json) => new(json);

    protected override int GetKey(RankingEndlessRewardData data) => data.rewardGroupId;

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

    public RankingEndlessRewardData? GetReward(int rewardGroupId, int rank)
    {
        if (rewardGroupId < 1 || rank < 1)
        {
            return null;
        }

        return FindGroup(rewardGroupId)?.FirstOrDefault(r => r.Matches(rank));
    }

    public IReadOnlyList<RankingEndlessRewardData> Datas => _dict.Values.SelectMany(g => g).ToList();
}
