namespace tovask;

/// <summary>When a skill fires: trigger, check and value. Main thread only.</summary>
public class TriggerInfo
{
    public TriggerType triggerType;
    public TriggerCheck triggerCheck;
    public float triggerVal;

    public TriggerInfo()
    {
    }

    public TriggerInfo(TSVRow data)
    {
        Read(data, TriggerType.None);
    }

    /// <summary>Reads the same columns, taking Command for an empty trigger type.</summary>
    public void SetData(TSVRow data) => Read(data, TriggerType.Command);

    private void Read(TSVRow data, TriggerType emptyType)
    {
        triggerType = SheetEnum.Read(data, "triggerType", emptyType);
        triggerCheck = SheetEnum.Read(data, "triggerCheck", TriggerCheck.None);
        triggerVal = data.GetFloat("triggerVal");
    }
}
