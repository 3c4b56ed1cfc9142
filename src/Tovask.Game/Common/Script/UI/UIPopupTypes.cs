namespace tovask;

/// <summary>The kinds of popups the UI manager opens. Plain value; any thread.</summary>
public enum UIPopupTypes
{
    None = 0,
    GiveupRevivePopup = 1,
    StageShopPopup = 2,
    ResultPopup = 3,
    PausePopup = 4,
    BattleStart_Popup = 5,
    BattleCardPopup = 7,
    BattleStart_EndlessPopup = 605,
    ResultPopup_Endless = 606,
}
