namespace tovask;

/// <summary>The asset keys of the interface's templates, built from the member names of the UI type enumerations.
/// Stateless; any thread.</summary>
public static class UIAssetKeys
{
    public const string UIManager = "UIManager";

    public static string Screen(UIScreenTypes type) => "UIScreen_" + type;

    public static string Popup(UIPopupTypes type) => "UIPopup_" + type;

    public static string Hud(UIHudTypes type) => "UIHud_" + type;
}
