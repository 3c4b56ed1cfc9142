/*
 * Holds growth steps: BuffData multiplies value, rate and interval by level - 1 and adds them to
 * the buff's own, so level 1 gains nothing.
 */
namespace tovask;

/// <summary>What a buff gains per level above 1. Read-only after load.</summary>
public class BuffGrowthData : TableData
{
    public float applyValue;
    public float interval;
    public int rate;
    public int value;

    public BuffGrowthData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        applyValue = data.GetFloat("applyValue");
        interval = data.GetFloat("interval");
        rate = data.GetInt("rate");
        value = data.GetInt("value");
    }
}
