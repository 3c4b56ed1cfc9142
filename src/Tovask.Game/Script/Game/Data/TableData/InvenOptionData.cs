namespace tovask;

/// <summary>An option of a stage item in a run: one stat with a base value and a gain per stack. Read-only after load.</summary>
public class InvenOptionData : TableData
{
    public OptionTriggerType triggerType;
    public int targetId;
    public StatusItem statId;
    public decimal statVal;
    public decimal increaseVal;
    public StackType stackType;

    public InvenOptionData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        triggerType = (OptionTriggerType)data.GetInt("triggerType");
        targetId = data.GetInt("targetId");
        statId = (StatusItem)data.GetInt("statId");
        statVal = data.GetDecimal("statVal", 0m);
        increaseVal = data.GetDecimal("increaseVal", 0m);
        stackType = (StackType)data.GetInt("stackType");
    }

    public decimal GetStatus(int stack) => statVal + (increaseVal * stack);

    public decimal GetStatus(StatusItem statusItem, int stack) => statusItem == statId ? GetStatus(stack) : 0m;
}
