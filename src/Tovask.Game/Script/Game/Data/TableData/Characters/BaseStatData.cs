namespace tovask;

/// <summary>One level (or one stack) of a stat group: the group id and a stat bag read from the stat columns. Read-only after load.</summary>
public class BaseStatData : TableData
{
    public int group;
    // Read by Init, which the base constructor runs; a row made without data has an empty bag.
    private StatValue? _value;

    public BaseStatData(TSVRow data)
        : base(data)
    {
    }

    public StatValue Value => _value ??= new StatValue();

    public override void Init(TSVRow data)
    {
        base.Init(data);
        group = data.GetInt("group");
        _value = new StatValue(data);
    }
}
