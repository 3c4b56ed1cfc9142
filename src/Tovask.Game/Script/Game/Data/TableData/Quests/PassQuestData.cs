namespace tovask;

/// <summary>A level pass mission with its premium-track rewards. Read-only after load.</summary>
public class PassQuestData : QuestData
{
    public string banner = string.Empty;
    private List<ConsumeData> _premiumRewards = new();

    public PassQuestData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        banner = data.GetString("banner");
        ConsumeDataExt.ImportDatas(data, out _premiumRewards, "premiumRewardType", "premiumRewardId", "premiumRewardValue");
    }

    public List<ConsumeData> PremiumRewards => _premiumRewards;
}
