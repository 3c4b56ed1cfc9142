namespace tovask;

/// <summary>One level-up step of a price group: the level reached, the pieces and the prices. Read-only after load.</summary>
public class LevelupPriceData : TableData
{
    public int group;
    public int targetLevel;
    public int needPiece;
    public List<ConsumeData> prices = new();

    public LevelupPriceData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        group = data.GetInt("group");
        targetLevel = data.GetInt("targetLevel");
        needPiece = data.GetInt("needPiece");
        ConsumeDataExt.ImportDatas(data, false, out prices);
    }
}
