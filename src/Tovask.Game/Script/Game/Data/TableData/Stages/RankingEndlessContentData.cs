/*
 * Turns a ranking content row into typed fields, building the entry cost and the cleaned ban list
 * once in Init.
 */
namespace tovask;

/// <summary>The ranking mode's content row: ranking type, entry cost and banned public gear. Read-only after load.</summary>
public class RankingEndlessContentData : TableData
{
    public RankingType rankingType;
    public ResourceType spendResourceType;
    public int spendResourceValue;
    public ConsumeData? spendResource;
    private List<int> _bannedPublicGearIds = new();

    public RankingEndlessContentData(TSVRow data)
        : base(data)
    {
    }

    public IReadOnlyList<int> bannedPublicGearIds => _bannedPublicGearIds;

    public override void Init(TSVRow data)
    {
        base.Init(data);
        rankingType = (RankingType)data.GetInt("rankingType");
        spendResourceType = (ResourceType)data.GetInt("spendResourceType");
        spendResourceValue = data.GetInt("spendResourceValue");
        // Null unless both type and value are at least 1, so readers must handle a row without a
        // cost.
        spendResource = (int)spendResourceType >= 1 && spendResourceValue >= 1
            ? new ConsumeData(ConsumeType.PlayerResource, (int)spendResourceType, spendResourceValue)
            : null;
        // Drops ids below 1 and repeats, so a cell of 3/0/3/7 leaves 3 and 7.
        _bannedPublicGearIds = data.GetIntList("bannedPublicGearIds", '/').Where(id => id > 0).Distinct().ToList();
    }
}
