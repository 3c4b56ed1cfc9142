namespace tovask;

/// <summary>The look of the endless run's start banner: the battle start banner under the endless type. Main thread.</summary>
public static class UIPopup_BattleStart_EndlessPopup
{
    public static BattleStartPopup Build() => UIPopup_BattleStart_Popup.Build(UIPopupTypes.BattleStart_EndlessPopup);
}
