namespace tovask;

/// <summary>The HUD bars drawn over screens and popups; the member names form their asset keys ("UIHud_{0}").</summary>
public enum UIHudTypes
{
    None = 0,
    MainMenuHud = 1,
    TopMenuHud = 2,
}
