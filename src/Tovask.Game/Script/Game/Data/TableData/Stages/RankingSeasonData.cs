using System.Globalization;

namespace tovask;

/// <summary>
/// One season of a ranking type's repeating season cycle: its length and the reward group of its ranks. The cycle
/// begins at <see cref="cycleStart"/> (a UTC date) and runs its rows in id order, again and again. Read-only after load.
/// </summary>
public class RankingSeasonData : TableData
{
    public RankingType rankingType;
    public DateTime cycleStart;
    public int durationDays;
    public int rewardGroupId;

    public RankingSeasonData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        rankingType = (RankingType)data.GetInt("rankingType");
        durationDays = data.GetInt("durationDays");
        rewardGroupId = data.GetInt("rewardGroupId");
        cycleStart = DateTime.TryParseExact(data.GetString("cycleStart"), "yyyy-MM-dd", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var start) ? DateTime.SpecifyKind(start, DateTimeKind.Utc) : DateTime.MinValue;
    }
}

/// <summary>The season cycles of the ranking types; an optional sheet. Main thread only.</summary>
public class RankingSeasonTable : IndexedTable<RankingSeasonData>
{
    public RankingSeasonTable(string tableName)
        : base(tableName)
    {
        IsOptionalSheet = true;
    }

    protected override RankingSeasonData ParseJson(TSVRow data) => new(data);

    /// <summary>The cycle of a ranking type: its rows with a length of at least one day, in id order.</summary>
    public List<RankingSeasonData> GetCycle(RankingType type) =>
        _dict.Values.Where(r => r.rankingType == type && r.durationDays >= 1 && r.cycleStart != DateTime.MinValue).OrderBy(r => r.id).ToList();
}
