using tovask.Engine.Assets;

namespace tovask;

/// <summary>The intro screen's skip caption key, the height of its ground and the registration of its look,
/// <see cref="UIScreen_IntroScreen"/>. Main thread.</summary>
public static class IntroLooks
{
    public const string SkipKey = "Intro_Skip";
    internal const float Ground = 760;

    public static void Register() => AssetSystem.RegisterTemplate(UIAssetKeys.Screen(UIScreenTypes.IntroScreen), UIScreen_IntroScreen.Build);
}
