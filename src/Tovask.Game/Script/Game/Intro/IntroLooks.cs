using tovask.Engine.Assets;

namespace tovask;

/// <summary>The intro screen's skip caption key, the height of its ground and the registration of its look,
/// <see cref="UIScreen_IntroScreen"/>, and of the synopsis popup's, <see cref="UIPopup_IntroCutPopup"/>. Main thread.</summary>
public static class IntroLooks
{
    public const string SkipKey = "Intro_Skip";
    internal const float Ground = 760;

    public static void Register() => AssetSystem.RegisterTemplate(UIAssetKeys.Screen(UIScreenTypes.IntroScreen), UIScreen_IntroScreen.Build);

    /// <summary>Registers the synopsis popup's look once (nothing in the game opens it; the gallery does).</summary>
    public static void RegisterCut()
    {
        var key = UIAssetKeys.Popup(UIPopupTypes.IntroCutPopup);
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, UIPopup_IntroCutPopup.Build);
        }
    }
}
