namespace tovask;

/// <summary>A tuning-deck slot: the stat effect group it grants and the toast of its upgrade. Read-only after load.</summary>
public class TuningDeckSlotEffectData : TableData
{
    public int slotIndex;
    public int stageStatEffectGroupId;
    public string upgradeToastIcon = string.Empty;
    public string upgradeToastMessageKey = string.Empty;

    public TuningDeckSlotEffectData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        slotIndex = data.GetInt("slotIndex");
        stageStatEffectGroupId = data.GetInt("stageStatEffectGroupId");
        upgradeToastIcon = data.GetString("upgradeToastIcon");
        upgradeToastMessageKey = data.GetString("upgradeToastMessageKey");
    }

    public bool HasSlotEffect => stageStatEffectGroupId > 0;

    public bool HasUpgradeToast => stageStatEffectGroupId >= 1 && upgradeToastIcon.Length > 0 && upgradeToastMessageKey.Length > 0;
}
