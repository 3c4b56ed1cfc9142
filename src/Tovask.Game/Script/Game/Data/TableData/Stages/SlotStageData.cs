namespace tovask;

/// <summary>A stage of the story chapters. Read-only after load.</summary>
public class SlotStageData : BattleStageData
{
    public SlotStageData()
    {
    }

    public SlotStageData(TSVRow data)
        : base(data)
    {
    }
}
