namespace tovask;

/// <summary>One weighted entry of a card pool: one card, or every card of a target group. Read-only after load.</summary>
public class BattleCardPoolData : TableData
{
    public int group;
    public int targetGroup;
    public int cardId;
    public float weight;

    public BattleCardPoolData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        group = data.GetInt("group");
        targetGroup = data.GetInt("targetGroup");
        cardId = data.GetInt("cardId");
        weight = data.GetFloat("weight");
    }
}
