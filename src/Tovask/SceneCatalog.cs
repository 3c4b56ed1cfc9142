using tovask.Engine.Scene;

namespace tovask.App;

/// <summary>
/// The scenes the executable can start in. <see cref="RegisterAll"/> is the one place the game's scenes are
/// registered; <see cref="DefaultScene"/> is where a plain start goes, and --scene picks another registered one.
/// Main thread, before the first frame.
/// </summary>
public static class SceneCatalog
{
    /// <summary>The engine's own start screen, shown until the game's boot scene takes over.</summary>
    public const string EngineBoot = "EngineBoot";

    /// <summary>The scene a plain start loads.</summary>
    public static string DefaultScene { get; set; } = EngineBoot;

    public static void RegisterAll()
    {
        SceneManager.Register(EngineBoot, _ => new GameObject("BootScreen").AddComponent<BootScreen>());
        UITemplates.Register();
        BattlePopupLooks.RegisterAll();
        StartupScenes.Register();
        LobbyScene.Register();
        UIGallerySections.Register();
        tovask.Engine.UI.Gallery.GalleryScene.Register();
        EffectsGalleryScene.Register();
        BattleHudGalleryScene.Register();
        BattleScene.Register();
        DemoBattleScene.Register();
        StageShopDemoScene.Register();
        StageShopLooks.RegisterAll();
        SharedWidgetGallery.Register();
        BattlePopupsGallery.Register();
    }
}
