/*
 * Holds one rank range of a reward group, which the reward table searches through Matches.
 */
namespace tovask;

/// <summary>The season rewards of a rank range. Read-only after load.</summary>
public class RankingEndlessRewardData : TableData
{
    public int rewardGroupId;
    public int rankMin;
    public int rankMax;
    public List<ConsumeData> rewards = new();

    public RankingEndlessRewardData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        rewardGroupId = data.GetInt("rewardGroupId");
        rankMin = data.GetInt("rankMin");
        rankMax = data.GetInt("rankMax");
        ConsumeDataExt.ImportDatas(data, true, out rewards);
    }

    /// <summary>
    /// A negative rankMax leaves the range open: 101 to -1 matches rank 500, while a rankMax of 0
    /// matches no rank.
    /// </summary>
    public bool Matches(int rank) => rank >= 1 && rank >= rankMin && (rankMax < 0 || rankMax >= rank);
}
