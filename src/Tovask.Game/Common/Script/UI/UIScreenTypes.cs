namespace tovask;

/// <summary>The full-screen screens of the interface; the member names form their asset keys ("UIScreen_{0}").</summary>
public enum UIScreenTypes
{
    None = 0,
    IntroScreen = 1,
    BattleScreen = 100,
    LobbyScreen = 101,
    TitleScreen = 102,
    LabScreen = 103,
    GearScreen = 104,
    QuentersScreen = 105,
    ShopScreen = 106,
    OutOfIndex = 107,
}
