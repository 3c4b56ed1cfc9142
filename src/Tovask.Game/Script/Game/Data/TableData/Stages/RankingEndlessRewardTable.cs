namespace tovask;

/// <summary>The season reward groups; an optional sheet that loads empty when it exists nowhere. Main thread only.</summary>
public class RankingEndlessRewardTable : GroupedTable<int, RankingEndlessRewardData>
{
    public RankingEndlessRewardTable(string tableName)
        : base(tableName)
    {
        IsOptionalSheet = true;
    }

    protected override RankingEndlessRewardData ParseJson(TSVRow json) => new(json);

    protected override int GetKey(RankingEndlessRewardData data) => data.rewardGroupId;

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
