namespace tovask;

/// <summary>One level (or one stack) of a stat group: the group id and a stat bag read from the stat columns. Read-only after load.</summary>
public class BaseStatData : TableData
{
    public int group;
    private StatValue _value = new();

    public BaseStatData(TSVRow data)
        : base(data)
    {
    }

    public StatValue Value => _value;

    public override void Init(TSVRow data)
    {
        base.Init(data);
        group = data.GetInt("group");
        _value = new StatValue(data);
    }
}
