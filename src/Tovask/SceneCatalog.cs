using tovask.Engine.Scene;

namespace tovask.App;

/// <summary>
/// The scenes the executable can start in. <see cref="RegisterAll"/> is the one place the game's scenes are
/// registered; <see cref="DefaultScene"/> is where a plain start goes, and --scene picks another registered one.
/// Main thread, before the first frame.
/// </summary>
public static class SceneCatalog
{
    /// <summary>The scene a plain start loads: the boot, which opens the intro on the first start and the title after.</summary>
    public static string DefaultScene { get; set; } = SceneNames.Boot;

    public static void RegisterAll()
    {
        UITemplates.Register();
        BattlePopupLooks.RegisterAll();
        StartupScenes.Register();
        TitleScene.Register();
        LobbyScene.Register();
        ShopLobbyScene.Register();
        UIGallerySections.Register();
        StoreSheetGallerySection.Register();
        IntroCutGallerySection.Register();
        CanvasUtilitiesGallerySection.Register();
        tovask.Engine.UI.Gallery.GalleryScene.Register();
        EffectsGalleryScene.Register();
        SharedWidgetGallery.Register();
        BattleHudGalleryPage.Register();
        BattlePopupsGallery.Register();
        BattleScene.Register();
        DemoBattleScene.Register();
        StageShopDemoScene.Register();
        StageShopLooks.RegisterAll();
    }
}
