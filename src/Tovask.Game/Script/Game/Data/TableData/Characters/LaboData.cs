namespace tovask;

/// <summary>One upgrade step of a lab group: its stat, value, prices and milestone flag. Read-only after load.</summary>
public class LaboData : TableData
{
    public int group;
    public StatusItem statType;
    public decimal statValue;
    public List<ConsumeData> mPrices = new();
    public bool isMilestone;

    public LaboData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        group = data.GetInt("group");
        statType = StatNames.ParseExact(data.Get("statType"));
        statValue = (decimal)data.GetFloat("statValue");
        ConsumeDataExt.ImportDatas(data, false, out mPrices);
        isMilestone = data.GetBoolean("isMilestone");
    }

    public List<ConsumeData> Prices => mPrices;
}
